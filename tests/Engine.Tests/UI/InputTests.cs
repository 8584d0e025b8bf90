/*
 * Drives touches through the headless platform, or straight into EventSystem.Process, and checks
 * which node reacts. A touch goes to the topmost node that catches pointers, and canvas groups,
 * masks and scroll views change what happens to it. Clicks are recorded by name in a list, so a
 * test sees both who was clicked and how often. Queued input takes effect only when the host steps
 * frames.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class InputTests
{
    [Fact]
    public void A_tap_reaches_the_topmost_catching_node_only()
    {
        var scene = new UiTestScene();
        var clicks = new List<string>();
        // Later siblings lie over earlier ones, so the order in which these nodes are created
        // decides who is on top.
        var below = scene.Button(scene.Root, "Below", Vector2.Zero, new Vector2(400f, 400f), clicks);
        var see = scene.Panel(scene.Root, "Glass", Vector2.Zero, new Vector2(800f, 800f), raycast: false); // drawn over, catches nothing
        scene.Tap(below.SceneObject.GetComponent<RectTransform>()!);
        Assert.Equal(new[] { "Below" }, clicks);

        // A full-screen blocker over it (a popup's backdrop) takes the tap, and nothing clicks.
        var blocker = scene.Panel(scene.Root, "Blocker", Vector2.Zero, new Vector2(2000f, 3000f));
        scene.Tap(below.SceneObject.GetComponent<RectTransform>()!);
        // The count is still the one from the first tap: the blocker, larger than the 1080 by 1920
        // canvas, swallowed the second.
        Assert.Single(clicks);

        // A group that lets pointers through makes the blocker transparent to taps.
        blocker.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        scene.Tap(below.SceneObject.GetComponent<RectTransform>()!);
        Assert.Equal(2, clicks.Count);
        _ = see;
    }

    [Fact]
    public void A_branch_that_is_not_interactable_takes_no_input_and_still_blocks()
    {
        var scene = new UiTestScene();
        var clicks = new List<string>();
        var below = scene.Button(scene.Root, "Below", Vector2.Zero, new Vector2(600f, 600f), clicks);
        var screen = UiNode.Stretched("ClosingScreen", scene.Root);
        var over = scene.Button(screen, "Over", Vector2.Zero, new Vector2(300f, 300f), clicks);
        screen.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        scene.Tap(over.SceneObject.GetComponent<RectTransform>()!);
        // Empty means two things: the disabled button did not click, and the tap did not fall
        // through to Below, which lies under the same point.
        Assert.Empty(clicks);
        Assert.False(over.IsInteractable());

        over.Interactable = true;
        screen.SceneObject.GetComponent<CanvasGroup>()!.Interactable = true;
        // Now the group allows input and only the button's own flag forbids it. Either flag alone
        // has to be enough to stop the click.
        over.Interactable = false;
        scene.Tap(over.SceneObject.GetComponent<RectTransform>()!);
        Assert.Empty(clicks);
        _ = below;
    }

    [Fact]
    public void A_release_elsewhere_or_a_drag_is_not_a_click_and_a_drag_scrolls()
    {
        var scene = new UiTestScene();
        var clicks = new List<string>();
        var viewport = scene.Panel(scene.Root, "Viewport", Vector2.Zero, new Vector2(600f, 600f));
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        var content = UiNode.Create("Content", viewport.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 1600f));
        // Content is 1600 tall in a 600 tall viewport, which leaves 1000 units of travel, or 500
        // either way from the centre.
        scroll.Content = content;
        var item = scene.Button(content, "Item", Vector2.Zero, new Vector2(300f, 200f), clicks);
        var start = scene.ScreenPointOf(item.SceneObject.GetComponent<RectTransform>()!);

        // Press, move and release are queued separately and matched by three frames, so the drag
        // is seen before the release. The touch starts on the button, yet its movement has to
        // reach the scroll view around it.
        scene.Platform.QueueInput(s => s.Touches.Add(new Touch(0, start, Vector2.Zero, TouchPhase.Began)));
        scene.Platform.QueueInput(s => s.Touches.Add(new Touch(0, start + new Vector2(0f, 60f), new Vector2(0f, 60f), TouchPhase.Moved)));
        scene.Platform.QueueInput(s => s.Touches.Add(new Touch(0, start + new Vector2(0f, 60f), Vector2.Zero, TouchPhase.Ended)));
        scene.Host.StepFrames(3);
        Assert.Empty(clicks);
        // 60 pixels are 120 canvas units at this scale; the bound of 50 leaves room for a drag
        // threshold or easing.
        Assert.True(content.AnchoredPosition.Y > 50f, $"content at {content.AnchoredPosition}");

        // The mask clips: a node scrolled out of the viewport cannot be hit there.
        content.AnchoredPosition = new Vector2(0f, 500f);
        scroll.RestPosition = Vector2.Zero;
        scene.Canvas.UpdateLayout(540, 960);
        var outside = scene.ScreenPointOf(item.SceneObject.GetComponent<RectTransform>()!);
        // Only a hit on Item fails here; no hit, or a hit on another node, turns into null and
        // passes.
        Assert.Null(scene.Canvas.Raycast(scene.Canvas.ScreenToCanvas(outside)) is { } hit && hit.Name == "Item" ? hit : null);
    }

    [Fact]
    public void A_finger_dragging_a_scroll_view_frame_after_frame_allocates_nothing()
    {
        var scene = new UiTestScene();
        var viewport = scene.Panel(scene.Root, "Viewport", Vector2.Zero, new Vector2(600f, 600f));
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        var content = UiNode.Create("Content", viewport.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 1600f));
        scroll.Content = content;
        var start = scene.ScreenPointOf(viewport.RectTransform);
        // Calling Process directly leaves the host's frame work out of the measurement. The press
        // must come first, so that the moves below continue a held touch.
        EventSystem.Process(new[] { new Touch(0, start, Vector2.Zero, TouchPhase.Began) });
        // Both arrays are made before measuring, so the test's own allocations are not counted.
        // The two moves cancel out, so a batch ends with the finger where it began.
        var up = new[] { new Touch(0, start + new Vector2(0f, 40f), new Vector2(0f, 40f), TouchPhase.Moved) };
        var down = new[] { new Touch(0, start, new Vector2(0f, -40f), TouchPhase.Moved) };

        // A steady per-frame allocation shows in every batch; a one-off of the runtime's shows in one at most.
        long Batch()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                EventSystem.Process(up);
                EventSystem.Process(down);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // An unmeasured warm-up, so that first-call costs such as compilation and growing buffers
        // fall outside the three measured batches.
        Batch();
        var batches = new[] { Batch(), Batch(), Batch() };
        Assert.Equal(0, batches.Min());
        // The touch was never ended, so pointer 0 still counts as over the UI.
        Assert.True(EventSystem.IsPointerOverUi(0));
    }

    [Fact]
    public void Run_time_listeners_go_and_template_bindings_stay_and_dead_owners_are_dropped()
    {
        var scene = new UiTestScene();
        var button = scene.Panel(scene.Root, "Button", Vector2.Zero, new Vector2(100f, 100f)).SceneObject.AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddPersistentListener(() => calls.Add("template"));
        button.OnClick.AddListener(() => calls.Add("run-time"));
        button.Click();
        button.OnClick.RemoveAllListeners();
        button.Click();
        // The first click calls the persistent listener and then the run-time one; after the
        // removal only the persistent one answers.
        Assert.Equal(new[] { "template", "run-time", "template" }, calls);

        var owner = new Engine.Scene.SceneObject("Owner").AddComponent<Recorder>();
        // Passing the method itself makes the component the delegate's target, whereas the lambdas
        // above have no component as theirs.
        button.OnClick.AddListener(owner.Hear);
        Engine.Scene.SceneObject.DestroyImmediate(owner.SceneObject);
        button.Click();
        Assert.Equal(0, owner.Heard);
        // The persistent listener is still attached, so zero also shows that RuntimeCount leaves
        // it out.
        Assert.Equal(0, button.OnClick.RuntimeCount);
    }

    [Fact]
    public void A_held_button_shrinks_and_comes_back()
    {
        var scene = new UiTestScene();
        var button = scene.Panel(scene.Root, "Button", Vector2.Zero, new Vector2(300f, 300f)).SceneObject.AddComponent<Button>();
        button.PressedScale = 0.9f;
        var at = scene.ScreenPointOf(button.SceneObject.GetComponent<RectTransform>()!);
        scene.Platform.QueueInput(s => s.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Began)));
        scene.Host.StepFrames(1);
        // One frame is enough for the full pressed scale, and one more after the release for the
        // way back.
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 4);
        scene.Platform.QueueInput(s => s.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Ended)));
        scene.Host.StepFrames(1);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
    }

    private sealed class Recorder : Engine.Scene.Component
    {
        /// <summary>
        /// Stays readable after the component is destroyed, since the managed object lives on; that
        /// lets the test prove Hear was not called.
        /// </summary>
        public int Heard { get; private set; }
        public void Hear() => Heard++;
    }
}
