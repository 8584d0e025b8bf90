using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Resources;
using Engine.Scene;
using Game.Configs.PatternConfigs;

namespace Game.Configs;

// The record fields are filled by the asset reader.
#pragma warning disable CS0649

/// <summary>The weapon catalogue: every gun the player can own, looked up by id.</summary>
public sealed class WeaponCustomizationConfig : IJsonOnDeserialized
{
    public const string ResourcePath = "Configs/WeaponCustomizationConfig";

    [JsonConverter(typeof(JsonStringEnumConverter<GunType>))]
    public enum GunType
    {
        Pistol = 0,
        Automate = 1,
        Shotgun = 2,
        Smg = 3,
        Laser = 4,
        Rocket = 5,
        Grenade = 6,
        Crossbow = 7,
        Minigun = 8,
        Special = 100,
    }

    /// <summary>How the figure holds the gun in play.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<GunHandleType>))]
    public enum GunHandleType
    {
        Pistol = 0,
        Rifle = 1,
        Rocket = 2,
        Minigun = 3,
    }

    /// <summary>How the figure holds the gun in the menus.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<GunHandleInMenu>))]
    public enum GunHandleInMenu
    {
        GunUp = 0,
        Rifle = 1,
        Minigun = 3,
    }

    [JsonInclude] private SkinInfo[] _skinInfos = [];
    [JsonInclude] private int _defaultSkinId;
    [JsonInclude] private int[] _rewardOrder = [];

    public SkinInfo[] SkinInfos => _skinInfos;

    public int DefaultSkinId => _defaultSkinId;

    public int[] RewardOrder => _rewardOrder;

    public SkinInfo[] PremiumSkinInfos => _skinInfos.Where(s => s.IsPremium).ToArray();

    public SkinInfo[] NonPremiumSkinInfos => _skinInfos.Where(s => !s.IsPremium).ToArray();

    /// <summary>The catalogue asset, or null (reported by the store) when it is missing or broken.</summary>
    public static WeaponCustomizationConfig? Load() => AssetStore.LoadJson<WeaponCustomizationConfig>(ResourcePath);

    /// <summary>
    /// The first record with the id; else the default record, which becomes owned (the selection is left
    /// alone); null when the default is missing too.
    /// </summary>
    public SkinInfo? GetSkinInfo(int skinId)
    {
        foreach (var info in _skinInfos)
            if (info.Id == skinId) return info;
        foreach (var info in _skinInfos)
        {
            if (info.Id != _defaultSkinId) continue;
            Var.SetOwnedWeapon(info.Id);
            return info;
        }
        return null;
    }

    /// <summary>Authoring aid: stable sort of the records by id.</summary>
    public void SortById() => _skinInfos = _skinInfos.OrderBy(s => s.Id).ToArray();

    /// <summary>Authoring aid: stable sort of the records by name.</summary>
    public void SortByName() => _skinInfos = _skinInfos.OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();

    void IJsonOnDeserialized.OnDeserialized() => _skinInfos = CatalogueAsset.DropEmptyRecords(_skinInfos, ResourcePath);

    /// <summary>One gun.</summary>
    public sealed class SkinInfo
    {
        [JsonInclude] private int _id;
        [JsonInclude] private GunType _gunType = GunType.Pistol;
        [JsonInclude] private string _name = "";
        [JsonInclude] private string _visibleName = "";
        [JsonInclude] private bool _isPremium;
        [JsonInclude] private ObjectLink<SceneObject>? _skinPrefabLink = new();
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dPosition;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dRotation;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dScale;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dPositionSquare;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dRotationSquare;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dScaleSquare;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dPositionRotating;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dRotationRotating;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dScaleRotating;
        [JsonInclude] private int _gunLevel;
        [JsonInclude] private bool _availableInShop = true;
        [JsonInclude] private bool _doubleHanded;
        [JsonInclude] private GunHandleType _gunHandleType = GunHandleType.Pistol;
        [JsonInclude] private GunHandleInMenu _gunHandleInMenu = GunHandleInMenu.GunUp;
        [JsonInclude] private string _purchasePrefix = "";
        [JsonInclude] private string _shotSound = "";

        private SceneObject? _skinPrefabCache;

        public int Id => _id;
        public GunType GunType => _gunType;
        public string Name => _name;
        public string VisibleName => _visibleName;
        public bool IsPremium => _isPremium;
        public int GunLevel => _gunLevel;
        public bool AvailableInShop => _availableInShop;
        public bool DoubleHanded => _doubleHanded;
        public GunHandleType GunHandleType => _gunHandleType;
        public GunHandleInMenu GunHandleInMenu => _gunHandleInMenu;
        public string PurchasePrefix => _purchasePrefix;
        public string ShotSound => _shotSound;

        /// <summary>The link to the gun model, for checks of the content.</summary>
        public ObjectLink<SceneObject>? SkinPrefabLink => _skinPrefabLink;

        public Vector3 Ui3dPosition => _ui3dPosition;
        public Quaternion Ui3dRotation => MathUtil.Euler(_ui3dRotation);
        public Vector3 Ui3dScale => _ui3dScale;
        public Vector3 Ui3dPositionSquare => _ui3dPositionSquare;
        public Quaternion Ui3dRotationSquare => MathUtil.Euler(_ui3dRotationSquare);
        public Vector3 Ui3dScaleSquare => _ui3dScaleSquare;
        public Vector3 Ui3dPositionRotating => _ui3dPositionRotating;
        public Quaternion Ui3dRotationRotating => MathUtil.Euler(_ui3dRotationRotating);
        public Vector3 Ui3dScaleRotating => _ui3dScaleRotating;

        /// <summary>The gun model, loaded on first use; null when the link is empty or does not load.</summary>
        public SceneObject? Prefab => LinkCache.Get(ref _skinPrefabCache, _skinPrefabLink);

        /// <summary>Forgets the loaded model.</summary>
        public void Clear() => _skinPrefabCache = null;

        public override string ToString() => $"{_id} {_name}";
    }
}
