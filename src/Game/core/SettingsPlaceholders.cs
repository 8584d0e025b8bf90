// Stand-ins for types that other branches deliver; removed when they arrive.

namespace Game.Configs
{
    public sealed class WeaponCustomizationConfig
    {
        public const string AssetPath = "Configs/WeaponCustomizationConfig";

        public enum GunType { Pistol = 0, Automate = 1, Shotgun = 2, Smg = 3, Laser = 4, Rocket = 5, Grenade = 6, Crossbow = 7, Minigun = 8, Special = 100 }

        public SkinInfo[] _skinInfos = [];
        public int _defaultSkinId;

        public SkinInfo? GetSkinInfo(int skinId)
        {
            var found = _skinInfos.FirstOrDefault(s => s._id == skinId);
            if (found != null) return found;
            var fallback = _skinInfos.FirstOrDefault(s => s._id == _defaultSkinId);
            if (fallback != null) Var.SetOwnedWeapon(fallback._id);
            return fallback;
        }

        public sealed class SkinInfo
        {
            public int _id;
            public GunType _gunType;
            public string _name = "";
            public bool _isPremium;
            public int _gunLevel;
        }
    }

    public sealed class CharacterCustomizationConfig
    {
        public const string AssetPath = "Configs/CharacterCustomizationConfig";

        public enum SkinType { Head = 0, Body = 1, Legs = 2 }

        public enum TerroristSkinType { Default = 0, RandomSet = 1, RandomPart = 2, Custom = 3, Robot = 4, Alien = 5, Smith = 6, Scarface = 7, Snowman = 8, Burger = 9, Zombie = 10 }

        public SkinInfo[] _skinInfos = [];

        public SkinInfo? GetSkinInfo(int skinId) => _skinInfos.FirstOrDefault(s => s._id == skinId);

        public SkinInfo? GetSkinInfo(int skinId, SkinType type) =>
            GetSkinInfo(skinId) ?? _skinInfos.FirstOrDefault(s => s._type == type);

        public sealed class SkinInfo
        {
            public int _id;
            public SkinType _type;
        }
    }

    public sealed class HelicopterCustomizationConfig
    {
        public const string AssetPath = "Configs/HelicopterCustomizationConfig";

        public SkinInfo[] _skinInfos = [];
        public int _defaultSkinId;

        public SkinInfo? GetSkinInfo(int skinId) =>
            _skinInfos.FirstOrDefault(s => s._id == skinId) ?? _skinInfos.FirstOrDefault(s => s._id == _defaultSkinId);

        public sealed class SkinInfo
        {
            public int _id;
        }
    }

    public sealed class BonusLevel
    {
        public string id = "";
        public bool blood = true;
    }

    public sealed class BonusLevelsConfig
    {
        private static BonusLevelsConfig? _instance;
        public static BonusLevelsConfig Instance => _instance ??= new BonusLevelsConfig();
        public BonusLevel[] _bonusLevels = [];
        public BonusLevel? GetBonusLevel(string id) => _bonusLevels.FirstOrDefault(l => l.id == id);
        internal static void Reset() => _instance = null;
    }
}
