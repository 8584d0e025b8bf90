namespace Engine.Audio;

/// <summary>The game's one mixer and its clips by name; the host advances it each frame by real time.</summary>
public static class AudioSystem
{
    private static readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public static AudioMixer Mixer { get; private set; } = new();

    public static IReadOnlyCollection<string> ClipNames => _clips.Keys;

    public static void AddClip(AudioClip clip) => _clips[clip.Name] = clip;

    public static bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>The clip of the name; none (logged once per name) when there is no such clip.</summary>
    public static AudioClip? FindClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        Report($"No sound clip \"{name}\"");
        return null;
    }

    /// <summary>Logs a fixed warning the first time it is given.</summary>
    public static void Report(string message)
    {
        lock (_reported) if (!_reported.Add(message)) return;
        Log.Warning(message);
    }

    /// <summary>Renders the frame's real time; called by the host once a frame.</summary>
    internal static void Advance(float realSeconds) => Mixer.Advance(realSeconds);

    internal static void Reset()
    {
        Mixer = new AudioMixer();
        _clips.Clear();
        lock (_reported) _reported.Clear();
    }
}
