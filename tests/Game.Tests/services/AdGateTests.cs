/*
 * Checks OrvaneWrapper, which decides whether an interstitial or rewarded ad is requested and when
 * the caller's callback runs. The constructor installs a fake native side and finishes the kit's
 * start-up; each test then sets the fake's answers, makes a request and steps frames so that
 * queued callbacks arrive. The last test covers the version string, which combines the runtime
 * version with the remote test segment.
 */
using Engine;
using OrvaneKit;
using OrvaneKit.Native;

namespace Game.Tests.Services;

/// <summary>The ad gate: whether an ad is asked for, and that the caller always hears back exactly once.</summary>
[Collection(HostCollection.Name)]
public sealed class AdGateTests : IDisposable
{
    private const string Place = OrvaneApp.AD_INTERSTITIAL_LEVEL_COMPLETED;

    private readonly KitSandbox _kit = new();
    private readonly FakeNative _native = new() { RuntimeInfo = "{\"version\":\"1.2.3\"}" };

    public AdGateTests()
    {
        // The fake has to be installed before init, which talks to the native side. The answer
        // comes from a worker thread, so frames must run before the kit counts as started.
        ZQManager.Install(_native);
        Orvane.init(new OrvaneConfig { appKey = "testkey" });
        _native.AnswerFromWorker(cb => cb.OnInitStateChanged(EInitState.Done));
        _kit.Host.StepFrames(2);
        GlobalSettings.NoAdsMode = false;
    }

    public void Dispose()
    {
        GlobalSettings.NoAdsMode = false;
        _kit.Dispose();
    }

    /// <summary>
    /// Premium returns true without an ad or an offer report, and an unavailable ad returns false.
    /// No-ads mode returns true and still reports the offer. The last row is the one where an ad is
    /// really shown.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, false, "Interstitial doesn't show for Premium")]
    [InlineData(false, false, false, false, false, "Interstitial is not available")]
    [InlineData(false, true, true, true, true, null)]
    [InlineData(false, true, false, true, true, "Interstitial result True")]
    public void An_interstitial_request_calls_back_once_and_reports_the_offer_only_when_asked_for(
        bool premium, bool available, bool noAds, bool expected, bool offered, string? message)
    {
        _native.Premium = premium;
        _native.AdsAvailable = available;
        GlobalSettings.NoAdsMode = noAds;
        var calls = 0;
        using var log = Log.Capture();

        var result = OrvaneWrapper.ShowInterstitial(Place, () => calls++);
        // Just the real show waits for the native side to close the ad. In the other rows the gate
        // calls back by itself, and a close sent here could hide a missing callback.
        if (result && !noAds && !premium) _native.Callbacks.OnInterstitialClosed(Place);
        _kit.Host.StepFrames(2);

        Assert.Equal(expected, result);
        Assert.Equal(1, calls);
        _kit.Host.StepFrames(1);
        Assert.Equal(offered, _native.CallNames.Contains("trackInterstitialOffer"));
        if (message != null) Assert.Contains(log.Entries, e => e.Message == message);
    }

    [Fact]
    public void A_show_the_kit_cannot_start_calls_back_from_the_gate_once()
    {
        _native.AdsAvailable = true;
        // The ad counts as available but the show fails to start, so no close event will come and
        // the gate has to call back itself.
        _native.InterstitialStarts = false;
        var calls = 0;

        var result = OrvaneWrapper.ShowInterstitial(Place, () => calls++);
        _kit.Host.StepFrames(2);

        Assert.False(result);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Availability is checked before no-ads mode: without a video the callback never runs, even
    /// with no-ads on. No frames are stepped, so the grant in the last row must arrive within the
    /// call itself.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1)]
    public void A_rewarded_request_without_a_video_is_silent_and_no_ads_grants_at_once(bool available, bool noAds, int expectedCalls)
    {
        _native.AdsAvailable = available;
        GlobalSettings.NoAdsMode = noAds;
        var results = new List<bool>();

        OrvaneWrapper.ShowRewarded(OrvaneApp.AD_VIDEO_REVIVE, results.Add);

        Assert.Equal(expectedCalls, results.Count);
        Assert.All(results, Assert.True);
    }

    /// <summary>
    /// The base version comes from RuntimeInfo. Segment 0 means no suffix, while segment 2 turns
    /// 1.2.3 into 1.2.3.2.
    /// </summary>
    [Theory]
    [InlineData(0, "1.2.3")]
    [InlineData(2, "1.2.3.2")]
    public void The_version_carries_the_test_segment_when_there_is_one(int segment, string expected)
    {
        _native.AnswerFromWorker(cb => cb.OnRemoteConfigReceived("{\"runtime\":{\"segment\":" + segment + "}}"));
        _kit.Host.StepFrames(2);

        Assert.Equal(expected, OrvaneWrapper.GetAppVersionWithABTest());
    }
}
