/*
 * Holds the audio settings that AudioManager loads from JSON and shares through its static Config.
 * Each serialized field starts with a default that stands when the JSON leaves it out, and callers
 * get read-only properties. At start-up the manager applies the mixer layout first, because the
 * volume switches and the helicopter's tweens then address parameters by name. The pitch curve is
 * the one value derived here, from its serialized keys.
 */
using System.Text.Json.Serialization;
using Engine.Animation;
using Engine.Audio;

namespace Game.Configs;

/// <summary>The mixer's layout and the names and levels of its parameters.</summary>
public sealed class AudioConfig
{
    public const string ResourcePath = "Configs/AudioConfig";

    [JsonInclude] private MixerLayout _masterMixer = new();
    [JsonInclude] private string _musicVolumeTag = "MusicVolume";
    [JsonInclude] private string _mainThemeTag = "MainThemeVolume";
    [JsonInclude] private string _soundVolumeTag = "SoundVolume";
    /// <summary>
    /// Written to the music or sound parameter when that switch is off, where on writes 0; it is
    /// also the helicopter's target level in the WinLose phase.
    /// </summary>
    [JsonInclude] private float _muteValue = AudioMixer.MinDecibels;
    [JsonInclude] private float _helicopterSoundMenu = 0f;
    [JsonInclude] private float _helicopterSoundGame = 0f;
    [JsonInclude] private float _helicopterSoundFly = 0f;
    [JsonInclude] private float _helicopterSoundChangeTime = 0.3f;
    /// <summary>
    /// Both default keys have the value 1, so the pitch stays at 1 between them until the JSON
    /// supplies other keys.
    /// </summary>
    [JsonInclude] private CurveKey[] _timescaleToHelicopterPitch = [new(0f, 1f), new(1f, 1f)];
    [JsonInclude] private float _musicSoundDefault = 0f;
    [JsonInclude] private float _musicSoundQuiet = 0f;
    [JsonInclude] private float _musicSoundChangeTime = 0.3f;

    /// <summary>
    /// Built from the keys on first read and then kept, since the helicopter evaluates it every
    /// frame; later changes to the keys would not reach it.
    /// </summary>
    private AnimationCurve? _pitchCurve;

    public MixerLayout MasterMixer => _masterMixer;
    public string MusicVolumeTag => _musicVolumeTag;
    public string MainThemeTag => _mainThemeTag;
    public string SoundVolumeTag => _soundVolumeTag;
    public float MuteValue => _muteValue;
    public float HelicopterSoundMenu => _helicopterSoundMenu;
    public float HelicopterSoundGame => _helicopterSoundGame;
    public float HelicopterSoundFly => _helicopterSoundFly;
    public float HelicopterSoundChangeTime => _helicopterSoundChangeTime;
    public float MusicSoundDefault => _musicSoundDefault;
    public float MusicSoundQuiet => _musicSoundQuiet;
    public float MusicSoundChangeTime => _musicSoundChangeTime;

    /// <summary>Engine pitch by time scale, straight lines between the keys.</summary>
    public AnimationCurve TimescaleToHelicopterPitch =>
        _pitchCurve ??= Curves.Linear(_timescaleToHelicopterPitch.Select(k => (k.Time, k.Value)).ToArray());

    public sealed record CurveKey(float Time, float Value);

    /// <summary>The groups of the mixer, parents before children.</summary>
    public sealed class MixerLayout
    {
        [JsonInclude] private MixerGroupLayout[] _groups = [];

        public IReadOnlyList<MixerGroupLayout> Groups => _groups;

        /// <summary>Declares the groups and their parameters on the mixer.</summary>
        public void ApplyTo(AudioMixer mixer)
        {
            // Groups are added in array order, and each names its parent, hence parents come first
            // in the settings.
            foreach (var g in _groups) mixer.AddGroup(g.Name, g.Parent, g.Volume, g.Pitch);
        }
    }

    public sealed record MixerGroupLayout(string Name, string? Parent, string? Volume, string? Pitch);
}
