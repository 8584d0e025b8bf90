using Engine.Rendering;
using Engine.Scene;

namespace Game.Ragdoll;

/// <summary>
/// The figure's own body look, per bone, so a skin can hide the body it dresses over without hiding
/// what the figure holds (its gun) or the skin's own pieces.
/// </summary>
public sealed class FigureLook : Component
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly Dictionary<string, List<MeshRenderer>> _byBone = new(StringComparer.Ordinal);

    /// <summary>Every renderer of the body look.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Records a renderer of the body look on a bone.</summary>
    public void Add(string bone, MeshRenderer renderer)
    {
        _renderers.Add(renderer);
        if (!_byBone.TryGetValue(bone, out var list)) _byBone[bone] = list = new List<MeshRenderer>();
        list.Add(renderer);
    }

    /// <summary>The body look's renderers on a bone; none for an unknown bone.</summary>
    public IReadOnlyList<MeshRenderer> OnBone(string bone) => _byBone.TryGetValue(bone, out var list) ? list : [];

    /// <summary>
    /// The body look of a renderer object: its figure's own look when it is a built figure, else every
    /// renderer under it.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> BodyOf(SceneObject? rendererObject)
    {
        if (rendererObject == null) return [];
        return rendererObject.GetComponent<FigureLook>()?.Renderers ?? rendererObject.GetComponentsInChildren<MeshRenderer>(true);
    }

    /// <summary>What the figure shows besides its body look and any skin's pieces: the gun it holds.</summary>
    public static List<MeshRenderer> HeldOf(SceneObject? rendererObject)
    {
        var held = new List<MeshRenderer>();
        var look = rendererObject?.GetComponent<FigureLook>();
        if (rendererObject == null || look == null) return held;
        var body = new HashSet<MeshRenderer>(look._renderers);
        foreach (var r in rendererObject.GetComponentsInChildren<MeshRenderer>(true))
            if (!body.Contains(r) && r.GetComponentInParent<SkinPiece>() == null && !r.SceneObject.IsDestroyed) held.Add(r);
        return held;
    }
}

/// <summary>Marks a piece of a worn skin part placed on one of the wearer's bones.</summary>
public sealed class SkinPiece : Component
{
    /// <summary>The bone it dresses.</summary>
    public string Bone { get; set; } = "";
}
