using Engine.Resources;
using Engine.Scene;
using Game.Configs.PatternConfigs;
using Utils.AssetPathAttribute;

namespace Game.Configs;

/// <summary>The lazy load shared by the catalogue records: a live cached asset is kept, anything else loads again.</summary>
internal static class LinkCache
{
    public static T? Get<T>(ref T? cache, ObjectLink<T>? link) where T : class
    {
        if (cache != null && !(cache is SceneObject obj && obj.IsDestroyed)) return cache;
        cache = link?.Load();
        return cache;
    }

    /// <summary>Drops the cached asset and the store's copy of it, so the next use reads it again.</summary>
    public static void Unload<T>(ref T? cache, ObjectLink<T>? link) where T : class
    {
        if (cache != null && link != null) AssetStore.Unload(AssetPath.ConvertToResourcesPath(link.ToString()));
        cache = null;
    }
}
