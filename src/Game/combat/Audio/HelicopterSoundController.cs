using Engine;
using Engine.Audio;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;

namespace Game.Audio;

/// <summary>The level of the helicopter's engine by game phase.</summary>
public enum HelicopterSoundVolume
{
    Menu = 1,
    Game = 2,
    Transition = 3,
    WinLose = 4,
}

/// <summary>Keeps the helicopter's engine loop running, its level set by game phase and its pitch by the time scale.</summary>
public sealed class HelicopterSoundController : Component
{
    public const string ObjectName = "HelicopterSoundController";

    private const string _helicopterVolumeTag = "HelicopterVolume";
    private const string _helicopterPitchTag = "HelicopterPitch";

    private static HelicopterSoundController? _instance;

    public static HelicopterSoundController? Instance => _instance;

    public static void Create()
    {
        if (_instance != null) return;
        new SceneObject(ObjectName).AddComponent<HelicopterSoundController>();
    }

    /// <summary>Glides the engine's level to the phase's value; nothing without a controller or for an unknown phase.</summary>
    public static void SetHelicopterSound(HelicopterSoundVolume volume)
    {
        var self = _instance;
        if (self == null) return;
        // The manager's copy of the audio settings: one file, read once.
        var config = AudioManager.Config;
        float? target = volume switch
        {
            HelicopterSoundVolume.Menu => config.HelicopterSoundMenu,
            HelicopterSoundVolume.Game => config.HelicopterSoundGame,
            HelicopterSoundVolume.Transition => config.HelicopterSoundFly,
            HelicopterSoundVolume.WinLose => config.MuteValue,
            _ => null,
        };
        if (target == null) return;
        var mixer = AudioSystem.Mixer;
        Tweens.Kill(self);
        Tweens.To(() => mixer.TryGetFloat(_helicopterVolumeTag, out var v) ? v : 0f,
                v => mixer.SetFloat(_helicopterVolumeTag, v), target.Value, config.HelicopterSoundChangeTime)
            .SetTarget(self);
    }

    protected internal override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneManager.DontDestroyOnLoad(SceneObject);
        AudioManager.Play(Sounds.HelicopterLoop);
    }

    protected internal override void Update() =>
        AudioSystem.Mixer.SetFloat(_helicopterPitchTag, AudioManager.Config.TimescaleToHelicopterPitch.Evaluate(Time.TimeScale));

    protected internal override void OnApplicationPause(bool paused)
    {
        Log.Debug($"HelicopterSoundController application pause: {paused}");
        // The pause stopped the loop with every other effect.
        if (!paused) AudioManager.Play(Sounds.HelicopterLoop);
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    internal static void Reset() => _instance = null;
}
