using Engine.Audio;
using Engine.Tweening;
using Game.Audio;

namespace Game.Screens;

/// <summary>
/// What the screens ask of the audio: the theme's mixer parameter lowered under a popup and brought
/// back, the music and sound switches, and one-shot sounds by name, all through the audio manager.
/// </summary>
public static class ScreenAudio
{
    private static readonly List<string> _played = new();
    private static readonly object _tweenTarget = new();

    /// <summary>The theme parameter's value as the screens last set it.</summary>
    public static float MusicLevel { get; private set; }

    /// <summary>Every sound the screens asked for, latest last (kept short).</summary>
    public static IReadOnlyList<string> PlayedSounds => _played;

    public static bool MusicOn { get; private set; } = true;
    public static bool SoundsOn { get; private set; } = true;

    public static void Play(string name)
    {
        if (_played.Count >= 64) _played.RemoveAt(0);
        _played.Add(name);
        AudioManager.Play(name);
    }

    public static void EnableMusic(bool on)
    {
        MusicOn = on;
        AudioManager.EnableMusic(on);
    }

    public static void EnableSounds(bool on)
    {
        SoundsOn = on;
        AudioManager.EnableSounds(on);
    }

    public static void MoveMusicToQuiet() => MoveMusic(AudioManager.Config.MusicSoundQuiet);

    public static void MoveMusicToDefault() => MoveMusic(AudioManager.Config.MusicSoundDefault);

    // Real time: a popup over a paused level must still fade the music.
    private static void MoveMusic(float target)
    {
        var config = AudioManager.Config;
        var tag = config.MainThemeTag;
        if (AudioSystem.Mixer.TryGetFloat(tag, out var now)) MusicLevel = now;
        Tweens.Kill(_tweenTarget);
        Tweens.To(() => MusicLevel, value =>
            {
                MusicLevel = value;
                AudioSystem.Mixer.SetFloat(tag, value);
            }, target, config.MusicSoundChangeTime)
            .SetEase(Ease.Linear)
            .SetUpdate(UpdateGroup.Realtime)
            .SetTarget(_tweenTarget);
    }

    internal static void Reset()
    {
        MusicLevel = 0f;
        MusicOn = SoundsOn = true;
        _played.Clear();
    }
}
