/*
 * Starts the kit with a local native side, readies a rewarded button and checks that one tap
 * starts one ad for the button's own place.
 */
using Engine;
using Engine.Scene;
using Game.Screens;
using Game.Tests.Services;
using OrvaneKit;
using OrvaneKit.Native;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class SimpleRewardedButtonHandlerTests
{
    [Fact]
    public void A_tap_on_a_ready_button_asks_the_kit_once_and_starts_the_ad()
    {
        using var kit = new KitSandbox();
        // The ad stays up until it is closed, so the native side can still be asked what it is
        // showing after OnTap returns.
        var native = new LocalNativeSide { AdsWaitForClose = true };
        ZQManager.Install(native);
        kit.StartKit();
        var button = new SceneObject("Get").AddComponent<SimpleRewardedButtonHandler>();
        button.Init("ad_rewarded_booster");
        // Past the kit's half second since the opening's question, before the button's own refresh.
        kit.Host.StepFrames(40);
        var started = 0;
        button.AdStarted += () => started++;
        using var log = Log.Capture();

        button.OnTap();

        Assert.Equal(1, started);
        Assert.Equal("ad_rewarded_booster", native.ShowingAd);
        Assert.True(native.ShowingRewarded);
        // The kit warns when availability is asked again too soon; no warning means the tap did
        // not repeat the question.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("IsRewardedAvailable", StringComparison.Ordinal));
    }
}
