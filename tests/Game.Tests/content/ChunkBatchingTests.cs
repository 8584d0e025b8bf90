/*
 * Builds each chunk, merges it with ChunkBatching.Combine and compares the chunk's own renderers
 * with the returned batches. Renderers are sorted by IsBatched, the mark the merge leaves on them,
 * and both groups are checked against ChunkBatching.KeepSeparate.
 */
using ChunkSaveSystem;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Content;

namespace Game.Tests.Content;

[Collection(HostCollection.Name)]
public sealed class ChunkBatchingTests
{
    [Theory]
    [MemberData(nameof(ContentSetup.ChunkNameData), MemberType = typeof(ContentSetup))]
    public void A_built_chunk_draws_its_architecture_merged_and_keeps_glass_barrels_and_figures_apart(string chunkName)
    {
        ContentSetup.Start();
        var asset = new TextAsset(chunkName, File.ReadAllBytes(ContentSetup.ChunkFile(chunkName)));
        var chunk = ChunkEditor.InstantiateChunk(asset, null)!;
        // Taken before the merge, so the list holds the chunk's own parts and not its batches.
        var before = chunk.GetComponentsInChildren<MeshRenderer>();

        var batches = ChunkBatching.Combine(chunk);

        var merged = before.Where(r => r.IsBatched).ToList();
        var apart = before.Where(r => !r.IsBatched).ToList();
        Assert.InRange(batches.Count, merged.Count > 0 ? 1 : 0, 3); // a roof of the cottages draws nothing of its own
        Assert.All(merged, r => Assert.False(ChunkBatching.KeepSeparate(r), r.Name));
        // The reverse check: a part left out must have a reason. Inactive, transparent and
        // rigidbody parts are excused; any other must be one that KeepSeparate names.
        Assert.All(apart.Where(r => r.IsActiveAndEnabled && !r.ResolveLook().Transparent && r.GetComponentInParent<Engine.Physics.Rigidbody>() == null),
            r => Assert.True(ChunkBatching.KeepSeparate(r), $"{r.Name} could have merged"));
        // What moves, breaks or dies keeps its own renderer.
        Assert.DoesNotContain(merged, r => r.GetComponentInParent<Ragdoll.KillableRagdoll>() != null || r.SceneObject.Layer == Layers.Soft
                                        || r.GetComponentInParent<Explosive>() != null);
        // The same triangles are drawn: every merged part's vertices are in a batch.
        Assert.Equal(merged.Sum(r => PrimitiveMeshes.Geometry(r.Mesh, Detail(r)).VertexCount),
            batches.Sum(b => b.MeshData!.VertexCount));
    }

    /// <summary>
    /// Has to choose the same detail as the merge does, or the vertex sums differ. The longest side
    /// decides, and a part exactly at HighDetailSize gets high detail.
    /// </summary>
    private static MeshDetail Detail(MeshRenderer r)
    {
        var s = r.Bounds.Size;
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z)) >= StaticBatching.HighDetailSize ? MeshDetail.High : MeshDetail.Low;
    }
}
