/*
 * Steps a test host frame by frame to check the timing of a SceneLoader switch: fade out, load,
 * one skipped frame, fade in, removal. The constructor registers a small GameplayScene whose
 * builder counts its runs, so _builds shows the exact frame of the load. SceneLoader keeps static
 * state, so it is reset before and after each test.
 */
using Engine;
using Engine.Scene;
using Game.Content;

namespace Game.Tests.Core;

[Collection(HostCollection.Name)]
public sealed class SceneLoaderTests : IDisposable
{
    private readonly Engine.Hosting.GameHost _host;
    private int _builds;

    public SceneLoaderTests()
    {
        (_host, _) = TestHost.Create();
        SceneLoader.Reset();
        ContentTemplates.RegisterAll();
        SceneManager.Register("GameplayScene", s => { _builds++; new SceneObject("Marker", s); });
    }

    public void Dispose() => SceneLoader.Reset();

    /// <summary>
    /// First throws when no loader exists, so call this only while a switch is running.
    /// </summary>
    private static SceneLoader Fader() => SceneManager.PersistentScene.RootObjects
        .Select(o => o.GetComponent<SceneLoader>()).First(l => l != null)!;

    [Fact]
    public void A_switch_fades_out_loads_skips_a_frame_fades_in_and_cleans_up()
    {
        using var log = Log.Capture();
        var called = false;
        SceneLoader.Load("GameplayScene", 0.1f, () => called = SceneLoader.IsActive && _builds == 0);
        Assert.True(called); // the callback runs at once, before any fade or load

        _host.StepFrames(5); // 5 x 1/60 s is under 0.1 s
        Assert.Equal(0, _builds);
        // Five frames last 0.083 s, which is 0.83 of the 0.1 s fade.
        Assert.InRange(Fader().CurrentColor.A, 0.8f, 0.9f);

        // The sixth frame reaches 0.1 s, but float rounding may need one more, so the loop waits
        // for the load and stops after 20 tries.
        var frames = 0;
        while (_builds == 0 && frames++ < 20) _host.Step(1f / 60f); // the scene loads at the end of the last fade-out frame
        Assert.Equal(1, _builds);
        Assert.Equal(1f, Fader().CurrentColor.A);
        _host.Step(1f / 60f); // the new scene's first frame is skipped
        Assert.Equal(1f, Fader().CurrentColor.A);
        _host.Step(1f / 60f);
        Assert.True(Fader().CurrentColor.A < 1f);

        _host.StepFrames(8);
        Assert.False(SceneLoader.IsActive);
        Assert.DoesNotContain(SceneManager.PersistentScene.RootObjects, o => o.GetComponent<SceneLoader>() != null);
        Assert.NotNull(SceneManager.ActiveScene.Find("Marker"));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Scene loading time: ", StringComparison.Ordinal));
        Assert.Equal(1, _builds);
    }

    [Fact]
    public void A_long_frame_moves_the_fade_by_at_most_35_milliseconds()
    {
        SceneLoader.Load("GameplayScene", 0.4f, null);
        // Uncapped, 0.5 s would complete the 0.4 s fade at once. With the cap, alpha is 0.035 /
        // 0.4 = 0.0875.
        _host.Step(0.5f);
        Assert.Equal(0.035f / 0.4f, Fader().CurrentColor.A, 4);
    }

    [Fact]
    public void A_zero_fade_loads_on_the_first_update_and_ends_on_the_first_after_the_skipped_frame()
    {
        SceneLoader.Load("GameplayScene", 0f, null);
        _host.Step(1f / 60f);
        Assert.Equal(1, _builds);
        _host.Step(1f / 60f); // skipped
        Assert.True(SceneLoader.IsActive);
        _host.Step(1f / 60f);
        Assert.False(SceneLoader.IsActive);
    }
}
