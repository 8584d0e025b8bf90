/*
 * Checks how answers from the native side travel back to the game. A FakeNative is installed in
 * place of the local one, and the tests raise its callbacks by hand, from a worker thread or
 * directly, then step a frame to have them delivered. Store answers are matched to their callers
 * by the request value read from LastRequest, so it has to be read after the frame that sends the
 * call and before the next call.
 */
using OrvaneKit;
using OrvaneKit.Native;

namespace Game.Tests.Services;

[Collection(HostCollection.Name)]
public class NativeCallbackTests
{
    [Fact]
    public void Answers_from_another_thread_reach_the_game_only_at_the_start_of_the_next_frame_on_the_main_thread()
    {
        using var kit = new KitSandbox();
        var native = new FakeNative { AdsAvailable = true, RuntimeInfo = "{" };
        ZQManager.Install(native);
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string What, int Thread)>();

        var updated = false;
        Orvane.init(new OrvaneConfig { remoteConfigUpdated = () => updated = true });
        Orvane.showRewarded("ad_rewarded_revive", r => seen.Add(("rewarded " + r, Environment.CurrentManagedThreadId)));
        Orvane.GetAvailableProducts(new[] { new ZQProductInfo { Id = "a" } },
            (products, _) => seen.Add(("products " + products!.Length, Environment.CurrentManagedThreadId)));
        kit.Host.Step(1f / 60f);
        var request = native.LastRequest;

        // Answers an ad, a store request, the configuration and the start-up state from a worker,
        // so four different routes are held to the same rule.
        native.AnswerFromWorker(
            cb => cb.OnRewardedClosed("ad_rewarded_revive", true),
            cb => cb.OnProductsFetched(request, new[] { new ZQProduct { Id = "a" } }, null),
            cb => cb.OnRemoteConfigReceived("{\"game_settings\":{\"levels_on_stage\":4}}"),
            cb => cb.OnInitStateChanged(EInitState.Done));

        // The worker has answered, but no frame has run since, so the game must see no change yet.
        Assert.Empty(seen);
        Assert.False(updated);
        Assert.False(Orvane.isInitialized);
        Assert.Equal(10, RemoteConfigWrapper.LevelsOnStage);

        kit.Host.Step(1f / 60f);
        // Sorted before comparing, so the test does not depend on which of the two callbacks runs
        // first.
        Assert.Equal(new[] { "products 1", "rewarded True" }, seen.Select(s => s.What).OrderBy(s => s));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        Assert.True(updated);
        Assert.True(Orvane.isInitialized);
        Assert.Equal(4, RemoteConfigWrapper.LevelsOnStage);
    }

    [Fact]
    public void A_store_answer_reaches_its_own_callback_once()
    {
        using var kit = new KitSandbox();
        var native = new FakeNative { AdsAvailable = true, RuntimeInfo = "{" };
        ZQManager.Install(native);
        var first = 0;
        var second = 0;
        Orvane.ConfirmPurchase(new ZQPurchasedProduct(), (_, _) => first++);
        kit.Host.Step(1f / 60f);
        var firstRequest = native.LastRequest;
        Orvane.ConfirmPurchase(new ZQPurchasedProduct(), (_, _) => second++);
        kit.Host.Step(1f / 60f);

        native.Callbacks.OnPurchaseConfirmed(firstRequest, true, null);
        // The same answer again, while the second request is still open: it must neither repeat
        // the first callback nor be handed to the second, hence (1, 0).
        native.Callbacks.OnPurchaseConfirmed(firstRequest, true, null);
        kit.Host.StepFrames(2);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void Runtime_information_that_does_not_parse_is_reported_and_read_as_an_empty_record()
    {
        using var kit = new KitSandbox();
        ZQManager.Install(new FakeNative { AdsAvailable = true, RuntimeInfo = "{" });
        using var log = Engine.Log.Capture();
        // A lone "{" cannot be parsed, so the read logs an error and gives a record whose version
        // is empty, not null.
        var info = Orvane.runtimeInfo;
        Assert.Equal("", info.version);
        Assert.Contains(log.Errors, e => e.Contains("RuntimeInfo message: ", StringComparison.Ordinal));
    }
}
