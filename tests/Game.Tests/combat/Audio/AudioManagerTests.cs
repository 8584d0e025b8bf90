/*
 * Checks the audio manager and the helicopter engine sound on a headless host by reading what the
 * mixer recorded: clip history, active voices, group gains and exposed levels. The constructor
 * builds the host and resets both static sound classes, then a test calls Manager() to create the
 * instance that the static calls work through. Time moves only when a test steps the host, 0.05
 * seconds a frame, so fades, finished shots and focus changes are checked after a step. The last
 * tests reach the mixer from outside, through a button and through an interstitial.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Game.Audio;
using Game.Tests.Levels;
using OrvaneKit;

namespace Game.Tests.Combat.Sound;

[Collection(HostCollection.Name)]
public sealed class AudioManagerTests : TablesFixture
{
    private readonly GameHost _host;
    private readonly HeadlessPlatform _platform;

    /// <summary>
    /// xUnit builds a new instance for each test, so these resets keep one test's manager and
    /// engine sound from reaching the next.
    /// </summary>
    public AudioManagerTests()
    {
        (_host, _platform) = TestHost.Create(frameSeconds: 0.05f);
        AudioManager.Reset();
        HelicopterSoundController.Reset();
    }

    private AudioManager Manager()
    {
        AudioManager.Create();
        return AudioManager.Instance!;
    }

    /// <summary>
    /// Evaluated anew on each call, oldest clip first, so Last() is the newest play.
    /// </summary>
    private static IEnumerable<string> Played() => AudioSystem.Mixer.History.Select(h => h.Clip);

    [Fact]
    public void Every_sound_name_has_an_effect_whose_clips_exist()
    {
        Manager();
        using var log = Log.Capture();
        foreach (var name in Sounds.All)
        {
            // The count is taken again for each name, so a sound that plays nothing, or plays
            // twice, fails under its own name.
            var before = AudioSystem.Mixer.History.Count;
            AudioManager.Play(name);
            Assert.True(AudioSystem.Mixer.History.Count == before + 1, name);
            Assert.StartsWith(name + "_", AudioSystem.Mixer.History[^1].Clip);
        }
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Three plays must use up clips 0, 1 and 2 in whatever order, which is why the history is
    /// sorted before the comparison. The fourth play may pick any of them. Index 10 is past the
    /// last index, 2, and gives ShotPistol_2.
    /// </summary>
    [Fact]
    public void Each_clip_of_an_effect_plays_once_before_any_repeats_and_an_index_past_the_end_plays_the_last()
    {
        Manager();
        for (var i = 0; i < 3; i++) AudioManager.Play(Sounds.ShotPistol);
        Assert.Equal(new[] { "ShotPistol_0", "ShotPistol_1", "ShotPistol_2" }, Played().Order());
        AudioManager.Play(Sounds.ShotPistol);
        Assert.StartsWith("ShotPistol_", Played().Last());

        AudioManager.Play(Sounds.ShotPistol, 10);
        Assert.Equal("ShotPistol_2", Played().Last());
    }

    /// <summary>
    /// The pool starts with one source, and the second shot finds it busy, so a second is added.
    /// Ten frames of 0.05 seconds free both, and the third shot must leave the count at 2.
    /// </summary>
    [Fact]
    public void A_busy_pool_grows_and_a_finished_source_is_reused_the_next_frame()
    {
        var manager = Manager();
        Assert.Equal(1, manager.SourceCount);
        AudioManager.Play(Sounds.ShotAuto);
        AudioManager.Play(Sounds.ShotAuto);
        Assert.Equal((2, 2), (manager.SourceCount, manager.BusySourceCount));
        _host.StepFrames(10); // half a second: both shots are over
        Assert.Equal(0, manager.BusySourceCount);
        AudioManager.Play(Sounds.ShotAuto);
        Assert.Equal(2, manager.SourceCount);
    }

    [Fact]
    public void The_switches_mute_at_once_and_music_keeps_playing_muted()
    {
        Manager();
        AudioManager.Play(Sounds.MainTheme);
        AudioManager.EnableMusic(false);
        // Read before any frame is stepped, so the switch has to write the mixer level itself and
        // not wait for an update.
        AudioSystem.Mixer.TryGetFloat(AudioManager.Config.MusicVolumeTag, out var music);
        Assert.Equal(AudioManager.Config.MuteValue, music);
        _host.StepFrames(3);
        Assert.True(AudioManager.MusicIsPlaying);
        // The two zeros differ: a group gain of 0 is silence, while the volume level reads 0 when
        // the music is on and MuteValue when it is off.
        Assert.Equal(0f, AudioSystem.Mixer.FindGroup("MainTheme")!.Gain);
        AudioManager.EnableMusic(true);
        AudioSystem.Mixer.TryGetFloat(AudioManager.Config.MusicVolumeTag, out music);
        Assert.Equal(0f, music);
        AudioManager.EnableSounds(false);
        Assert.Equal(0f, AudioSystem.Mixer.FindGroup("Helicopter")!.Gain);
    }

    /// <summary>
    /// The three voices are the engine loop, the theme and the explosion. Losing focus stops the
    /// two effects, with one log entry each, and leaves the theme. On resume the count is 2, not 3,
    /// because the loop is played anew while the one-shot explosion stays gone.
    /// </summary>
    [Fact]
    public void A_pause_stops_the_effects_keeps_the_music_and_the_engine_starts_again_on_resume()
    {
        Manager();
        HelicopterSoundController.Create();
        AudioManager.Play(Sounds.MainTheme);
        AudioManager.Play(Sounds.ExplosionGreat);
        Assert.Equal(3, AudioSystem.Mixer.ActiveVoices);
        using var log = Log.Capture();
        _platform.SetFocus(false);
        _host.Step(0.05f);
        Assert.Equal(1, AudioSystem.Mixer.ActiveVoices);
        Assert.True(AudioManager.MusicIsPlaying);
        Assert.Equal(2, log.Entries.Count(e => e.Message == "Stop sound"));

        _platform.SetFocus(true);
        _host.Step(0.05f);
        Assert.Equal(2, AudioSystem.Mixer.ActiveVoices);
        Assert.Equal("HelicopterLoop_0", Played().Last());
    }

    [Fact]
    public void An_unknown_sound_is_logged_once_and_plays_nothing()
    {
        Manager();
        using var log = Log.Capture();
        AudioManager.Play("NoSuchSound");
        AudioManager.Play("NoSuchSound");
        Assert.Empty(AudioSystem.Mixer.History);
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each phase gets ten frames, half a second, to reach its level before it is read. The pitch
    /// is compared with the config's curve at a time scale of 0.2 after one more frame.
    /// </summary>
    [Fact]
    public void The_engine_level_glides_by_phase_and_its_pitch_follows_the_time_scale()
    {
        Manager();
        HelicopterSoundController.Create();
        var config = AudioManager.Config;
        HelicopterSoundController.SetHelicopterSound(HelicopterSoundVolume.Transition);
        _host.StepFrames(10);
        AudioSystem.Mixer.TryGetFloat("HelicopterVolume", out var level);
        Assert.Equal(config.HelicopterSoundFly, level, 3);
        HelicopterSoundController.SetHelicopterSound(HelicopterSoundVolume.WinLose);
        _host.StepFrames(10);
        Assert.Equal(0f, AudioSystem.Mixer.FindGroup("Helicopter")!.Gain);

        Time.TimeScale = 0.2f;
        _host.Step(0.05f);
        AudioSystem.Mixer.TryGetFloat("HelicopterPitch", out var pitch);
        Assert.Equal(config.TimescaleToHelicopterPitch.Evaluate(0.2f), pitch, 4);
        Assert.True(pitch < 1f);
    }

    /// <summary>
    /// The second component is added by hand, bypassing Create(). It gets one frame to remove
    /// itself, and Instance must still be the first.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_itself()
    {
        var first = Manager();
        var second = new SceneObject("Another").AddComponent<AudioManager>();
        _host.Step(0.05f);
        Assert.Same(first, AudioManager.Instance);
        Assert.True(second.IsDestroyed);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_button_clicks_as_a_finger_goes_down_on_it_while_it_takes_input(bool interactable, int clicks)
    {
        Manager();
        var obj = new SceneObject("Button");
        var button = obj.AddComponent<Engine.UI.Button>();
        obj.AddComponent<ButtonSound>();
        button.Interactable = interactable;
        _host.Step(0.05f);
        button.OnPointerDown(new Engine.UI.PointerEventData());
        _host.StepFrames(3); // held: one click, not one a frame
        button.OnPointerUp(new Engine.UI.PointerEventData());
        _host.Step(0.05f);
        Assert.Equal(clicks, Played().Count(c => c == "ButtonClick_0"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_interstitial_pauses_the_sound_while_it_shows(bool starts, bool pausedWhileShowing)
    {
        var native = new Services.FakeNative { AdsAvailable = true, InterstitialStarts = starts };
        ZQManager.Install(native);
        var closed = 0;
        Assert.Equal(starts, ZQManager.Instance.ShowInterstitial("level_end", () => closed++));
        Assert.Equal(pausedWhileShowing, AudioSystem.Mixer.Paused);
        // An ad that did not start has no close to report, so that case ends here.
        if (!starts) return;
        native.Callbacks.OnInterstitialClosed("level_end");
        // Runs the work queued for the main thread; the mixer state and the single closed call are
        // checked only after it.
        MainThread.RunPending();
        Assert.False(AudioSystem.Mixer.Paused);
        Assert.Equal(1, closed);
    }
}
