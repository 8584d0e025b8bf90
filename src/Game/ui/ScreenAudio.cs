using Engine.Tweening;

namespace Game.Screens;

/// <summary>
/// What the screens ask of the audio: the music parameter lowered under a popup and brought back, and
/// one-shot sounds by name. The audio manager plugs its mixer in through the two hooks; without them the
/// level is only kept here.
/// </summary>
public static class ScreenAudio
{
    /// <summary>Name of the mixer's music parameter.</summary>
    public static string MainThemeTag { get; set; } = "MainThemeVolume";

    /// <summary>The music parameter's normal and lowered values (dB) and how long a change takes (s).</summary>
    public static float MusicSoundDefault { get; set; }
    public static float MusicSoundQuiet { get; set; } = -12f;
    public static float MusicSoundChangeTime { get; set; } = 0.5f;

    /// <summary>Sets a mixer parameter by name; the audio manager's mixer when there is one.</summary>
    public static Action<string, float>? SetMixerParameter { get; set; }

    /// <summary>Plays a named sound once; the audio manager when there is one.</summary>
    public static Action<string>? PlaySound { get; set; }

    /// <summary>The music parameter's value now.</summary>
    public static float MusicLevel { get; private set; }

    /// <summary>Every sound asked for, latest last (kept short; for tests and the debug log).</summary>
    public static IReadOnlyList<string> PlayedSounds => _played;

    private static readonly List<string> _played = new();
    private static readonly object _tweenTarget = new();

    public static void Play(string name)
    {
        if (_played.Count >= 64) _played.RemoveAt(0);
        _played.Add(name);
        PlaySound?.Invoke(name);
    }

    /// <summary>Names of the mixer's music and sound parameters, and the value that mutes them.</summary>
    public static string MusicVolumeTag { get; set; } = "MusicVolume";
    public static string SoundsVolumeTag { get; set; } = "SoundsVolume";
    public const float MuteValue = -80f;

    public static bool MusicOn { get; private set; } = true;
    public static bool SoundsOn { get; private set; } = true;

    public static void EnableMusic(bool on)
    {
        MusicOn = on;
        SetMixerParameter?.Invoke(MusicVolumeTag, on ? 0f : MuteValue);
    }

    public static void EnableSounds(bool on)
    {
        SoundsOn = on;
        SetMixerParameter?.Invoke(SoundsVolumeTag, on ? 0f : MuteValue);
    }

    public static void MoveMusicToQuiet() => MoveMusic(MusicSoundQuiet);

    public static void MoveMusicToDefault() => MoveMusic(MusicSoundDefault);

    // Real time: a popup over a paused level must still fade the music.
    private static void MoveMusic(float target)
    {
        Tweens.Kill(_tweenTarget);
        Tweens.To(() => MusicLevel, Apply, target, MusicSoundChangeTime)
            .SetEase(Ease.Linear)
            .SetUpdate(UpdateGroup.Realtime)
            .SetTarget(_tweenTarget);
    }

    private static void Apply(float value)
    {
        MusicLevel = value;
        SetMixerParameter?.Invoke(MainThemeTag, value);
    }

    internal static void Reset()
    {
        MusicLevel = MusicSoundDefault = 0f;
        MusicSoundQuiet = -12f;
        MusicSoundChangeTime = 0.5f;
        MainThemeTag = "MainThemeVolume";
        SetMixerParameter = null;
        MusicOn = SoundsOn = true;
        PlaySound = null;
        _played.Clear();
    }
}

/// <summary>The haptics facility: a desktop has none, so it keeps only its switch and the last pattern asked for.</summary>
public static class Haptics
{
    public enum Preset { Success, Warning }

    public static bool Enabled { get; set; } = true;

    public static Preset? LastPlayed { get; private set; }

    public static void Play(Preset preset) => LastPlayed = preset;

    internal static void Reset()
    {
        Enabled = true;
        LastPlayed = null;
    }
}
