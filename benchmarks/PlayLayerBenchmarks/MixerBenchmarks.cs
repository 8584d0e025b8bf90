using BenchmarkDotNet.Attributes;
using Engine.Audio;

namespace PlayLayerBenchmarks;

/// <summary>One second of 48 kHz stereo from 32 looping voices at mixed pitches, through two groups.</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private readonly float[] _second = new float[AudioMixer.DefaultSampleRate * AudioMixer.Channels];
    private AudioMixer _mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        _mixer.AddGroup("Sounds", volumeParameter: "SoundVolume");
        _mixer.AddGroup("Helicopter", "Sounds", "HelicopterVolume", "HelicopterPitch");
        _mixer.SetFloat("SoundVolume", -12f);
        var groups = new[] { _mixer.FindGroup("Sounds"), _mixer.FindGroup("Helicopter") };
        for (var v = 0; v < 32; v++)
        {
            // Loops, so every voice sounds in every measured second.
            var samples = new float[AudioMixer.DefaultSampleRate];
            for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * (0.01f + v * 0.002f)) * 0.1f;
            _mixer.Play(new AudioClip("v" + v, samples), groups[v % 2], gain: 0.5f, pitch: 0.75f + v * 0.02f, loop: true);
        }
    }

    [Benchmark]
    public void MixOneSecond() => _mixer.Mix(_second);
}
