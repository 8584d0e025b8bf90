/*
 * Checks which parts a camera draws, in what order and at what detail, then the primitive meshes
 * and rendering into a texture. A draw list test calls LookingAlongZ, which creates the host and
 * the camera, adds parts, and lets DrawList.Build sort them into the Opaque and Transparent spans
 * it reads back. The camera must therefore come before the parts. RenderTargetTests swaps in a
 * backend that only records, so nothing has to be drawn for real.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public class DrawListTests
{
    /// <summary>
    /// Stands at the origin facing +Z, so a part's z is its depth. The field of view and clip
    /// distances are set here because the box cases and draw orders below are worked out from them.
    /// </summary>
    private static Camera LookingAlongZ()
    {
        TestHost.Create();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
        return camera;
    }

    /// <summary>
    /// Without a material the colour decides the pass: an alpha of 0.4 makes the part transparent.
    /// Parts share the default mesh unless a test sets another.
    /// </summary>
    private static MeshRenderer Part(string name, Vector3 position, Color color, Material? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Color = color;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Copies the names out in a loop because LINQ does not work on a ReadOnlySpan; the array can
    /// then be compared whole, order included.
    /// </summary>
    private static string[] Names(ReadOnlySpan<DrawItem> items)
    {
        var names = new string[items.Length];
        for (var i = 0; i < items.Length; i++) names[i] = items[i].Renderer.Name;
        return names;
    }

    /// <summary>
    /// The depths suit a box reaching 0.5 from its centre: at 100.4 its front is at 99.9, inside
    /// the far plane at 100, and at 101 it is at 100.5. In the last row the left side is at 6.2,
    /// while the view is only 6.06 wide to the right at the box's far side, depth 10.5.
    /// </summary>
    public static TheoryData<Vector3, bool> Boxes => new()
    {
        { new Vector3(0f, 0f, 10f), true },     // straight ahead
        { new Vector3(0f, 0f, -10f), false },   // behind
        { new Vector3(0f, 0f, 0.1f), true },    // reaching the near plane
        { new Vector3(0f, 0f, 101f), false },   // past the far plane
        { new Vector3(0f, 0f, 100.4f), true },  // across the far plane
        { new Vector3(30f, 0f, 10f), false },   // far off to the right
        { new Vector3(0f, -30f, 10f), false },  // far below
        { new Vector3(3.5f, 0f, 10f), true },   // straddling the right edge of a square view (tan 30 x 10 = 5.77)
        { new Vector3(6.7f, 0f, 10f), false },  // just outside it
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_drawn_when_any_of_it_is_in_view(Vector3 centre, bool seen)
    {
        var camera = LookingAlongZ();
        Part("Box", centre, Color.White);
        var list = new DrawList();
        list.Build(camera, aspect: 1f, screenHeight: 960f);
        // The one part must be counted exactly once, either as drawn or as culled.
        Assert.Equal(seen ? 1 : 0, list.Opaque.Length);
        Assert.Equal(seen ? 0 : 1, list.Culled);
    }

    /// <summary>
    /// Front to back lets near opaque parts hide far ones early, while blending needs the far parts
    /// drawn first. The expected order of the see-through parts is by depth: 15, then the two at
    /// 10, then 6.
    /// </summary>
    [Fact]
    public void Opaque_parts_come_front_to_back_and_transparent_ones_after_them_back_to_front_with_the_queue_breaking_ties()
    {
        var camera = LookingAlongZ();
        Part("FarWall", new Vector3(0f, 0f, 20f), Color.White);
        Part("NearWall", new Vector3(1f, 0f, 5f), Color.White);
        Part("NearGlass", new Vector3(0f, 1f, 6f), new Color(1f, 1f, 1f, 0.4f));
        Part("FarGlass", new Vector3(0f, -1f, 15f), new Color(1f, 1f, 1f, 0.4f));
        // Two transparent parts at one distance: the lower queue draws first.
        var text = new Material(ShaderKind.Unlit, Color.White, transparent: true) { RenderQueue = 3001 };
        var bar = new Material(ShaderKind.Fill, Color.White, transparent: true);
        // Added before Bar at the same position, so creation order would put it first; only its
        // higher queue moves it behind.
        Part("Text", new Vector3(0f, 2f, 10f), Color.White, text);
        Part("Bar", new Vector3(0f, 2f, 10f), Color.White, bar);
        // An opaque part of a later queue draws after the geometry, however near it is.
        Part("Overlay", new Vector3(0f, 0f, 3f), Color.White, new Material(ShaderKind.Lit, Color.White) { RenderQueue = 2450 });

        var list = new DrawList();
        list.Build(camera, 1f, 960f);

        Assert.Equal(new[] { "NearWall", "FarWall", "Overlay" }, Names(list.Opaque));
        Assert.Equal(new[] { "FarGlass", "Bar", "Text", "NearGlass" }, Names(list.Transparent));
    }

    [Fact]
    public void Batched_parts_other_layers_and_other_scenes_are_left_out()
    {
        var camera = LookingAlongZ();
        // Only bit 0 is set, so layer 0 is kept and a part on layer 5 is dropped.
        camera.CullingMask = 1 << 0;
        var kept = Part("Kept", new Vector3(0f, 0f, 10f), Color.White);
        var other = Part("OtherLayer", new Vector3(0f, 0f, 10f), Color.White);
        other.SceneObject.Layer = 5;
        var batched = Part("Batched", new Vector3(0f, 0f, 10f), Color.White);
        batched.IsBatched = true;
        // With an alpha of 0 it would add nothing to the picture, so it must be missing from the
        // transparent list as well as from the opaque one.
        var invisible = Part("Invisible", new Vector3(0f, 0f, 10f), new Color(1f, 1f, 1f, 0f));

        var list = new DrawList();
        list.Build(camera, 1f, 960f);
        Assert.Equal(new[] { "Kept" }, Names(list.Opaque));
        Assert.Equal(0, list.Transparent.Length);

        // The same list is built again with a scene that holds none of the parts. The earlier
        // result must be cleared, not added to.
        list.Build(camera, 1f, 960f, scenes: new[] { new Engine.Scene.Scene("Elsewhere") });
        Assert.Equal(0, list.Opaque.Length);
        Assert.NotNull(kept);
        Assert.NotNull(invisible);
    }

    /// <summary>
    /// If a sphere is one unit across, the near one covers about 277 of the 960 pixels in height,
    /// and the far one, scaled to 0.2 at depth 60, under 3. The two are far apart so that the exact
    /// switching size may change without breaking the test.
    /// </summary>
    [Fact]
    public void Small_far_round_parts_get_the_low_detail_and_near_large_ones_the_high()
    {
        var camera = LookingAlongZ();
        var near = Part("Near", new Vector3(0f, 0f, 3f), Color.White);
        near.Mesh = PrimitiveMesh.Sphere;
        var far = Part("Far", new Vector3(0f, 0f, 60f), Color.White);
        far.Mesh = PrimitiveMesh.Sphere;
        far.Transform.LocalScale = new Vector3(0.2f);

        var list = new DrawList();
        list.Build(camera, 1f, 960f);
        var details = list.Opaque.ToArray().ToDictionary(i => i.Renderer.Name, i => i.Detail);
        Assert.Equal(MeshDetail.High, details["Near"]);
        Assert.Equal(MeshDetail.Low, details["Far"]);
        // Low detail has to pay off: at most a third of the triangles of the high one.
        Assert.True(PrimitiveMeshes.Geometry(PrimitiveMesh.Sphere, MeshDetail.Low).TriangleCount * 3
                    <= PrimitiveMeshes.Geometry(PrimitiveMesh.Sphere, MeshDetail.High).TriangleCount);
    }

    [Fact]
    public void Building_a_list_again_allocates_nothing()
    {
        var camera = LookingAlongZ();
        // Every fourth part is see-through, 13 of the 50, so the buffers of both lists are filled
        // and sorted.
        for (var i = 0; i < 50; i++) Part($"P{i}", new Vector3(i % 7, i % 3, 5f + i), i % 4 == 0 ? new Color(1f, 1f, 1f, 0.5f) : Color.White);
        var list = new DrawList();
        // The first build may allocate while its buffers grow to fit. Only the ten builds after it
        // are measured, and they must reuse that storage.
        list.Build(camera, 1f, 960f);
        // Counts this thread's allocations only, so work on other threads cannot upset the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) list.Build(camera, 1f, 960f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Pairs each shape with each detail level from the enums themselves, so a value added later is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveMesh, MeshDetail> Primitives()
    {
        var data = new TheoryData<PrimitiveMesh, MeshDetail>();
        foreach (var kind in Enum.GetValues<PrimitiveMesh>())
        foreach (var detail in Enum.GetValues<MeshDetail>())
            data.Add(kind, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_triangles_face_outwards_and_fill_the_documented_box(PrimitiveMesh kind, MeshDetail detail)
    {
        var mesh = PrimitiveMeshes.Geometry(kind, detail);
        var box = PrimitiveMeshes.LocalBounds(kind);
        Assert.Equal(box.Min.X, mesh.LocalBounds.Min.X, 3);
        Assert.Equal(box.Max.Y, mesh.LocalBounds.Max.Y, 3);
        Assert.Equal(box.Max.Z, mesh.LocalBounds.Max.Z, 3);
        var idx = mesh.Indices;
        // Three indices form one triangle, so the loop goes in threes and i / 3 in the message is
        // the triangle's number.
        for (var i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = mesh.Positions[idx[i]], b = mesh.Positions[idx[i + 1]], c = mesh.Positions[idx[i + 2]];
            // The cross product points to the side the winding faces, and its length is twice the
            // area. A near-zero length has no usable direction, so such triangles are skipped.
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f) continue; // a sliver at a pole
            // Every shape is convex around its origin, flat ones face their normal.
            var outward = kind is PrimitiveMesh.Plane or PrimitiveMesh.Quad ? mesh.Normals[idx[i]] : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(cross, outward) > 0f, $"{kind} triangle {i / 3} faces inwards");
        }
    }
}

/// <summary>
/// Covers cameras that draw into a RenderTexture, both with no backend set and with one that
/// records its calls.
/// </summary>
[Collection(HostCollection.Name)]
public class RenderTargetTests
{
    /// <summary>
    /// Stands in for a real renderer: it notes the cameras in call order and returns four fixed
    /// bytes whatever the texture's size, so a test can tell that the pixels came from here.
    /// </summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<Camera> Rendered = new();
        public void RenderCamera(Camera camera) => Rendered.Add(camera);
        public byte[] ReadPixels(RenderTexture texture) => new byte[] { 1, 2, 3, 4 };
    }

    [Fact]
    public void A_camera_into_a_texture_is_never_the_main_one_and_renders_through_the_backend_when_asked()
    {
        TestHost.Create();
        var target = new RenderTexture(200, 100);
        var hints = new SceneObject("Hints Camera").AddComponent<Camera>();
        hints.TargetTexture = target;
        // The camera is enabled and the only one, so its target alone must keep it from being the
        // main one.
        Assert.Null(Camera.Main);
        // 200 / 100 = 2: the shape of the view comes from the texture and not from the screen.
        Assert.Equal(2f, hints.TargetAspect);

        // Headless there is nothing to draw with: the pixels are blank, of the target's size.
        hints.Render();
        Assert.Equal(200 * 100 * 4, target.ReadPixels().Length);
        Assert.All(target.ReadPixels(), b => Assert.Equal(0, b));
        Assert.Same(target.UiTexture, target.UiTexture);
        Assert.Equal((200, 100), (target.UiTexture.Width, target.UiTexture.Height));

        var backend = new RecordingBackend();
        // Set after the first Render, so that earlier call is not in the recorded list and exactly
        // one entry is expected.
        RenderBackend.Current = backend;
        hints.Render();
        Assert.Equal(new[] { hints }, backend.Rendered);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, target.ReadPixels());

        // Untagged and without a target, it becomes the main camera even though the other one was
        // created first.
        var screen = new SceneObject("Screen Camera").AddComponent<Camera>();
        Assert.Same(screen, Camera.Main);
        screen.Render(); // no target: refused, not drawn
        Assert.Single(backend.Rendered);
    }
}
