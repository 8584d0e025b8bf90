using Engine;

namespace Game.Configs;

/// <summary>The bonus levels, parsed from remote configuration at first use and kept for the run.</summary>
public sealed class BonusLevelsConfig
{
    private const string _fun = "FunGun";
    private const float _reloadFade = 0.4f;

    private static BonusLevelsConfig? _instance;

    private readonly BonusLevel[] _bonusLevels;

    private BonusLevelsConfig()
    {
        _bonusLevels = ConfigErrors.ParseTable<BonusLevel>(nameof(BonusLevelsConfig), RemoteConfigWrapper.BonusLevels, fullText: true);
    }

    public static BonusLevelsConfig Instance => _instance ??= new BonusLevelsConfig();

    /// <summary>The first bonus level with that id, or null.</summary>
    public BonusLevel? GetBonusLevel(string? id) => _bonusLevels.FirstOrDefault(b => b.Id == id);

    /// <summary>
    /// Gives the level's weapon, explosions and enemy skin to the settings; on the player's accept
    /// (<paramref name="isRestart"/>) with a world of its own, switches the world and reloads the scene.
    /// </summary>
    public static void ApplyBonusLevel(BonusLevel? level, bool isRestart)
    {
        if (level == null) return;
        level.levelStarted = true;

        foreach (var weapon in GlobalSettings.GetWeaponInfos() ?? [])
        {
            if (weapon != null && weapon.Name == level.WeaponName) GlobalSettings.BoosterWeaponId = weapon.Id;
        }

        if (level.WeaponName == _fun) GlobalSettings.NonLetalExplosions = true;
        GlobalSettings.BonusLevelTerroristSkin = level.Skin ?? "";

        if (isRestart && !string.IsNullOrEmpty(level.World))
        {
            Var.IsRevived = true;
            Var.PrevBonusWorld = Var.CurrentWorld;
            Var.CurrentWorld = level.World;
            SceneLoader.Load("GameplayScene", _reloadFade, null);
        }
    }

    internal static void Reset() => _instance = null;
}
