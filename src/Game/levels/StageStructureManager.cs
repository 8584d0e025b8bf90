using Engine;

namespace Game;

/// <summary>
/// Draws the level types of a stage (Boss last, two Hostage levels, the stage's Hard levels) and
/// the slot that carries the bonus-level offer, and saves both.
/// </summary>
public static class StageStructureManager
{
    private const int _defaultLevelsOnStage = 10;
    private const int _maxLevelsOnStage = 100;

    /// <summary>Remote "levels_on_stage"; a value below 1 cannot make stages and reads as 10, one above 100 reads as 100.</summary>
    public static int LevelsOnStage
    {
        get
        {
            var value = RemoteConfigWrapper.LevelsOnStage;
            if (value >= 1) return RemoteConfigWrapper.InRange("levels_on_stage", value, 1, _maxLevelsOnStage);
            Log.Error($"levels_on_stage {value} is not a stage size; using {_defaultLevelsOnStage}");
            return _defaultLevelsOnStage;
        }
    }

    /// <summary>Draws and saves the structure of the stage that begins at the level, then the bonus slot.</summary>
    public static void RegenerateStageStructure(int currentLevel)
    {
        Var.StageStructure = DrawStructure(LevelsOnStage, GlobalSettings.GetCountHardLevelsInStage(currentLevel), GameRandom.Range);
        GenerateBonusLevelStage();
    }

    /// <summary>
    /// The slots of a stage of <paramref name="n"/> levels with up to <paramref name="hardWanted"/> hard ones,
    /// drawn with <paramref name="range"/> (an integer in [min, max)); nothing is saved.
    /// </summary>
    public static List<LevelType> DrawStructure(int n, int hardWanted, Func<int, int, int> range)
    {
        // Plain loops here and in the draws: queries over level types would be compiled on the spot at the first scene's start.
        var slots = new List<LevelType>(n);
        for (var s = 0; s < n; s++) slots.Add(LevelType.Simple);
        slots[n - 1] = LevelType.Boss;

        var hard = Math.Min(hardWanted, Math.Max(0, (n - 2) / 2));
        var blocked = new bool[n];
        if (hard > (n - 3) / 2)
        {
            for (var s = 1; s < n - 2; s += 2) slots[s] = LevelType.Hard;
        }
        else
        {
            for (var k = 0; k < hard; k++)
            {
                if (!TryDraw(n, s => !blocked[s], range, out var slot)) break;
                slots[slot] = LevelType.Hard;
                Block(blocked, slot);
            }
        }

        var hostageBlocked = new bool[n];
        for (var k = 0; k < 2; k++)
        {
            if (!TryDraw(n, s => slots[s] != LevelType.Hard && !hostageBlocked[s], range, out var slot)) break;
            slots[slot] = LevelType.Hostage;
            Block(hostageBlocked, slot);
        }
        return slots;
    }

    /// <summary>The saved structure of the stage in play.</summary>
    public static List<LevelType> GetCurrentStageStructure() => Var.StageStructure;

    private static void GenerateBonusLevelStage()
    {
        if (!RemoteConfigWrapper.BonusLevelsEnabled) return;
        var slots = Var.StageStructure;
        var candidates = new List<int>();
        for (var s = 1; s <= slots.Count - 2; s++)
        {
            if (slots[s] == LevelType.Simple && !BoosterManager.IsWeaponBoosterLevel(Var.CurrentLevel + s)) candidates.Add(s);
        }
        if (candidates.Count == 0)
        {
            Log.Warning("No stage slot can carry the bonus level; the bonus slot stays");
            return;
        }
        // The last candidate only when it is the only one.
        Var.BonusLevelStage = candidates[GameRandom.Range(0, candidates.Count - 1)];
    }

    // Repeated draws in [1, n - 2) until a free slot comes up pick each free slot alike;
    // drawing among the free slots does the same and ends when there is none.
    private static bool TryDraw(int n, Func<int, bool> free, Func<int, int, int> range, out int slot)
    {
        var candidates = new List<int>();
        for (var s = 1; s < n - 2; s++)
        {
            if (free(s)) candidates.Add(s);
        }
        if (candidates.Count == 0)
        {
            Log.Error($"Stage of {n} levels has no free slot left");
            slot = -1;
            return false;
        }
        slot = candidates[range(0, candidates.Count)];
        return true;
    }

    private static void Block(bool[] blocked, int slot)
    {
        for (var s = slot - 1; s <= slot + 1; s++)
        {
            if (s >= 0 && s < blocked.Length) blocked[s] = true;
        }
    }
}
