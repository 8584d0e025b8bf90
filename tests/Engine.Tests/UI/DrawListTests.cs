/*
 * Builds small UI trees in a UiTestScene and checks the command list that UiSystem.BuildDrawList
 * makes of them for a 540 by 960 window. The canvas is then 1080 by 1920 units, so canvas lengths
 * halve into pixels. Commands follow tree order, which lets the tests address them by index. The
 * shared collection keeps these tests from running beside others that use the same UI statics.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class DrawListTests
{
    [Fact]
    public void The_draw_list_follows_the_tree_with_group_alpha_clips_and_glyphs()
    {
        var scene = new UiTestScene();
        var panel = scene.Panel(scene.Root, "Panel", Vector2.Zero, new Vector2(400f, 400f));
        // Group alpha reaches the panel's own quad and the label's glyphs beneath it, so both read
        // 0.5 though neither colour was set.
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<RectMask>();
        var label = UiNode.Stretched("Label", panel.RectTransform).SceneObject.AddComponent<Text>();
        label.Value = "Hi";
        var hidden = scene.Panel(scene.Root, "Hidden", Vector2.Zero, new Vector2(10f, 10f));
        // An inactive node must add no command; a stray quad would break the exact sequence
        // expected below.
        hidden.SceneObject.SetActive(false);

        var list = UiSystem.BuildDrawList(540, 960);
        var kinds = list.Commands.ToArray().Select(c => c.Kind).ToArray();
        Assert.Equal(new[] { UiDrawKind.Quad, UiDrawKind.PushClip, UiDrawKind.Glyph, UiDrawKind.Glyph, UiDrawKind.PopClip }, kinds);
        Assert.Equal(0.5f, list[0].Color.A, 3);
        Assert.Equal(0.5f, list[2].Color.A, 3);
        // 400 canvas units are 200 pixels on a 540-wide window; the clip sits in the middle.
        Assert.Equal(new Vector2(170f, 380f), list[1].A);
        Assert.Equal(new Vector2(370f, 580f), list[1].B);
    }

    [Fact]
    public void A_filled_image_shows_its_share_from_the_left()
    {
        var scene = new UiTestScene();
        var bar = scene.Panel(scene.Root, "Bar", Vector2.Zero, new Vector2(400f, 40f));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        var list = UiSystem.BuildDrawList(540, 960);
        Assert.Equal(1, list.Count);
        Assert.Equal(50f, list[0].B.X - list[0].A.X, 3); // a quarter of 200 pixels
    }

    [Fact]
    public void Sparks_draw_one_quad_each_while_they_live()
    {
        var scene = new UiTestScene();
        var node = UiNode.Create("Sparks", scene.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var sparks = node.SceneObject.AddComponent<UiParticles>();
        sparks.Capacity = 8;
        sparks.Lifetime = 0.5f;
        sparks.Emit(12); // more than it can hold
        Assert.Equal(8, sparks.AliveCount);
        scene.Host.StepFrames(1);
        Assert.Equal(8, UiSystem.BuildDrawList(540, 960).Count);
        // These frames have to outlast the 0.5 second lifetime. The node carries no other graphic,
        // so the list empties together with the sparks.
        scene.Host.StepFrames(40);
        Assert.Equal(0, sparks.AliveCount);
        Assert.Equal(0, UiSystem.BuildDrawList(540, 960).Count);
    }

    [Fact]
    public void A_raw_image_shows_a_camera_target()
    {
        var scene = new UiTestScene();
        var target = new Engine.Rendering.RenderTexture(256, 128);
        var node = UiNode.Create("Preview", scene.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(512f, 256f));
        node.SceneObject.AddComponent<RawImage>().Source = target;
        var list = UiSystem.BuildDrawList(540, 960);
        Assert.Equal(1, list.Count);
        Assert.Same(target, list[0].Target);
        // The rectangle is in the target's own texels, all 256 by 128 of them, whatever size the
        // node has.
        Assert.Equal(new Vector4(0f, 0f, 256f, 128f), list[0].Uv);
    }
}
