/*
 * Checks AudioMixer by rendering short made-up clips and reading the samples, voice states and
 * frame counts. Sound is pulled in two ways: Mix fills a buffer given by the test, while Advance
 * works out the frames owed for a span of time and passes them to Output when one is set. The last
 * two tests cover what sits beside the mixer, the WAV recorder used as an Output and the static
 * Vibration switch.
 */
using Engine.Audio;
using Engine.Haptics;

namespace Engine.Tests.Audio;

/// <summary>
/// Vibration.Device and Vibration.Enabled are static, so these tests must not run beside others
/// that use them; xUnit runs one collection's tests in sequence.
/// </summary>
[Collection(HostCollection.Name)]
public class AudioMixerTests
{
    /// <summary>
    /// Each sample has the same value, so the output level shows the gain alone, whatever the
    /// playing position.
    /// </summary>
    private static AudioClip Constant(string name, float value, int frames) =>
        new(name, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>
    /// Samples are interleaved by channel: with two channels, frame n starts at index 2n, so
    /// indexes 4 and 5 are both sides of frame 2.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * AudioMixer.Channels];
        mixer.Mix(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-6.0206f, 0.25f)]
    [InlineData(-20f, 0.05f)]
    [InlineData(-80f, 0f)]      // the bottom of the range is silence
    [InlineData(-500f, 0f)]     // clamped to the range
    [InlineData(float.NaN, 0f)]
    public void Group_gain_follows_its_decibel_parameter(float db, float expected)
    {
        // Gain is 10^(dB / 20): -6.0206 dB halves the clip's 0.5 to 0.25, and -20 dB takes it to a
        // tenth, 0.05. NaN ends up as silence and does not reach the samples.
        var mixer = new AudioMixer();
        mixer.AddGroup("Sounds", volumeParameter: "SoundVolume");
        mixer.SetFloat("SoundVolume", db);
        mixer.Play(Constant("c", 0.5f, 100), mixer.FindGroup("Sounds"));
        var output = Render(mixer, 10);
        Assert.Equal(expected, output[4], 3);
        Assert.Equal(output[4], output[5]); // both channels
    }

    [Fact]
    public void A_parameter_is_kept_in_the_mixer_range_and_unknown_ones_are_refused()
    {
        var mixer = new AudioMixer();
        mixer.AddGroup("Music", volumeParameter: "MusicVolume");
        // A value above the range is still accepted and returns true, but MaxDecibels is stored.
        // False is kept for unknown names.
        Assert.True(mixer.SetFloat("MusicVolume", 50f));
        Assert.True(mixer.TryGetFloat("MusicVolume", out var v));
        Assert.Equal(AudioMixer.MaxDecibels, v);
        Assert.False(mixer.SetFloat("Nope", 1f));
    }

    [Fact]
    public void Child_groups_multiply_their_parents_gain_and_pitch()
    {
        var mixer = new AudioMixer();
        mixer.AddGroup("Sounds", volumeParameter: "SoundVolume");
        // Parent and child each halve the level, so the child's gain is 0.5 * 0.5 = 0.25. The
        // parent has no pitch parameter and leaves the child's factor at 2.
        var heli = mixer.AddGroup("Helicopter", "Sounds", "HelicopterVolume", "HelicopterPitch");
        mixer.SetFloat("SoundVolume", -6.0206f);
        mixer.SetFloat("HelicopterVolume", -6.0206f);
        mixer.SetFloat("HelicopterPitch", 2f);
        Assert.Equal(0.25f, heli.Gain, 3);
        Assert.Equal(2f, heli.PitchFactor);
    }

    [Fact]
    public void One_shots_end_loops_wrap_and_pitch_changes_the_pace()
    {
        var mixer = new AudioMixer();
        // Sample i holds i / 100, so an output value tells which clip frame was read.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 100f).ToArray());
        var once = mixer.Play(ramp);
        var loop = mixer.Play(ramp, loop: true, pitch: 2f);
        Render(mixer, 60);
        Assert.True(mixer.IsPlaying(once));
        // The one-shot is 100 frames long: it still plays after 60 and has ended by 120.
        Render(mixer, 60);
        Assert.False(mixer.IsPlaying(once));
        Assert.True(mixer.IsPlaying(loop));
        Assert.Equal(1, mixer.ActiveVoices);
        // The looping voice at twice the pace has gone round: 240 frames read, 40 into its fourth pass.
        var out1 = Render(mixer, 1);
        // 240 mod 100 = 40, and that sample is 0.40. The one-shot is gone by now and adds nothing.
        Assert.Equal(0.4f, out1[0], 3);
    }

    [Fact]
    public void Paused_it_sends_silence_and_holds_its_voices()
    {
        var mixer = new AudioMixer();
        var v = mixer.Play(Constant("c", 0.3f, 50));
        mixer.Paused = true;
        // 200 frames is four times the clip's length, so a voice that moved on during the pause
        // would have ended.
        Assert.All(Render(mixer, 200), s => Assert.Equal(0f, s));
        mixer.Paused = false;
        Assert.True(mixer.IsPlaying(v));
        Assert.Equal(0.3f, Render(mixer, 1)[0], 4);
    }

    [Fact]
    public void Many_loud_voices_are_limited_below_full_scale()
    {
        var mixer = new AudioMixer();
        // Sixteen voices at 0.9 and sixteen at -0.2 would add up to 11.2 without the limiter.
        for (var i = 0; i < 32; i++) mixer.Play(Constant("c" + i, i % 2 == 0 ? 0.9f : -0.2f, 1000));
        var output = Render(mixer, 100);
        Assert.All(output, s => Assert.InRange(s, -0.98f, 0.98f));
        mixer.StopAll();
        mixer.Play(Constant("quiet", 0.5f, 10));
        // The comparison is exact, without a tolerance. It also shows that the loud passage before
        // leaves no lowered gain behind.
        Assert.Equal(0.5f, Render(mixer, 1)[0]); // quiet samples pass untouched
    }

