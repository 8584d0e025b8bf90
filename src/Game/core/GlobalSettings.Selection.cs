using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Resources;
using Game;
using Game.Configs;
using Game.Configs.PatternConfigs;
using static Game.Configs.WeaponCustomizationConfig;

public static partial class GlobalSettings
{
    private const int _worldStep = 10;
    private const string _simpleWorld = "Simple_light";
    private const string _default = "default";

    // Built once per run, even when remote configuration changes later.
    private static List<int>? worldIndexByLevel;

    /// <summary>The level picked in the developer menu; played instead of the normal choice while set.</summary>
    public static TutorialPatternsConfig? CustomLevel;

    /// <summary>Name of the levels asset under "Configs/Levels/" (remote "levels_config_path").</summary>
    public static string LevelConfigPath => RemoteConfigWrapper.LevelsConfigPath;

    /// <summary>One weapon lent at one level.</summary>
    public sealed class WeaponIdToLevelMapping
    {
        public int id;
        public int level;
    }

    /// <summary>The remote table of weapon-booster levels.</summary>
    public sealed class BoosterWeaponToLevelMapping
    {
        public WeaponIdToLevelMapping[] mappings = [];
    }

    // World choice and rotation

    private const int _maxFirstWorldSwitch = 1_000_000;
    private const int _maxWorldSwitchPeriod = 1000;

    /// <summary>Remote "first_world_switch" within 1 to 1,000,000, so the level's distance from it cannot overflow.</summary>
    private static int FirstWorldSwitch => RemoteConfigWrapper.InRange("first_world_switch", RemoteConfigWrapper.FirstWorldSwitch, 1, _maxFirstWorldSwitch);

    /// <summary>
    /// The world in force: a forced one, else the saved one, else the table's first. A level that moved
    /// to another world (its hand-made chunks are made for it) plays there over a forced world too,
    /// until the next scene start puts the world back.
    /// </summary>
    public static WorldsConfig.WorldInfo? GetCurrentWorld()
    {
        if (RemoteConfigWrapper.ForceSimpleBond == 1) return Forced(_simpleWorld);
        var forced = RemoteConfigWrapper.ForceWorld;
        if (!string.IsNullOrEmpty(forced) && string.IsNullOrEmpty(Var.PrevOverrideWorld)) return Forced(forced);
        return SavedWorld();
    }

    /// <summary>Index into the remote world sequence for the level, or -1 below the first switch or without a rotation.</summary>
    public static int GetWorldIndex(int level)
    {
        var first = FirstWorldSwitch;
        var sequence = RemoteConfigWrapper.WorldSequence;
        if (level < first || sequence == null || sequence.Length == 0) return -1;
        worldIndexByLevel ??= BuildWorldRotation(sequence);
        if (worldIndexByLevel.Count == 0) return -1;
        return worldIndexByLevel[(level - first) / _worldStep % worldIndexByLevel.Count];
    }

    /// <summary>Moves the saved world to the rotation's world of the current level, when it has one.</summary>
    public static void ChangeGameWorld()
    {
        var id = SequenceWorld(Var.CurrentLevel);
        if (id != null) Var.CurrentWorld = id;
    }

    // Skins

    /// <summary>The current world's enemy skin, or null before the first world switch.</summary>
    public static string? TryGetWorldTerroristSkin() =>
        Var.CurrentLevel < FirstWorldSwitch ? null : GetCurrentWorld()?.TerroristSkin;

    /// <summary>The boss skin of the current level; the developer's choice first; null for "default".</summary>
    public static string? TryGetHeroicSkin()
    {
        if (!string.IsNullOrEmpty(DebugHeroicSkin)) return DebugHeroicSkin;
        var skin = GetHeroicSkin(Var.CurrentLevel);
        return skin == _default ? null : skin;
    }

    /// <summary>The boss skin of a level: that of its rotation world (or of cottages on a cottage level), else the remote default.</summary>
    public static string GetHeroicSkin(int level)
    {
        if (level >= FirstWorldSwitch)
        {
            var world = FindWorld(SequenceWorld(level));
            if (OverriddenLevelsConfig.Instance.GetPatternsConfig(level) == null && CottageOverrideLevels.IsLevelCottageOverridden(level))
                world = FindWorld(WorldsConfig.WorldId.Cottages);
            if (world != null) return world.HeroicSkin;
        }
        var fallback = RemoteConfigWrapper.DefaultHeroicSkin;
        return string.IsNullOrEmpty(fallback) ? _default : fallback;
    }

    /// <summary>The enemy skin of the current level's type from "level_terrorist_skin", or null.</summary>
    public static string? TryGetLevelTerroristSkin()
    {
        var text = RemoteConfigWrapper.LevelTerroristSkin;
        if (string.IsNullOrEmpty(text)) return null;
        var controller = SceneLinks.LevelController;
        if (controller == null) return null;
        var skins = text.Trim().Split(',');
        var type = (int)controller.GetLevelType(Var.CurrentLevel);
        if (type < 0 || type >= skins.Length) return null;
        return skins[type] == _default ? null : skins[type];
    }

    // Try gun and weapon booster

