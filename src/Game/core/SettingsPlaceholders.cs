// Stand-ins for types that other branches deliver; removed when they arrive.
using System.Text.Json.Serialization;
using Engine.Resources;

#pragma warning disable CS0649

namespace Game.Configs
{
    public sealed class WeaponCustomizationConfig
    {
        public const string ResourcePath = "Configs/WeaponCustomizationConfig";

        [JsonConverter(typeof(JsonStringEnumConverter<GunType>))]
        public enum GunType { Pistol = 0, Automate = 1, Shotgun = 2, Smg = 3, Laser = 4, Rocket = 5, Grenade = 6, Crossbow = 7, Minigun = 8, Special = 100 }

        [JsonInclude] private SkinInfo[] _skinInfos = [];
        [JsonInclude] private int _defaultSkinId;

        public SkinInfo[] SkinInfos => _skinInfos;

        public static WeaponCustomizationConfig? Load() => AssetStore.LoadJson<WeaponCustomizationConfig>(ResourcePath);

        public SkinInfo? GetSkinInfo(int skinId)
        {
            var found = _skinInfos.FirstOrDefault(s => s.Id == skinId);
            if (found != null) return found;
            var fallback = _skinInfos.FirstOrDefault(s => s.Id == _defaultSkinId);
            if (fallback != null) Var.SetOwnedWeapon(fallback.Id);
            return fallback;
        }

        public sealed class SkinInfo
        {
            [JsonInclude] private int _id;
            [JsonInclude] private GunType _gunType;
            [JsonInclude] private string _name = "";
            [JsonInclude] private bool _isPremium;
            [JsonInclude] private int _gunLevel;
            public int Id => _id;
            public GunType GunType => _gunType;
            public string Name => _name;
            public bool IsPremium => _isPremium;
            public int GunLevel => _gunLevel;
        }
    }

    public sealed class CharacterCustomizationConfig
    {
        public const string ResourcePath = "Configs/CharacterCustomizationConfig";

        [JsonConverter(typeof(JsonStringEnumConverter<SkinType>))]
        public enum SkinType { Head = 0, Body = 1, Legs = 2 }

        [JsonInclude] private SkinInfo[] _skinInfos = [];

        public SkinInfo[] SkinInfos => _skinInfos;

        public static CharacterCustomizationConfig? Load() => AssetStore.LoadJson<CharacterCustomizationConfig>(ResourcePath);

        public SkinInfo? GetSkinInfo(int skinId) => _skinInfos.FirstOrDefault(s => s.Id == skinId);

        public SkinInfo? GetSkinInfo(int skinId, SkinType type)
        {
            var defaultId = type switch
            {
                SkinType.Head => RemoteConfigWrapper.SkinDefaultHead,
                SkinType.Body => RemoteConfigWrapper.SkinDefaultBody,
                _ => RemoteConfigWrapper.SkinDefaultLegs,
            };
            return GetSkinInfo(skinId) ?? GetSkinInfo(defaultId);
        }

        public sealed class SkinInfo
        {
            [JsonInclude] private int _id;
            [JsonInclude] private SkinType _type;
            public int Id => _id;
            public SkinType Type => _type;
        }
    }

    public sealed class HelicopterCustomizationConfig
    {
        public const string ResourcePath = "Configs/HelicopterCustomizationConfig";

        [JsonInclude] private SkinInfo[] _skinInfos = [];
        [JsonInclude] private int _defaultSkinId;

        public SkinInfo[] SkinInfos => _skinInfos;

        public static HelicopterCustomizationConfig? Load() => AssetStore.LoadJson<HelicopterCustomizationConfig>(ResourcePath);

        public SkinInfo? GetSkinInfo(int skinId) =>
            _skinInfos.FirstOrDefault(s => s.Id == skinId) ?? _skinInfos.FirstOrDefault(s => s.Id == _defaultSkinId);

        public sealed class SkinInfo
        {
            [JsonInclude] private int _id;
            public int Id => _id;
        }
    }

    public sealed class BonusLevel
    {
        [JsonPropertyName("id")] public string? Id;
        [JsonPropertyName("blood")] public bool Blood = true;
    }

    public sealed class BonusLevelsConfig
    {
        private static BonusLevelsConfig? _instance;
        private readonly BonusLevel[] _bonusLevels = JsonHelper.FromJson<BonusLevel>(RemoteConfigWrapper.BonusLevels);
        public static BonusLevelsConfig Instance => _instance ??= new BonusLevelsConfig();
        public BonusLevel? GetBonusLevel(string? id) => _bonusLevels.FirstOrDefault(b => b.Id == id);
        internal static void Reset() => _instance = null;
    }
}