    [Fact]
    public void With_every_voice_busy_the_oldest_one_shot_gives_way_and_loops_stay()
    {
        var mixer = new AudioMixer();
        var loop = mixer.Play(Constant("engine", 0.01f, 1000), loop: true);
        var first = mixer.Play(Constant("shot", 0.01f, 1000));
        // Counting starts at 2 because the loop and the first shot already hold two voices, so the
        // mixer is exactly full before "late" is played. The loop is older than the first shot,
        // yet it is the shot that is dropped.
        for (var i = 2; i < AudioMixer.MaxVoices; i++) mixer.Play(Constant("shot", 0.01f, 1000));
        var extra = mixer.Play(Constant("late", 0.01f, 1000));
        Assert.True(mixer.IsPlaying(loop));
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(extra));
        Assert.Equal("late", mixer.History[^1].Clip);
    }

    [Fact]
    public void Advance_renders_the_real_time_owed_and_hands_it_to_the_output()
    {
        var mixer = new AudioMixer();
        var frames = 0;
        mixer.Output = s => frames += s.Length / AudioMixer.Channels;
        for (var i = 0; i < 60; i++) mixer.Advance(1f / 60f);
        // Sixty float steps of 1/60 may add up to just under a second, so one frame less is
        // accepted.
        Assert.InRange(frames, AudioMixer.DefaultSampleRate - 1, AudioMixer.DefaultSampleRate);
        Assert.Equal(frames, mixer.FramesRendered);

        // A frame of an hour (a test's clock jump, a stalled machine) renders no more than a device could use.
        var before = frames;
        mixer.Advance(3600f);
        Assert.Equal(before + (int)(AudioMixer.MaxAdvanceSeconds * AudioMixer.DefaultSampleRate), frames);
    }

    [Theory]
    [InlineData(1f, 48000)]
    [InlineData(1.37f, 48000)]
    [InlineData(0.73f, 44100)]
    public void With_no_output_the_voices_keep_the_same_pace_as_when_mixed(float pitch, int clipRate)
    {
        // An output that does nothing still makes this mixer render samples. The other has no
        // output, yet its voices must end in the same frame.
        var heard = new AudioMixer { Output = _ => { } };
        var unheard = new AudioMixer();
        var voices = new List<(int Heard, int Unheard)>();
        foreach (var mixer in new[] { heard, unheard }) mixer.AddGroup("Sounds");
        // Each mixer hands out its own voice numbers, so they are kept in pairs.
        void PlayBoth(AudioClip clip, float gain, bool loop) => voices.Add((
            heard.Play(clip, heard.FindGroup("Sounds"), gain, pitch, loop),
            unheard.Play(clip, unheard.FindGroup("Sounds"), gain, pitch, loop)));
        PlayBoth(new AudioClip("short", Enumerable.Range(0, 3001).Select(i => i % 7 / 7f).ToArray(), clipRate), 1f, false);
        PlayBoth(new AudioClip("long", new float[12345], clipRate), 0.5f, false);
        PlayBoth(new AudioClip("loop", new float[997], clipRate), 1f, true);
        // At zero gain a voice is inaudible but must still run its length and end on time.
        PlayBoth(new AudioClip("muted", new float[2000], clipRate), 0f, false);

        // Thirty frames make half a second, enough for the one-shots to end even at the slowest
        // pace tested. Comparing after each frame catches a voice that ends one frame early or
        // late.
        for (var frame = 0; frame < 30; frame++)
        {
            heard.Advance(1f / 60f);
            unheard.Advance(1f / 60f);
            Assert.Equal(heard.FramesRendered, unheard.FramesRendered);
            foreach (var (h, u) in voices) Assert.True(heard.IsPlaying(h) == unheard.IsPlaying(u), $"voice {h} at frame {frame}");
        }
        Assert.Equal(1, unheard.ActiveVoices); // only the loop is left
    }

    [Fact]
    public void The_wav_file_holds_what_the_mixer_sent()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            var mixer = new AudioMixer();
            // The recorder is disposed at the end of this block, before the file is read back.
            using (var wav = new WavRecorder(path))
            {
                mixer.Output = wav.Write;
                mixer.Play(Constant("c", 0.5f, 48000));
                mixer.Advance(0.5f);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Half a second at 48000 Hz is 24000 frames of two 16-bit samples, 4 bytes each frame.
            // The data length stands at byte 40 of the 44-byte header.
            Assert.Equal(24000 * 4, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(44 + 24000 * 4, bytes.Length);
            // Byte 400 of the data is the first sample of frame 100; a level of 0.5 is stored as
            // 16384, half of 32768.
            Assert.Equal((short)16384, BitConverter.ToInt16(bytes, 44 + 400));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_recording_motor_remembers_requests_and_a_switched_off_one_gets_none()
    {
        var motor = new RecordingVibration();
        Vibration.Device = motor;
        try
        {
            Vibration.Constant(0.4f, 0f, 0.14f);
            Vibration.Enabled = false;
            Vibration.Emphasis(0.6f, 0.2f);
            Vibration.Enabled = true;
            Vibration.Preset(HapticPreset.Success);
            Assert.Equal(new[] { "Constant", "Preset" }, motor.Calls.Select(c => c.Kind));
            Assert.Equal(0.14f, motor.Calls[0].Duration);
        }
        finally
        {
            // Device and switch outlive the test, so both are put back even when a check fails.
            Vibration.Device = new RecordingVibration();
            Vibration.Enabled = true;
        }
    }
}
