/*
 * Covers the state that drawing reads: the registry of live renderers, world bounds, fog and
 * ambient settings, text size in pixels and colour bytes. Each test but the last creates a fresh
 * host, changes objects or static settings, and reads the result back. The registry test also
 * steps the host and loads a scene, since destruction and unloading have to empty the list too.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public class RenderingStateTests
{
    /// <summary>
    /// Copies the registry by index, so a test can sort and compare the result without touching the
    /// live list.
    /// </summary>
    private static List<MeshRenderer> Drawn()
    {
        var list = new List<MeshRenderer>();
        for (var i = 0; i < RenderRegistry.Renderers.Count; i++) list.Add(RenderRegistry.Renderers[i]);
        return list;
    }

    [Fact]
    public void Only_live_renderers_are_drawn_and_destroyed_or_unloaded_ones_leave_the_list()
    {
        var (host, _) = TestHost.Create();
        var renderers = Enumerable.Range(0, 5).Select(i => new SceneObject($"R{i}").AddComponent<MeshRenderer>()).ToList();
        Assert.Equal(5, Drawn().Count);

        // Three ways out of the list: disabling the component, switching off its object and
        // destroying the object. The destroyed one waits for the frame step below.
        renderers[1].Enabled = false;
        renderers[3].SceneObject.SetActive(false);
        SceneObject.Destroy(renderers[0].SceneObject);
        host.Step(1f / 60f); // destruction happens at the end of the frame
        // Sorted by name because removal may reorder the registry; only membership is checked.
        Assert.Equal(new[] { renderers[2], renderers[4] }, Drawn().OrderBy(r => r.Name));

        // Removal in the middle moved another renderer into the gap: it must still come and go correctly.
        renderers[4].Enabled = false;
        renderers[1].Enabled = true;
        Assert.Equal(new[] { renderers[1], renderers[2] }, Drawn().OrderBy(r => r.Name));

        SceneManager.Register("Empty", _ => { });
        // Nothing is destroyed by hand here: the scene switch alone must take the remaining
        // renderers out.
        SceneManager.LoadSceneNow("Empty");
        Assert.Empty(Drawn());
    }

    /// <summary>
    /// The three numbers are the mesh's size at scale 1. Under the scale (2, 3, 4) a cylinder of 1
    /// x 2 x 1 gives 2 x 6 x 4, and a plane gives 20 x 0 x 40.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveMesh.Plane, 10f, 0f, 10f)]
    public void Bounds_are_the_unit_primitive_scaled_and_placed_by_the_transform(PrimitiveMesh mesh, float x, float y, float z)
    {
        TestHost.Create();
        var obj = new SceneObject("Box");
        obj.Transform.Position = new Vector3(4f, 5f, 6f);
        obj.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        Assert.Equal(new Vector3(4f, 5f, 6f), r.Bounds.Center);
        Assert.Equal(new Vector3(2f * x, 3f * y, 4f * z), r.Bounds.Size);
    }

    [Fact]
    public void Bounds_of_a_turned_child_enclose_the_turned_box()
    {
        TestHost.Create();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        var r = child.AddComponent<MeshRenderer>();

        var b = r.Bounds;
        // The parent's scale applies to the child's offset as well: local x 1 becomes world x 2.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), b.Center) < 1e-4f);
        // A 2-unit cube turned 45 degrees about Y spans its diagonal in X and Z.
        Assert.Equal(2f * MathF.Sqrt(2f), b.Size.X, 3);
        // Turning about Y leaves the height alone, so it stays at the parent's scale of 2.
        Assert.Equal(2f, b.Size.Y, 3);
        Assert.Equal(2f * MathF.Sqrt(2f), b.Size.Z, 3);
    }

    [Fact]
    public void A_fresh_start_restores_the_fog_and_ambient_defaults()
    {
        TestHost.Create();
        // Read before anything is changed, so it holds the default that the reset must bring back.
        var ambient = RenderSettings.AmbientColor;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogStart = 10f;
        RenderSettings.FogEnd = 20f;
        RenderSettings.FogColor = Color.Red;
        RenderSettings.AmbientColor = Color.Black;

        GameHost.ResetAll();
        Assert.False(RenderSettings.FogEnabled);
        Assert.Equal(0f, RenderSettings.FogStart);
        Assert.Equal(300f, RenderSettings.FogEnd);
        Assert.NotEqual(Color.Red, RenderSettings.FogColor);
        Assert.Equal(ambient, RenderSettings.AmbientColor);
    }

    /// <summary>
    /// Font sizes are meant for a screen 960 pixels high: 40 at 1920 gives 40 * 1920 / 960 = 80.
    /// Size 2 at height 100 works out at about 0.2 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(32f, 960, 32)]
    [InlineData(32f, 480, 16)]
    [InlineData(40f, 1920, 80)]
    [InlineData(2f, 100, 1)] // never vanishes on a tiny window
    public void Text_size_scales_with_the_screen_height(float size, int screenHeight, int pixels)
    {
        TestHost.Create();
        var text = new SceneObject("Text").AddComponent<ScreenText>();
        text.FontSize = size;
        Assert.Equal(pixels, text.PixelSize(screenHeight));
    }

    /// <summary>
    /// 0.5 * 255 = 127.5, which becomes 128; values outside 0 to 1 end at 0 or 255.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(1.5f, 255)]
    public void Colour_bytes_are_rounded_and_clamped(float channel, byte expected)
    {
        Assert.Equal(expected, new Color(channel, channel, channel, channel).ToBytes().R);
    }
}
