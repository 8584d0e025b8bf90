using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Configs.PatternConfigs;

namespace Game.Configs;

// The record fields are filled by the asset reader.
#pragma warning disable CS0649

/// <summary>The outfit catalogue: heads, bodies and legs of the shooter figure, grouped into sets by material.</summary>
public sealed class CharacterCustomizationConfig : IJsonOnDeserialized
{
    public const string ResourcePath = "Configs/CharacterCustomizationConfig";

    private const string _unknownTypeMessage = "Unknown character skin type: ";

    [JsonConverter(typeof(JsonStringEnumConverter<SkinType>))]
    public enum SkinType
    {
        Head = 0,
        Body = 1,
        Legs = 2,
    }

    /// <summary>The developer switch that forces the enemies' look.</summary>
    public enum TerroristSkinType
    {
        Default = 0,
        RandomSet = 1,
        RandomPart = 2,
        Custom = 3,
        Robot = 4,
        Alien = 5,
        Smith = 6,
        Scarface = 7,
        Snowman = 8,
        Burger = 9,
        Zombie = 10,
    }

    [JsonInclude] private SkinInfo[] _skinInfos = [];
    [JsonInclude] private ObjectLink<SceneObject>? _uiPrefab = new();

    /// <summary>Where the default part ids come from; remote configuration in the game.</summary>
    internal static ICatalogueLinks Links { get; set; } = new BuiltInCatalogueLinks();

    public SkinInfo[] SkinInfos => _skinInfos;

    /// <summary>The link to the preview figure that outfit previews put the part on.</summary>
    public ObjectLink<SceneObject>? UIPrefabLink => _uiPrefab;

    /// <summary>The preview figure; null when the link is empty or does not load.</summary>
    public SceneObject? UIPrefab => _uiPrefab?.Load();

    /// <summary>The catalogue asset, or null (reported by the store) when it is missing or broken.</summary>
    public static CharacterCustomizationConfig? Load() => AssetStore.LoadJson<CharacterCustomizationConfig>(ResourcePath);

    /// <summary>The remote default part of a type, read on every call.</summary>
    public static int GetDefaultSkinId(SkinType type) => type switch
    {
        SkinType.Head => Links.SkinDefaultHead,
        SkinType.Body => Links.SkinDefaultBody,
        SkinType.Legs => Links.SkinDefaultLegs,
        _ => throw UnknownType(type),
    };

    /// <summary>
    /// The first record with the id (of any type); else the record with the default id, which becomes
    /// selected and owned; null when neither exists.
    /// </summary>
    public SkinInfo? GetSkinInfo(int skinId, int defaultSkinId)
    {
        foreach (var info in _skinInfos)
            if (info.Id == skinId) return info;
        foreach (var info in _skinInfos)
        {
            if (info.Id != defaultSkinId) continue;
            info.Select();
            Var.SetOwnedCharacter(info.Id);
            return info;
        }
        return null;
    }

    public SkinInfo? GetSkinInfo(int skinId, SkinType type) => GetSkinInfo(skinId, GetDefaultSkinId(type));

    /// <summary>The record with the id, or null; nothing falls back and nothing changes.</summary>
    public SkinInfo? GetSkinInfo(int skinId) => GetSkinInfo(skinId, -1);

    /// <summary>
    /// The part of a set: the first part of the type whose material is named setName; else the type's
    /// default part, neither selected nor owned; null when that is missing too.
    /// </summary>
    public SkinInfo? GetSkinInfo(SkinType type, string materialName)
    {
        foreach (var info in _skinInfos)
            if (info.Type == type && string.Equals(info.GetMaterialName(), materialName, StringComparison.Ordinal)) return info;
        var defaultId = GetDefaultSkinId(type);
        foreach (var info in _skinInfos)
            if (info.Id == defaultId) return info;
        return null;
    }

