using Engine.Rendering;
using Engine.Scene;

namespace Game.Content;

/// <summary>
/// Merges a built chunk's fixed architecture into a few meshes. Only the plain hard layers merge:
/// glass, breakable walls, explosives, shields and characters have layers of their own and stay
/// separate, as do figures by their tag, so everything that moves, breaks or dies keeps its renderer.
/// </summary>
public static class ChunkBatching
{
    /// <summary>Merges the chunk's static parts; call once it is built and placed. Returns the merged renderers.</summary>
    public static IReadOnlyList<MeshRenderer> Combine(SceneObject chunk) => StaticBatching.Combine(chunk.Transform, KeepSeparate);

    /// <summary>Whether a renderer must stay on its own.</summary>
    public static bool KeepSeparate(MeshRenderer renderer)
    {
        for (var t = renderer.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.Layer != Layers.Hard && obj.Layer != Layers.Default) return true;
            if (obj.CompareTag(Tags.KillableRagdoll)) return true;
        }
        return false;
    }
}
