namespace Engine.Audio;

/// <summary>A mono sound at the mixer's rate, samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate > 0 ? sampleRate : AudioMixer.DefaultSampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Length => (float)Samples.Length / SampleRate;
}
