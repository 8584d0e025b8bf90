using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Configs.PatternConfigs;

namespace Game.Configs;

// The record fields are filled by the asset reader.
#pragma warning disable CS0649

/// <summary>The helicopter skin catalogue.</summary>
public sealed class HelicopterCustomizationConfig : IJsonOnDeserialized
{
    public const string ResourcePath = "Configs/HelicopterCustomizationConfig";

    [JsonInclude] private SkinInfo[] _skinInfos = [];
    [JsonInclude] private int _defaultSkinId;

    public SkinInfo[] SkinInfos => _skinInfos;

    public int DefaultSkinId => _defaultSkinId;

    /// <summary>The catalogue asset, or null (reported by the store) when it is missing or broken.</summary>
    public static HelicopterCustomizationConfig? Load() => AssetStore.LoadJson<HelicopterCustomizationConfig>(ResourcePath);

    /// <summary>
    /// The first record with the id; else the default record, which becomes the selected and an owned
    /// helicopter; null when the default is missing too.
    /// </summary>
    public SkinInfo? GetSkinInfo(int skinId)
    {
        foreach (var info in _skinInfos)
            if (info.Id == skinId) return info;
        foreach (var info in _skinInfos)
        {
            if (info.Id != _defaultSkinId) continue;
            Var.HelicopterSkinInfoId = info.Id;
            Var.SetOwnedHelicopters(info.Id);
            return info;
        }
        return null;
    }

    void IJsonOnDeserialized.OnDeserialized() => _skinInfos = CatalogueAsset.DropEmptyRecords(_skinInfos, ResourcePath);

    /// <summary>One helicopter skin.</summary>
    public sealed class SkinInfo
    {
        [JsonInclude] private int _id;
        [JsonInclude] private string _name = "";
        [JsonInclude] private ObjectLink<SceneObject>? _helicopterPrefab = new();
        [JsonInclude] private ObjectLink<Material>? _maskedMaterial = new();
        [JsonInclude] private ObjectLink<Material>? _maskedVintMaterial = new();
        [JsonInclude] private ObjectLink<byte[]>? _icon = new();

        private Material? _maskedMaterialCache;
        private Material? _maskedVintMaterialCache;
        private SceneObject? _helicopterPrefabCache;

        public int Id => _id;
        public string Name => _name;

        /// <summary>The link to the skin's icon image; carried for the screens, read by none yet.</summary>
        public ObjectLink<byte[]>? Icon => _icon;

        public ObjectLink<SceneObject>? HelicopterPrefabLink => _helicopterPrefab;
        public ObjectLink<Material>? MaskedMaterialLink => _maskedMaterial;
        public ObjectLink<Material>? MaskedVintMaterialLink => _maskedVintMaterial;

        /// <summary>The helicopter model, loaded on first use; null when the link is empty or does not load.</summary>
        public SceneObject? HelicopterPrefab => LinkCache.Get(ref _helicopterPrefabCache, _helicopterPrefab);

        /// <summary>The clipped preview material of the body, loaded on first use.</summary>
        public Material? MaskedMaterial => LinkCache.Get(ref _maskedMaterialCache, _maskedMaterial);

        /// <summary>The clipped preview material of the rotors, loaded on first use.</summary>
        public Material? MaskedVintMaterial => LinkCache.Get(ref _maskedVintMaterialCache, _maskedVintMaterial);

        /// <summary>Unloads the loaded materials and forgets the loaded model.</summary>
        public void Clear()
        {
            LinkCache.Unload(ref _maskedMaterialCache, _maskedMaterial);
            LinkCache.Unload(ref _maskedVintMaterialCache, _maskedVintMaterial);
            _helicopterPrefabCache = null;
        }

        public override string ToString() => $"{_id} {_name}";
    }
}
