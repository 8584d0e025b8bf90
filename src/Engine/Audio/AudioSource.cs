using Engine.Scene;

namespace Engine.Audio;

/// <summary>A player of one clip at a time on the mixer, through an output group; stops when disabled or destroyed.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public MixerGroup? OutputGroup { get; set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; AudioSystem.Mixer.SetVoiceGain(_voice, _volume); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 4f) : 1f; AudioSystem.Mixer.SetVoicePitch(_voice, _pitch); }
    }

    public bool IsPlaying => _voice != 0 && AudioSystem.Mixer.IsPlaying(_voice);

    /// <summary>Plays the clip from its start, cutting what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null || !IsActiveAndEnabled) return;
        _voice = AudioSystem.Mixer.Play(Clip, OutputGroup, _volume, _pitch, Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        AudioSystem.Mixer.Stop(_voice);
        _voice = 0;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
