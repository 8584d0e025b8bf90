/*
 * Checks how canvas size, anchors, pivots, insets and layout groups turn into positions. Each test
 * builds nodes, calls Canvas.UpdateLayout and only then reads rectangles, because changes to a
 * node show up in canvas space after a layout pass. Canvas coordinates start at the bottom-left
 * with Y upwards, while a node's Rect is measured from its own pivot.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class RectLayoutTests
{
    /// <summary>
    /// Compares by distance, since scaling and rotating in floats leaves small rounding errors.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(540, 960)]   // the reference's own shape
    [InlineData(960, 540)]   // landscape
    [InlineData(1080, 1920)]
    [InlineData(400, 1200)]  // a tall phone
    [InlineData(2000, 700)]
    public void The_portrait_reference_always_fits_the_window_whole(int width, int height)
    {
        var scene = new UiTestScene(width, height);
        scene.Canvas.UpdateLayout(width, height);
        var size = scene.Canvas.Size;
        // The smaller of width / 1080 and height / 1920 sets the scale, so the other side gains
        // units. For 400 x 1200 that is 0.370, giving a canvas of 1080 x 3240; for 960 x 540 it is
        // 0.28125, giving about 3413 x 1920.
        Assert.True(size.X >= 1079.9f && size.Y >= 1919.9f, $"canvas {size}");
        Assert.True(MathF.Abs(size.X - 1080f) < 0.1f || MathF.Abs(size.Y - 1920f) < 0.1f); // one side matches the reference
        Assert.Equal(width, size.X * scene.Canvas.ScaleFactor, 2);

        // A node anchored to the top-right corner stays inside the window.
        var corner = UiNode.Create("Corner", scene.Root, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(300f, 100f));
        scene.Canvas.UpdateLayout(width, height);
        var topRight = scene.Canvas.CanvasToScreen(corner.LocalToCanvas(corner.Rect.Max));
        Assert.InRange(topRight.X, 0f, width);
        Assert.InRange(topRight.Y, 0f, height);
    }

    [Fact]
    public void Anchors_pivot_size_scale_and_rotation_place_a_node()
    {
        var scene = new UiTestScene(540, 960); // canvas 1080 x 1920
        var panel = UiNode.Create("Panel", scene.Root.Transform);
        panel.AnchorMin = new Vector2(0f, 0f);
        panel.AnchorMax = new Vector2(1f, 0.5f);
        panel.Pivot = new Vector2(0f, 0f);
        panel.SizeDelta = new Vector2(-100f, -60f);
        panel.AnchoredPosition = new Vector2(50f, 30f);
        var child = UiNode.Create("Child", panel, new Vector2(1f, 1f), Vector2.Zero, new Vector2(200f, 100f));
        scene.Canvas.UpdateLayout(540, 960);

        // Size is the anchored share of the parent plus SizeDelta: 1080 - 100 = 980 wide and 960 -
        // 60 = 900 high.
        Assert.Equal(new UiRect(0f, 0f, 980f, 900f), panel.Rect);
        Near(new Vector2(50f, 30f), panel.CanvasPosition);
        Near(new Vector2(1030f, 930f), child.LocalToCanvas(child.Rect.Max)); // pinned to the panel's top-right corner

        child.Transform.LocalScale = new Vector3(-1f, 2f, 1f); // mirrored about its pivot, twice as tall
        scene.Canvas.UpdateLayout(540, 960);
        // With its pivot at the top-right, the child's Rect.Min is (-200, -100). Scaling makes it
        // (200, -200), and adding the pivot at (1030, 930) gives (1230, 730).
        Near(new Vector2(1230f, 730f), child.LocalToCanvas(child.Rect.Min));

        child.Transform.LocalScale = Vector3.One;
        child.Rotation = 90f;
        scene.Canvas.UpdateLayout(540, 960);
        // A quarter turn anticlockwise takes (x, y) to (-y, x), so (-200, -100) becomes (100,
        // -200) from the pivot.
        Near(new Vector2(1030f + 100f, 930f - 200f), child.LocalToCanvas(child.Rect.Min));
        Assert.Equal(90f, child.Rotation, 3);
    }

    [Fact]
    public void Stretching_with_insets_and_inactive_branches()
    {
        var scene = new UiTestScene();
        var inset = UiNode.Stretched("Inset", scene.Root, left: 10f, bottom: 20f, right: 30f, top: 40f);
        var hidden = UiNode.Create("Hidden", inset, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        hidden.SceneObject.SetActive(false);
        scene.Canvas.UpdateLayout(540, 960);
        Near(new Vector2(10f, 20f), inset.LocalToCanvas(inset.Rect.Min));
        // The right and top insets count inwards from the far edges: 1080 - 30 and 1920 - 40.
        Near(new Vector2(1050f, 1880f), inset.LocalToCanvas(inset.Rect.Max));
        Assert.Equal(-1, hidden.LayoutStamp); // an inactive branch is not laid out
        Assert.Same(hidden.Transform, scene.Root.Transform.Find("Inset/Hidden"));
    }

    [Fact]
    public void A_layout_group_lines_children_up_centred()
    {
        var scene = new UiTestScene();
        var row = UiNode.Create("Row", scene.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 50f));
        row.SceneObject.AddComponent<LayoutGroup>().Spacing = 10f;
        var dots = Enumerable.Range(0, 3).Select(i => UiNode.Create("Dot" + i, row, Vector2.Zero, Vector2.Zero, new Vector2(40f, 40f))).ToArray();
        scene.Canvas.UpdateLayout(540, 960);
        // Three dots of 40 and two gaps of 10 take 140, so the row starts at -70 and the first
        // centre is at -70 + 20 = -50.
        Assert.Equal(new[] { -50f, 0f, 50f }, dots.Select(d => d.AnchoredPosition.X));
    }
}
