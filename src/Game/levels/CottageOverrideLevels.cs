using Engine;

namespace Game;

/// <summary>
/// Generated levels turned into cottage levels: two a stage, one in each half, drawn once and
/// saved as offsets within a period of 500 levels.
/// </summary>
public static class CottageOverrideLevels
{
    private const int _generationPeriod = 500;

    /// <summary>Whether the level is played in the cottages world instead of its own.</summary>
    public static bool IsLevelCottageOverridden(int currentLevel)
    {
        if (RemoteConfigWrapper.DisableRandomCottages) return false;
        var stage = StageStructureManager.LevelsOnStage;
        var levels = Var.CottageOverrideLevels;
        if (levels.Count != 2 * (_generationPeriod / stage)) levels = Generate(stage);
        var offset = ((currentLevel - 1) % _generationPeriod + _generationPeriod) % _generationPeriod;
        return levels.Contains(offset);
    }

    private static List<int> Generate(int stage)
    {
        var half = stage / 2;
        var levels = new List<int>();
        for (var i = 0; i < _generationPeriod / stage; i++)
        {
            levels.Add(GameRandom.Range(i * stage, i * stage + half));
            levels.Add(GameRandom.Range(i * stage + half, (i + 1) * stage));
        }
        Var.CottageOverrideLevels = levels;
        return levels;
    }
}
