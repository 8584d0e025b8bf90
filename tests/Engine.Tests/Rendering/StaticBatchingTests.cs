/*
 * Checks that merging the static parts under a root leaves the picture unchanged, and that parts
 * which must stay separate are left out. The first test lists all triangle corners in world space
 * with their colours before the merge, calls StaticBatching.Combine, and compares the batch's
 * corners with that list one by one. The second builds one part for each reason to be kept apart,
 * next to two that may merge. Both rely on Combine marking the parts it took through IsBatched.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public class StaticBatchingTests
{
    /// <summary>
    /// Position, angles and scale are relative to the parent: the object is attached first, without
    /// keeping its world place, and then given local values.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    // Every corner of every triangle, in the world, with its colour: what the screen would show.
    private static List<(Vector3 P, Color C)> WorldCorners(MeshRenderer r, MeshData mesh)
    {
        var world = r.Transform.LocalToWorldMatrix;
        // A batch has its own MeshData with the part colours already in its vertices, so it is
        // multiplied by white. A primitive's vertex colours still need the renderer's resolved
        // colour.
        var color = r.MeshData == null ? r.ResolveLook().Color : Color.White;
        // Walks the indices rather than the vertices, so each run of three entries is one triangle
        // and its order shows the winding.
        return mesh.Indices.Select(i => (Vector3.Transform(mesh.Positions[i], world), mesh.Colors[i] * color)).ToList();
    }

    [Fact]
    public void Merged_parts_keep_their_world_places_colours_and_facing_and_follow_the_root()
    {
        TestHost.Create();
        var chunk = new SceneObject("Chunk").Transform;
        chunk.Position = new Vector3(10f, 3f, -4f);
        chunk.EulerAngles = new Vector3(0f, 30f, 0f);
        var parts = new[]
        {
            Part(chunk, "Wall", PrimitiveMesh.Cube, new Vector3(0f, 1f, 2f), new Vector3(0f, 90f, 0f), new Vector3(4f, 2f, 0.25f), new Color(0.7f, 0.7f, 0.6f)),
            Part(chunk, "Tank", PrimitiveMesh.Cylinder, new Vector3(2f, 3f, 0f), new Vector3(10f, 0f, 5f), new Vector3(2f, 0.9f, 2f), new Color(0.6f, 0.3f, 0.2f)),
            Part(chunk, "Mirrored", PrimitiveMesh.Cube, new Vector3(-3f, 0f, 0f), Vector3.Zero, new Vector3(-1f, 1f, 1f), Color.Blue),
        };
        // A mirrored part's triangles come out turned, so they still face outwards.
        var expected = parts.SelectMany(WorldCornersTurned).ToList();
        // Repeats a part's centre once for each of its indices, so centres[i] belongs to corner i
        // of the joined list.
        var centres = parts.SelectMany(p => Enumerable.Repeat(p.Transform.Position, PrimitiveMeshes.Geometry(p.Mesh).Indices.Length)).ToList();

        var batches = StaticBatching.Combine(chunk);

        var batch = Assert.Single(batches);
        Assert.All(parts, p => Assert.True(p.IsBatched));
        var actual = WorldCorners(batch, batch.MeshData!);
        Assert.Equal(expected.Count, actual.Count);
        // Comparing by position in the list also requires the merge to keep the order of the parts
        // and of the corners within each part.
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i].P, actual[i].P) < 1e-3f, $"corner {i}: {expected[i].P} vs {actual[i].P}");
            Assert.Equal(expected[i].C, actual[i].C);
        }
        for (var i = 0; i < actual.Count; i += 3)
        {
            // The cross product is the triangle's normal as its winding gives it. These shapes are
            // convex around their own position, so an outward normal points the same way as the
            // line from the part's centre to the triangle's middle. Triangles with almost no area
            // have no usable normal and are skipped.
            var n = Vector3.Cross(actual[i + 1].P - actual[i].P, actual[i + 2].P - actual[i].P);
            var middle = (actual[i].P + actual[i + 1].P + actual[i + 2].P) / 3f;
            if (n.LengthSquared() > 1e-10f) Assert.True(Vector3.Dot(n, middle - centres[i]) > 0f, $"triangle {i / 3} faces inwards");
        }

        // The batch is a child of the root: moving the chunk moves what is drawn.
        chunk.Position += new Vector3(0f, 5f, 0f);
        Assert.True(Vector3.Distance(expected[0].P + new Vector3(0f, 5f, 0f), WorldCorners(batch, batch.MeshData!)[0].P) < 1e-3f);
    }

    // Triangles of a part with its own winding turned when the part is mirrored, as the eye sees them.
    private static List<(Vector3 P, Color C)> WorldCornersTurned(MeshRenderer r)
    {
        var corners = WorldCorners(r, PrimitiveMeshes.Geometry(r.Mesh, MeshDetail.High));
        // A negative determinant means the transform mirrors, as the scale (-1, 1, 1) does.
        // Swapping the second and third corner of each triangle then turns its winding back.
        if (r.Transform.LocalToWorldMatrix.GetDeterminant() >= 0f) return corners;
        for (var i = 0; i < corners.Count; i += 3) (corners[i + 1], corners[i + 2]) = (corners[i + 2], corners[i + 1]);
        return corners;
    }

    [Fact]
    public void What_moves_breaks_or_shows_through_stays_apart()
    {
        TestHost.Create();
        var chunk = new SceneObject("Chunk").Transform;
        var wall = Part(chunk, "Wall", PrimitiveMesh.Cube, Vector3.Zero, Vector3.Zero, Vector3.One, Color.White);
        // An alpha of 0.3 makes this part see-through, which is enough to keep it out.
        var glass = Part(chunk, "Glass", PrimitiveMesh.Cube, Vector3.One, Vector3.Zero, Vector3.One, new Color(1f, 1f, 1f, 0.3f));
        var barrel = new SceneObject("Barrel");
        barrel.Transform.SetParent(chunk, false);
        // The body sits on the parent of the renderer, not on the renderer's object, so the merge
        // has to look up the hierarchy.
        barrel.AddComponent<Rigidbody>();
        var barrelBody = Part(barrel.Transform, "Body", PrimitiveMesh.Cylinder, Vector3.Zero, Vector3.Zero, Vector3.One, Color.Red);
        var figure = Part(chunk, "Figure", PrimitiveMesh.Capsule, Vector3.Zero, Vector3.Zero, Vector3.One, Color.White);
        var dissolving = Part(chunk, "Skin", PrimitiveMesh.Cube, Vector3.Zero, Vector3.Zero, Vector3.One, Color.White);
        dissolving.SharedMaterial = new Material(ShaderKind.Dissolve, Color.White);
        var hidden = Part(chunk, "Hidden", PrimitiveMesh.Cube, Vector3.Zero, Vector3.Zero, Vector3.One, Color.White);
        hidden.SceneObject.SetActive(false);
        var onLayer = Part(chunk, "OnLayer", PrimitiveMesh.Cube, Vector3.Zero, Vector3.Zero, Vector3.One, Color.White);
        onLayer.SceneObject.Layer = 3;

        // The callback names renderers to leave out. Without it nothing else here would hold back
        // the plain white figure.
        var batches = StaticBatching.Combine(chunk, r => r.Name == "Figure");

        Assert.True(wall.IsBatched);
        Assert.True(onLayer.IsBatched);
        Assert.All(new[] { glass, barrelBody, figure, dissolving, hidden }, r => Assert.False(r.IsBatched, r.Name));
        // One batch per layer, each on its layer, so a camera's layer mask still applies.
        Assert.Equal(new[] { 0, 3 }, batches.Select(b => b.SceneObject.Layer).OrderBy(l => l));
        // Each batch holds one cube: 6 faces with 4 vertices each make 24.
        Assert.All(batches, b => Assert.Equal(24, b.MeshData!.VertexCount));

        // A second pass finds nothing new to merge.
        Assert.Empty(StaticBatching.Combine(chunk, r => r.Name == "Figure"));
    }
}