    /// <summary>A part of the type drawn uniformly from the shared generator, or null when there is none.</summary>
    public SkinInfo? GetRandomSkinInfo(SkinType type)
    {
        var count = _skinInfos.Count(s => s.Type == type);
        if (count == 0) return null;
        var pick = GameRandom.Range(0, count);
        return _skinInfos.Where(s => s.Type == type).ElementAt(pick);
    }

    /// <summary>The distinct material names of the parts (the outfit sets), in order of first use.</summary>
    public List<string> GetSkinSetsNames()
    {
        var names = new List<string>();
        foreach (var info in _skinInfos)
        {
            var name = info.GetMaterialName();
            if (!names.Contains(name)) names.Add(name);
        }
        return names;
    }

    void IJsonOnDeserialized.OnDeserialized() => _skinInfos = CatalogueAsset.DropEmptyRecords(_skinInfos, ResourcePath);

    internal static void Reset() => Links = new BuiltInCatalogueLinks();

    private static ArgumentException UnknownType(SkinType type) => new(_unknownTypeMessage + type);

    /// <summary>One outfit part.</summary>
    public sealed class SkinInfo
    {
        [JsonInclude] private int _id;
        [JsonInclude] private string _name = "";
        [JsonInclude] private SkinType _type;
        [JsonInclude] private ObjectLink<SceneObject>? _prefab = new();
        [JsonInclude] private ObjectLink<Material>? _material = new();
        [JsonInclude] private ObjectLink<Material>? _uiMaskedMaterial = new();
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dPosition;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dRotation;
        [JsonInclude, JsonConverter(typeof(Vector3ArrayConverter))] private Vector3 _ui3dScale;

        private SceneObject? _prefabCache;
        private Material? _materialCache;
        private Material? _uiMaskedMaterialCache;

        public int Id => _id;
        public string Name => _name;
        public SkinType Type => _type;

        public ObjectLink<SceneObject>? PrefabLink => _prefab;
        public ObjectLink<Material>? MaterialLink => _material;
        public ObjectLink<Material>? UIMaskedMaterialLink => _uiMaskedMaterial;

        /// <summary>The part model, loaded on first use; null when the link is empty or does not load.</summary>
        public SceneObject? Prefab => LinkCache.Get(ref _prefabCache, _prefab);

        /// <summary>The part's material in play, loaded on first use.</summary>
        public Material? Material => LinkCache.Get(ref _materialCache, _material);

        /// <summary>The material of a preview clipped by a scrolling mask, loaded on first use.</summary>
        public Material? UIMaskedMaterial => LinkCache.Get(ref _uiMaskedMaterialCache, _uiMaskedMaterial);

        public Vector3 Ui3dPosition => _ui3dPosition;
        public Quaternion Ui3dRotation => MathUtil.Euler(_ui3dRotation);
        public Vector3 Ui3dScale => _ui3dScale;

        /// <summary>The name of the material asset, which names the set the part belongs to.</summary>
        public string GetMaterialName() => _material?.GetName() ?? "";

        /// <summary>Saves this part as the selected one of its type.</summary>
        public void Select()
        {
            switch (_type)
            {
                case SkinType.Head: Var.CharacterHeadSkinInfoId = _id; break;
                case SkinType.Body: Var.CharacterBodySkinInfoId = _id; break;
                case SkinType.Legs: Var.CharacterLegsSkinInfoId = _id; break;
                default: throw UnknownType(_type);
            }
        }

        /// <summary>Whether this part is the selected one of its type.</summary>
        public bool IsSelected() => _type switch
        {
            SkinType.Head => Var.CharacterHeadSkinInfoId == _id,
            SkinType.Body => Var.CharacterBodySkinInfoId == _id,
            SkinType.Legs => Var.CharacterLegsSkinInfoId == _id,
            _ => throw UnknownType(_type),
        };

        /// <summary>Forgets the loaded model and unloads the loaded materials.</summary>
        public void Clear()
        {
            _prefabCache = null;
            LinkCache.Unload(ref _materialCache, _material);
            LinkCache.Unload(ref _uiMaskedMaterialCache, _uiMaskedMaterial);
        }

        public override string ToString() => $"{_id} {_name} ({_type})";
    }
}
