using System.Text.Json.Serialization;
using Engine;
using Engine.Audio;

namespace Game.Audio;

/// <summary>A named sound: its clips (by clip name), volume, mixer group and whether it is music or loops.</summary>
public sealed class SoundEffect
{
    public const string Folder = "Audio/SoundEffects/";

    [JsonInclude] private float _volume = 1f;
    [JsonInclude] private string[] _clips = [];
    [JsonInclude] private string _mixer = "";
    [JsonInclude] private bool _isMusic = false;
    [JsonInclude] private bool _isLooped = false;

    private readonly List<AudioClip> _availableClips = new();
    private AudioClip[]? _resolved;

    public float Volume => _volume;
    public string Mixer => _mixer;
    public bool IsMusic => _isMusic;
    public bool IsLooped => _isLooped;
    public IReadOnlyList<string> ClipNames => _clips;

    /// <summary>The clips that exist in the mixer's library (a missing one is reported once and left out).</summary>
    public IReadOnlyList<AudioClip> Clips => _resolved ??= _clips.Select(AudioSystem.FindClip).OfType<AudioClip>().ToArray();

    /// <summary>A random clip; every clip plays once before any plays again.</summary>
    public AudioClip? GetAudioClip()
    {
        if (_availableClips.Count == 0) _availableClips.AddRange(Clips);
        if (_availableClips.Count == 0) return null;
        var i = GameRandom.Range(0, _availableClips.Count);
        var clip = _availableClips[i];
        _availableClips.RemoveAt(i);
        return clip;
    }

    /// <summary>The clip at the index, the last one for an index past the end.</summary>
    public AudioClip? GetAudioClip(int index)
    {
        var clips = Clips;
        return clips.Count == 0 ? null : clips[Math.Clamp(index, 0, clips.Count - 1)];
    }
}
