using Engine;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Extensions;
using Game.Configs.CustomizeScreenAdapters;

namespace Game.Ragdoll;

/// <summary>Puts skin parts on a figure's bones, and reports a look whose part templates are missing once.</summary>
public static class SkinParts
{
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The bone map of a skeleton: every transform under the root, breadth first, the first of a name kept.</summary>
    public static Dictionary<string, Transform> BonesOf(Transform? skinRoot)
    {
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        skinRoot?.FillChildrenNames(bones);
        return bones;
    }

    /// <summary>Whether every template exists; the first missing one is reported once per look, which is then not worn.</summary>
    public static bool AllExist(string look, IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (AssetStore.HasTemplate(path)) continue;
            if (_reported.Add(look)) Log.Error($"Killable skin: the {look} look has no part \"{path}\"; the default look is worn");
            return false;
        }
        return true;
    }

    /// <summary>A part made from its template under the skin parent and bound to the bones; null when it cannot be made.</summary>
    public static CharacterSkinLink? Wear(string path, Transform? skinParent, IReadOnlyDictionary<string, Transform> bones, Material? material = null) =>
        Wear(AssetStore.Instantiate(path), skinParent, bones, material);

    /// <summary>A made part put under the skin parent and bound to the bones; a part without a link is bound as it is.</summary>
    public static CharacterSkinLink? Wear(SceneObject? part, Transform? skinParent, IReadOnlyDictionary<string, Transform> bones, Material? material = null)
    {
        if (part == null) return null;
        if (skinParent != null)
        {
            part.Transform.SetParent(skinParent, worldPositionStays: false);
            part.Layer = skinParent.SceneObject.Layer;
        }
        var link = part.GetOrAddComponent<CharacterSkinLink>();
        link.SetBones(bones);
        if (material != null) link.SetMaterial(material);
        part.SetActive(true);
        return link;
    }

    /// <summary>Shows or hides renderers that still exist.</summary>
    internal static void SetEnabled(IEnumerable<MeshRenderer> renderers, bool enabled)
    {
        foreach (var r in renderers)
            if (!r.SceneObject.IsDestroyed) r.Enabled = enabled;
    }

    internal static void Reset() => _reported.Clear();
}
