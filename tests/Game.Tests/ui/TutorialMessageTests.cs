/*
 * Checks where tutorial messages and hints stand on the canvas and what makes them go away.
 * Placement tests add a main camera first, then give a world point to Init or PlaceOver and read
 * the anchored positions. Lifetime tests step frames around the moment a hint is due to expire.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Content;
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class TutorialMessageTests
{
    /// <summary>
    /// Gives the world points something to be projected through, so it has to exist before Init or
    /// PlaceOver is called. The pose stays at its default, where a point at x = 0, y = 0 falls in
    /// the middle of the view.
    /// </summary>
    private static Engine.Rendering.Camera MainCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        return obj.AddComponent<Engine.Rendering.Camera>();
    }

    [Fact]
    public void A_point_in_the_middle_of_the_view_puts_the_text_at_the_centre_and_only_hide_closes_a_message_without_tap_close()
    {
        using var ui = new ScreenSandbox();
        MainCamera();
        var message = ui.Show<TutorialMessage>(UIScreens.TutorialMessage);
        message.Init(new Vector3(0f, 0f, 10f), "Shoot the barrel", closeOnClick: false);
        Assert.True(message.TutorialPositionAnchor!.AnchoredPosition.Length() < 0.01f);
        Assert.Equal("Shoot the barrel", message.TutorialText!.Value);

        // A tap anywhere and the back key are both tried, since either would close a message
        // opened with closeOnClick.
        ui.Platform.QueueTap(new Vector2(100f, 100f));
        ui.Step(2);
        ui.Back();
        Assert.False(message.IsClosing);
        ui.Manager.Hide(UIScreens.TutorialMessage);
        // No frame is stepped after Hide, so the message has to be unregistered at once.
        Assert.False(ui.Manager.IsScreenShown(UIScreens.TutorialMessage));

        var tapped = ui.Show<TutorialMessage>(UIScreens.TutorialMessage);
        tapped.Init(new Vector3(0f, 0f, 10f), "Tap", closeOnClick: true);
        ui.Platform.QueueTap(new Vector2(100f, 100f));
        ui.Step(2);
        Assert.False(ui.Manager.IsScreenShown(UIScreens.TutorialMessage));
    }

    [Theory]
    [InlineData(GameHint.HintType.Checkpoint, "Show2")]
    [InlineData(GameHint.HintType.Rampage, "Show2")]
    [InlineData(GameHint.HintType.HostageTutorial, "ShowHostage")]
    [InlineData(GameHint.HintType.SingleKill, "Show")]
    public void A_hint_fires_its_trigger_and_one_with_a_lifetime_goes_once_after_it(GameHint.HintType type, string trigger)
    {
        using var ui = new ScreenSandbox();
        var obj = Engine.Resources.AssetStore.Instantiate(UiTemplates.GameHintPath)!;
        obj.Transform.SetParent(ui.Canvas.Transform, false);
        var hint = obj.GetComponent<GameHint>()!;
        var gone = 0;
        hint.OnHintDestroyed += _ => gone++;
        hint.Show(type, null, 10f, preserveWorldPosition: false, Vector3.Zero);
        // Read before any frame runs, while the trigger is still pending and the animator has not
        // had a chance to use it up.
        Assert.True(hint.Animator!.GetTrigger(trigger));
        Assert.Equal(type, hint.CurrentType);
        // The lifetime given above is 10 seconds. The checks fall at about 9.5 and 10.5, half a
        // second to each side, so frame rounding cannot decide the result. The counter, unlike a
        // flag, would also show a second notification.
        ui.Run(9.5f);
        Assert.Equal(0, gone);
        ui.Run(1f);
        Assert.Equal(1, gone);
        Assert.True(obj.IsDestroyed);
    }

    [Theory]
    [InlineData(-4f)]
    [InlineData(4f)]
    public void A_message_and_a_hint_over_a_point_at_the_screen_edge_stay_whole_on_the_screen(float x)
    {
        using var ui = new ScreenSandbox();
        MainCamera();
        var message = ui.Show<TutorialMessage>(UIScreens.TutorialMessage);
        message.Init(new Vector3(x, 0f, 10f), "Shoot the barrel", closeOnClick: false);
        var width = ui.Canvas.Size.X;
        var plate = message.TutorialText!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        // The plate's offset is relative to the anchor, so the two are added to get its place on
        // the canvas, measured from the centre.
        var plateX = message.TutorialPositionAnchor!.AnchoredPosition.X + plate.AnchoredPosition.X;
        // The farthest the plate's centre may go while its edge keeps the margin. For example, a
        // canvas 1080 wide, a plate 600 wide and a margin of 20 would give 540 - 300 - 20 = 220 to
        // either side.
        var inner = width / 2f - plate.SizeDelta.X / 2f - TutorialMessage.EdgeMargin;
        Assert.InRange(plateX, -inner - 0.5f, inner + 0.5f); // whole, and clear of the edge
        // Shows that the point really lies too far out for a plate centred on it, so the range
        // check above passes only because the plate was shifted back while the anchor was not.
        Assert.True(Math.Abs(message.TutorialPositionAnchor.AnchoredPosition.X) > width / 2f - plate.SizeDelta.X / 2f, "the ring itself stays over the point");

        var obj = Engine.Resources.AssetStore.Instantiate(UiTemplates.GameHintPath)!;
        obj.Transform.SetParent(ui.Canvas.Transform, false);
        obj.GetComponent<GameHint>()!.PlaceOver(new Vector3(x, 0f, 10f));
        var hint = obj.GetComponent<RectTransform>()!;
        // A hint has no separate anchor: the whole object is moved inwards, so its own width sets
        // the limit.
        var hintInner = width / 2f - hint.SizeDelta.X / 2f - TutorialMessage.EdgeMargin;
        Assert.InRange(hint.AnchoredPosition.X, -hintInner - 0.5f, hintInner + 0.5f);
    }
}
