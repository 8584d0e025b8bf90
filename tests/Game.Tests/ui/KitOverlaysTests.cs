/*
 * Checks the overlays that draw ads, store confirmations and the consent question on the canvas
 * and turn taps into answers. A request opens an overlay, the test taps a node found by its path
 * under it, and the requester's callback or the kit's state then shows the choice. Ads and the
 * kit's start are given further steps before the checks.
 */
using Engine.Scene;
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class KitOverlaysTests
{
    [Fact]
    public void At_the_window_an_ad_waits_for_its_close_and_a_rewarded_ad_closed_early_gives_no_reward()
    {
        using var ui = new ScreenSandbox();
        var overlays = KitOverlays.Install(SceneManager.ActiveScene)!;
        var results = new List<bool>();
        OrvaneWrapper.ShowRewarded("ad_rewarded_revive", results.Add);
        ui.Step(2);
        var ad = ScreenSandbox.Node(overlays, "Ad");
        Assert.True(ad.SceneObject.ActiveSelf);
        ui.Tap(overlays, "Ad/CloseButton");
        ui.Step(2);
        // An early close calls back with false instead of staying silent, so code waiting for the
        // video can continue.
        Assert.Equal(new[] { false }, results);
        Assert.False(ad.SceneObject.ActiveSelf);

        var closed = 0;
        OrvaneWrapper.ShowInterstitial("ad_interstitial_level_failed", () => closed++);
        ui.Step(2);
        Assert.False(ScreenSandbox.Node(overlays, "Ad/CloseButton").SceneObject.ActiveSelf); // not before its countdown
        ui.Run(1.5f);
        Assert.Equal(0, closed); // the countdown is over, and the ad waits for the player
        ui.Tap(overlays, "Ad/CloseButton");
        ui.Step(2);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_store_confirmation_is_answered_by_a_click_and_headless_prompts_answer_at_once()
    {
        using var ui = new ScreenSandbox();
        var overlays = KitOverlays.Install(SceneManager.ActiveScene)!;
        var answers = new List<bool>();
        // The hook is called directly, so just the prompt and its answer are tested, without a
        // purchase around them.
        ui.Native.PurchaseDialog!(new OrvaneKit.ZQProduct { Name = "Gears pack", LocalizedPrice = "$0.99" }, answers.Add);
        ui.Step(1);
        Assert.True(overlays.PromptOpen);
        Assert.Equal("Gears pack\n$0.99", ScreenSandbox.Node(overlays, "Prompt/Panel/Message").SceneObject.GetComponent<Engine.UI.Text>()!.Value);
        ui.Tap(overlays, "Prompt/Panel/No");
        Assert.Equal(new[] { false }, answers);
        Assert.False(overlays.PromptOpen);

        // This removes the purchase dialog and also lets ads end without a tap on their close
        // button.
        overlays.AnswerPromptsAtOnce();
        Assert.Null(ui.Native.PurchaseDialog);
        Assert.False(ui.Native.AdsWaitForClose);
    }

    [Fact]
    public void The_consent_prompt_holds_the_kit_s_start_until_the_player_answers()
    {
        // With overlaysFirst the sandbox brings its own overlays, so the prompt is already open
        // when the constructor returns and the kit has not started.
        using var ui = new ScreenSandbox(overlaysFirst: true);
        Assert.True(ui.Overlays!.PromptOpen);
        Assert.False(OrvaneKit.Orvane.isInitialized);
        ui.Tap(ui.Overlays, "Prompt/Panel/Yes");
        ui.Step(2);
        Assert.True(OrvaneKit.Orvane.isInitialized);
        Assert.False(ui.Overlays.PromptOpen);
    }
}
