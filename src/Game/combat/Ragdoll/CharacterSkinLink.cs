using Engine;
using Engine.Rendering;
using Engine.Scene;
using Game.Ragdoll;

namespace Game.Configs.CustomizeScreenAdapters;

/// <summary>
/// A skin part's binding to a wearer's skeleton. The part is authored as pieces named after the bones
/// they dress (a "Head" piece, a "Spine" piece, ...), each in its bone's local space; binding moves each
/// piece onto the wearer's bone of that name, so it follows the bone as it is posed or falls as a ragdoll.
/// </summary>
public sealed class CharacterSkinLink : Component
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Transform> _pieces = new();

    /// <summary>The renderers the part's material dresses; its other renderers keep their own colours.</summary>
    public List<MeshRenderer> Renderers => _renderers;

    /// <summary>The pieces bound to bones so far.</summary>
    public IReadOnlyList<Transform> Pieces => _pieces;

    /// <summary>The bones the part dresses: the names of its pieces.</summary>
    public IEnumerable<string> BoneNames => _pieces.Count > 0
        ? _pieces.Select(p => p.Name)
        : Transform.Children.Select(c => c.Name);

    /// <summary>Every renderer of the part's pieces, bound or not.</summary>
    public List<MeshRenderer> AllRenderers()
    {
        var all = SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var piece in _pieces) all.AddRange(piece.SceneObject.GetComponentsInChildren<MeshRenderer>(true));
        return all;
    }

    /// <summary>
    /// Moves every piece onto the bone of its name, in the bone's layer; a piece whose bone the wearer
    /// lacks stays on the part and is reported. False when any was missing.
    /// </summary>
    public bool SetBones(IReadOnlyDictionary<string, Transform> bones)
    {
        var complete = true;
        foreach (var piece in Transform.Children.ToArray())
        {
            if (!bones.TryGetValue(piece.Name, out var bone))
            {
                Log.Error($"CharacterSkinLink: {Name} has a piece for the bone {piece.Name}, which the wearer lacks");
                complete = false;
                continue;
            }
            // Under its bone, a piece is found after the bone of its name by any look-up.
            piece.SetParent(bone, worldPositionStays: false);
            piece.SceneObject.GetOrAddComponent<SkinPiece>().Bone = piece.Name;
            SetLayer(piece, bone.SceneObject.Layer);
            _pieces.Add(piece);
        }
        return complete;
    }

    /// <summary>Gives the part's dressed renderers the material.</summary>
    public void SetMaterial(Material? material)
    {
        foreach (var r in _renderers) r.SharedMaterial = material;
    }

    /// <summary>Shows or hides the part and its bound pieces.</summary>
    public void SetShown(bool shown)
    {
        SceneObject.SetActive(shown);
        foreach (var piece in _pieces)
            if (!piece.SceneObject.IsDestroyed) piece.SceneObject.SetActive(shown);
    }

    /// <summary>Takes the part and its bound pieces off the wearer.</summary>
    public void Remove()
    {
        foreach (var piece in _pieces)
        {
            // Hidden at once, since the scene destroys at the frame's end.
            piece.SceneObject.SetActive(false);
            SceneObject.Destroy(piece.SceneObject);
        }
        _pieces.Clear();
        SceneObject.SetActive(false);
        SceneObject.Destroy(SceneObject);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }
}