    /// <summary>The try-gun kinds with their start levels, parsed from "try_gun_sequence".</summary>
    public static List<TryGunSequenceElement> GetTryGunSequence()
    {
        var result = new List<TryGunSequenceElement>();
        var text = RemoteConfigWrapper.TryGunSequence.Replace(" ", "", StringComparison.Ordinal);
        foreach (var element in text.Split(','))
        {
            if (element.Length == 0) continue;
            var parts = element.Split(':');
            if (!TryParseGunWord(parts[0], out var kind))
            {
                Log.Error("Unknown weapon type: " + parts[0]);
                continue;
            }
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var start))
            {
                Log.Error("Try gun element without a start level: " + element);
                continue;
            }
            result.Add(new TryGunSequenceElement(kind, start));
        }
        return result;
    }

    /// <summary>Id of the player's best owned weapon of the kind, or -1.</summary>
    public static int GetPlayersGunOfMaxLevelByType(GunType type)
    {
        // The highest level, premium above plain, the later owned among equals; a plain loop, as the home
        // menu's first build would otherwise compile a sorted query over the owned ids.
        SkinInfo? best = null;
        foreach (var id in Var.GetOwnedWeapons() ?? [])
        {
            var r = GetWeaponSkinInfo(id);
            if (r == null || r.GunType != type) continue;
            if (best == null || r.GunLevel > best.GunLevel || (r.GunLevel == best.GunLevel && r.IsPremium.CompareTo(best.IsPremium) >= 0))
                best = r;
        }
        return best?.Id ?? -1;
    }

    /// <summary>The weapon of the kind n places above the player's best (premium ones first when the best is premium), or null.</summary>
    public static SkinInfo? GetGunByTypeNLevelsMoreThanBestPlayers(GunType type, int n)
    {
        var best = GetPlayersGunOfMaxLevelByType(type);
        var candidates = (GetWeaponInfos() ?? []).Where(r => r != null && r.GunType == type).OrderBy(r => r.GunLevel).ToList();
        if (best != -1 && GetWeaponSkinInfo(best) is { IsPremium: true })
        {
            var premium = candidates.Where(r => r.IsPremium).ToList();
            var at = premium.FindIndex(r => r.Id == best);
            if (n + at >= 0 && n + at < premium.Count) return premium[n + at];
        }
        var plain = candidates.Where(r => !r.IsPremium).ToList();
        var i = best == -1 ? -1 : plain.FindIndex(r => r.Id == best);
        return n + i >= 0 && n + i < plain.Count ? plain[n + i] : null;
    }

    /// <summary>The try-gun weapon of a level: a kind of the rotation, two places above the player's best and for sale when possible.</summary>
    public static SkinInfo? GetCurrentGunOfSequence(int level)
    {
        var kinds = GetTryGunSequence().Where(e => e.StartLevel <= level).Select(e => e.GunType).ToList();
        if (kinds.Count == 0) return null;
        // A period below one would divide by zero; every level then moves to the next kind.
        var period = Math.Max(1, RemoteConfigWrapper.TryGunPeriod);
        var kind = kinds[Math.Max(level - RemoteConfigWrapper.TryGunMinLevel, 0) / period % kinds.Count];

        var gun = GetGunByTypeNLevelsMoreThanBestPlayers(kind, 2);
        if (kind == GunType.Rocket && gun != null) return gun;
        if (kind != GunType.Rocket)
        {
            for (var d = 3; gun != null; d++)
            {
                if (!string.IsNullOrEmpty(WeaponCostConfigs.Instance.GetInappCost(gun.Name))) return gun;
                gun = GetGunByTypeNLevelsMoreThanBestPlayers(kind, d);
            }
        }
        return GetGunByTypeNLevelsMoreThanBestPlayers(kind, 1);
    }

    /// <summary>The remote weapon-booster levels, parsed on each call; none when the text cannot be read.</summary>
    public static BoosterWeaponToLevelMapping GetWeaponBoosterMappings()
    {
        var text = RemoteConfigWrapper.BoosterWeaponToLevelMapping;
        try
        {
            var mapping = JsonSerializer.Deserialize<BoosterWeaponToLevelMapping>(text, AssetStore.JsonOptions);
            if (mapping?.mappings != null) return new BoosterWeaponToLevelMapping { mappings = mapping.mappings.Where(m => m != null).ToArray() };
        }
        catch (JsonException e)
        {
            Log.Error("booster_weapon_to_level_mapping cannot be read: " + e.Message);
        }
        return new BoosterWeaponToLevelMapping();
    }

    public static bool IsWeaponBoosterLevel(int level) => GetWeaponBoosterMappings().mappings.Any(m => m.level == level);

    /// <summary>The weapon lent at a level: the booster mapping's, else the try gun's.</summary>
    public static SkinInfo? GetBoosterWeaponSkinInfoByLevel(int level)
    {
        var mapping = GetWeaponBoosterMappings().mappings.FirstOrDefault(m => m.level == level);
        return mapping != null ? GetWeaponSkinInfo(mapping.id) : GetCurrentGunOfSequence(level);
    }

    // Difficulty

    public static GameDifficulty GetGameDifficulty()
    {
        if (Var.CurrentLevel < RemoteConfigWrapper.AdaptiveDifficultyStartLevel) return GameDifficulty.Tutorial;
        var value = DifficultyValue;
        if (value <= RemoteConfigWrapper.EasyModeThreshold) return GameDifficulty.Easy;
        if (value >= RemoteConfigWrapper.HardModeThreshold) return GameDifficulty.Hard;
        return GameDifficulty.Normal;
    }

    /// <summary>How much path segments slow down, from 0 to the remote maximum, by the difficulty value.</summary>
    public static float GetCurrentDecelerationCoefficient()
    {
        var max = RemoteConfigWrapper.DifficultyMaxDecelerationCoefficient;
        var low = RemoteConfigWrapper.DifficultyMin;
        var high = RemoteConfigWrapper.DifficultyMax;
        // Bounds that span nothing give no coefficient at all.
        if (!(high > low)) return 0f;
        var r = max * (DifficultyValue - low) / (high - low);
        return MathF.Max(0f, MathF.Min(r, max));
    }

    public static float GetHelicopterSpeed(bool isBonusLevel)
    {
        var value = DifficultyValue;
        if (!RemoteConfigWrapper.ChangeDifficultyByDecelerationOn && !isBonusLevel) return value;
        return MathF.Min(value, RemoteConfigWrapper.MaxHelicopterSpeed);
    }

    /// <summary>Hard levels in the stage that begins at the level: the last pair of "hard_levels_in_stage" that reaches it, else 1.</summary>
    public static int GetCountHardLevelsInStage(int currentLevel)
    {
        var text = RemoteConfigWrapper.HardLevelsInStage;
        if (string.IsNullOrEmpty(text)) return 1;
        var values = new List<int>();
        foreach (var entry in text.Split(','))
        {
            if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                Log.Error("hard_levels_in_stage cannot be read: " + text);
                return 1;
            }
            values.Add(value);
        }
        for (var k = values.Count - 2; k >= 0; k -= 2)
        {
            if (values[k] <= currentLevel) return values[k + 1];
        }
        return 1;
    }

    /// <summary>Forgets the world rotation; part of the facade's reset.</summary>
    internal static void ResetSelection()
    {
        worldIndexByLevel = null;
        CustomLevel = null;
    }

    private static float DifficultyValue => Var.IsEventPlayActive ? Var.EventGameDifficultyValue : Var.GameDifficultyValue;

    private static WorldsConfig.WorldInfo? SavedWorld() => FindWorld(Var.CurrentWorld) ?? GetWorlds().FirstOrDefault();

    // Every caller needs a world: a forced id that names none is reported and the saved world plays.
    private static WorldsConfig.WorldInfo? Forced(string id)
    {
        var world = FindWorld(id);
        if (world != null) return world;
        Log.Error("Forced world " + id + " is not in the worlds table");
        return SavedWorld();
    }

    // The sequence's world id for the level; null without one, or when the rotation (kept for the run)
    // points past a sequence that has since become shorter.
    private static string? SequenceWorld(int level)
    {
        var index = GetWorldIndex(level);
        var sequence = RemoteConfigWrapper.WorldSequence;
        return index >= 0 && sequence != null && index < sequence.Length ? sequence[index] : null;
    }

    private static List<int> BuildWorldRotation(string[] sequence)
    {
        var overrides = new Dictionary<string, int>(StringComparer.Ordinal);
        var text = RemoteConfigWrapper.WorldSwitchPeriodOverride;
        if (!string.IsNullOrEmpty(text))
        {
            var parts = text.Trim().Split(',');
            for (var k = 0; k + 1 < parts.Length; k += 2)
            {
                if (int.TryParse(parts[k + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var period))
                    overrides[parts[k]] = RemoteConfigWrapper.InRange("world_switch_period_override", period, 0, _maxWorldSwitchPeriod);
                else
                    Log.Error("world_switch_period_override has no period for " + parts[k]);
            }
        }

        var table = new List<int>();
        for (var i = 0; i < sequence.Length; i++)
        {
            var period = overrides.TryGetValue(sequence[i], out var own) ? own
                : RemoteConfigWrapper.InRange("world_switch_period", RemoteConfigWrapper.WorldSwitchPeriod, 0, _maxWorldSwitchPeriod);
            for (var k = 0; k < period / _worldStep; k++) table.Add(i);
        }
        return table;
    }

    private static bool TryParseGunWord(string word, out GunType kind)
    {
        switch (word)
        {
            case "pistol": kind = GunType.Pistol; return true;
            case "automate": kind = GunType.Automate; return true;
            case "shotgun": kind = GunType.Shotgun; return true;
            case "smg": kind = GunType.Smg; return true;
            case "laser": kind = GunType.Laser; return true;
            case "rocket": kind = GunType.Rocket; return true;
            case "grenade": kind = GunType.Grenade; return true;
            case "crossbow": kind = GunType.Crossbow; return true;
            case "special": kind = GunType.Special; return true;
            default: kind = GunType.Pistol; return false;
        }
    }
}
