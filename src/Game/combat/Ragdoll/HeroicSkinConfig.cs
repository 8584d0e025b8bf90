using System.Text.Json.Serialization;
using Engine;
using Engine.Resources;
using Game.Ragdoll;

namespace Game.Configs;

/// <summary>The boss looks by name: body model, gun, poses, scale and the heights of the mark and the bar.</summary>
public sealed class HeroicSkinConfig
{
    public const string ResourcePath = "Configs/HeroicSkinConfig";

    private static readonly HashSet<string> reportedNames = new(StringComparer.Ordinal);

    [JsonInclude] private SkinInfo[] _skins = [];

    public SkinInfo[] Skins => _skins;

    /// <summary>The asset, or null when it is missing.</summary>
    public static HeroicSkinConfig? Load() => AssetStore.LoadJson<HeroicSkinConfig>(ResourcePath);

    /// <summary>The first record of the name; null, reported once per name, when there is none.</summary>
    public SkinInfo? TryGetSkinInfo(string? skinName)
    {
        foreach (var skin in _skins)
            if (skin != null && skin.Name == skinName) return skin;
        if (reportedNames.Add(skinName ?? "")) Log.Error("Not found boss skin: " + skinName);
        return null;
    }

    /// <summary>The record of a boss look from the asset; null, reported once, when the asset or the record is missing.</summary>
    public static SkinInfo? Find(string? skinName)
    {
        var config = Load();
        if (config != null) return config.TryGetSkinInfo(skinName);
        if (reportedNames.Add(ResourcePath)) Log.Error($"HeroicSkinConfig: \"{ResourcePath}\" is missing; bosses wear the default look");
        return null;
    }

    internal static void Reset() => reportedNames.Clear();

    // The fields are filled by the asset reader.
#pragma warning disable CS0649
    public sealed class SkinInfo
    {
        [JsonInclude] private string _name = "";
        [JsonInclude] private string _weaponPrefab = "";
        [JsonInclude] private string _skinPrefab = "";
        [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<EnemyIdleState>))] private EnemyIdleState _idleState = EnemyIdleState.Stay;
        [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<EnemyAimShootState>))] private EnemyAimShootState _aimShootState = EnemyAimShootState.Stay;
        [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<EnemyIdleState>))] private EnemyIdleState _afterShootState = EnemyIdleState.Stay;
        [JsonInclude] private bool _isDoubleHanded;
        [JsonInclude] private float _scale = 1f;
        [JsonInclude] private float _exclamationPositionY = 2.2f;
        [JsonInclude] private float _healthBarPositionY = 2.4f;

        public string Name => _name;

        /// <summary>Template path of the boss's gun, empty for the enemy's own.</summary>
        public string WeaponPrefab => _weaponPrefab;

        /// <summary>Template path of the boss's body model.</summary>
        public string SkinPrefab => _skinPrefab;

        public EnemyIdleState IdleState => _idleState;
        public EnemyAimShootState AimShootState => _aimShootState;
        public EnemyIdleState AfterShootState => _afterShootState;
        public bool IsDoubleHanded => _isDoubleHanded;
        public float Scale => _scale;
        public float ExclamationPositionY => _exclamationPositionY;
        public float HealthBarPositionY => _healthBarPositionY;
    }
#pragma warning restore CS0649
}
