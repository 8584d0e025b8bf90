// Throw-away stand-ins for types that other branches bring; deleted once they are merged.
#pragma warning disable CS1591, CA1822, IDE1006
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Resources;
using Game.Configs.PatternConfigs;

namespace Game.Configs.PatternConfigs
{
    public class ObjectLink<T> : IEquatable<ObjectLink<T>> where T : class
    {
        [JsonInclude][JsonPropertyName("_path")] private string? _path;
        public ObjectLink() { }
        public ObjectLink(string path) => _path = path;
        public T? Load()
        {
            if (string.IsNullOrEmpty(_path)) return null;
            var i = _path.IndexOf("/Resources/", StringComparison.Ordinal);
            var d = _path.LastIndexOf('.');
            if (i < 0 || d < i + 11) return null;
            return AssetStore.Load<T>(_path[(i + 11)..d]);
        }
        public string GetName()
        {
            if (string.IsNullOrEmpty(_path)) return "";
            var s = _path.LastIndexOf('/');
            var d = _path.LastIndexOf('.');
            return d <= s ? "" : _path.Substring(s + 1, d - s - 1);
        }
        public bool HasName() => !string.IsNullOrEmpty(_path);
        public bool Equals(ObjectLink<T>? other) => other is not null && _path == other._path;
        public override bool Equals(object? obj) => obj is ObjectLink<T> o && o.GetType() == GetType() && Equals(o);
        public override int GetHashCode() => _path?.GetHashCode(StringComparison.Ordinal) ?? 0;
        public override string ToString() => _path ?? "";
    }

    public sealed class GetPrefabsListVisitor
    {
        public List<TextAsset> Visit(RandomPatternsConfig config) => [];
        public List<TextAsset> Visit(EventPatternsConfig config) => [];
        public List<TextAsset> Visit(AnyOfPatternsConfig config) => [];
        public List<TextAsset> Visit(TutorialPatternsConfig config) => [];
    }
}

namespace OrvaneKit
{
    public static class Orvane
    {
        public static readonly List<(string Name, string Extra1, string Extra2)> Sent = new();
        public static void trackEvent(string name, string? extra1, string? extra2) => Sent.Add((name, extra1 ?? "", extra2 ?? ""));
    }
}

public static class JsonHelper
{
    public static T[] FromJson<T>(string json) => JsonSerializer.Deserialize<Wrapper<T>>(json, AssetStore.JsonOptions)?.config ?? [];
    public sealed class Wrapper<T> { public T[]? config; }
}

public static class RemoteConfigWrapper
{
    private static string Outfile(string name) => AssetStore.LoadText("Configs/" + name) ?? "";
    public static string BonusLevels => Outfile("bonus_levels");
    public static string PredefinedLevelsLoseRates => Outfile("predefined_levels_loserates");
    public static string RandomLevelsLoseRates => Outfile("random_levels_loserates");
    public static string EventLevelsConfig => Outfile("event_levels_config");
    public static string OverriddenLevels => Outfile("overridden_levels");
    public static float MovementSpeedDefault => 40f;
    public static int LevelsOnStage => 10;
    public static bool DisableRandomCottages => false;
    public static bool BonusLevelsEnabled => true;
    public static string LevelsConfigPath => "VandrelLevelsConfig2";
    public static int ForceSimpleBond => 0;
    public static string ForceWorld => "";
    public static int FirstWorldSwitch => 21;
    public static string[]? WorldSequence => ["cuba", "winter", "default"];
    public static int WorldSwitchPeriod => 20;
    public static string WorldSwitchPeriodOverride => "cottages,10";
    public static string DefaultHeroicSkin => "";
    public static string LevelTerroristSkin => "";
    public static string TryGunSequence => "automate:26,shotgun:26";
    public static int TryGunPeriod => 10;
    public static int TryGunMinLevel => 17;
    public static string BoosterWeaponToLevelMapping => "{\"mappings\":[{\"id\":11, \"level\": 2}, {\"id\": 8, \"level\": 9}, {\"id\": 11, \"level\": 16}]}";
    public static int AdaptiveDifficultyStartLevel => 2;
    public static float EasyModeThreshold => 35f;
    public static float HardModeThreshold => 45f;
    public static float DifficultyMaxDecelerationCoefficient => 0.6666667f;
    public static float DifficultyMin => 30f;
    public static float DifficultyMax => 50f;
    public static bool ChangeDifficultyByDecelerationOn => false;
    public static float MaxHelicopterSpeed => 45f;
    public static string HardLevelsInStage => "200,2,300,3";
}

public sealed class WeaponCustomizationConfig
{
    public enum GunType { Pistol = 0, Automate = 1, Shotgun = 2, Smg = 3, Laser = 4, Rocket = 5, Grenade = 6, Crossbow = 7, Minigun = 8, Special = 100 }
    public sealed class SkinInfo
    {
        public int _id;
        public GunType _gunType;
        public string _name = "";
        public bool _isPremium;
        public int _gunLevel;
    }
}

public sealed class WeaponCostConfigs
{
    public static WeaponCostConfigs Instance { get; } = new();
    public string GetInappCost(string weaponName) => "";
}

public static partial class GlobalSettings
{
    public enum GameDifficulty { Tutorial = 0, Easy = 1, Normal = 2, Hard = 3 }
    public static string DebugHeroicSkin = "";
    public static int BoosterWeaponId = -1;
    public static bool NonLetalExplosions;
    public static string BonusLevelTerroristSkin = "";
    public static WeaponCustomizationConfig.SkinInfo[] GetWeaponInfos() => [];
    public static WeaponCustomizationConfig.SkinInfo? GetWeaponSkinInfo(int skinId) => null;
}

public enum HealthType { Simple = 0, Armored = 1, Heroic = 2, Hostage = 3, HostageGirl = 4 }

public static class SceneLinks
{
    public static LevelController? LevelController;
}

public sealed class LevelController
{
    public LevelType GetLevelType(int level) => LevelType.Simple;
}

public static class BoosterManager
{
    public static bool IsWeaponBoosterLevel(int level) => false;
}

public static class SceneLoader
{
    public static void Load(string sceneName, float fadeTime, Action? onLoadedCallback) { }
}
