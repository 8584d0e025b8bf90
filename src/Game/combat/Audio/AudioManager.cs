using Engine;
using Engine.Audio;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;

namespace Game.Audio;

/// <summary>
/// Plays the named sound effects on a pool of sources and the music on one source, and switches music and
/// sounds on and off through the mixer. Lives on a persistent object for the rest of the process.
/// </summary>
public sealed class AudioManager : Component
{
    public const string ObjectName = "AudioManager";

    private static readonly string[] _preloaded =
    [
        Sounds.ShotPistol, Sounds.ShotAuto, Sounds.ShotShotgun, Sounds.ExplosionSmall, Sounds.ExplosionMedium,
        Sounds.ExplosionGreat, Sounds.Glass, Sounds.EnemyDeath,
    ];

    private static AudioManager? _instance;

    private AudioConfig _config = new();
    private AudioSource _musicSource = null!;
    private readonly Stack<AudioSource> _freeSoundSources = new();
    private readonly Queue<AudioSource> _busySoundSources = new();
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);

    /// <summary>The audio configuration, for the screens and path segments that tween the main-theme level.</summary>
    public static AudioConfig Config { get; private set; } = new();

    public static AudioManager? Instance => _instance;

    /// <summary>Whether the manager exists and its music source is playing.</summary>
    public static bool MusicIsPlaying => _instance != null && _instance._musicSource.IsPlaying;

    /// <summary>Sources made so far (they are reused, never removed).</summary>
    public int SourceCount => _freeSoundSources.Count + _busySoundSources.Count;

    public int BusySourceCount => _busySoundSources.Count;

    /// <summary>Makes the manager's object unless the manager exists.</summary>
    public static void Create()
    {
        if (_instance != null) return;
        new SceneObject(ObjectName).AddComponent<AudioManager>();
    }

    public static void Play(string effectName) => _instance?.PlayEffect(effectName, null);

    /// <summary>Plays the effect's clip at the index, the last clip for an index past the end.</summary>
    public static void Play(string effectName, int index) => _instance?.PlayEffect(effectName, index);

    /// <summary>Music at full level when on, at the mute level when off, at once.</summary>
    public static void EnableMusic(bool on) => SetSwitch(Config.MusicVolumeTag, on);

    public static void EnableSounds(bool on) => SetSwitch(Config.SoundVolumeTag, on);

    private static void SetSwitch(string parameter, bool on)
    {
        if (!AudioSystem.Mixer.SetFloat(parameter, on ? 0f : Config.MuteValue))
            AudioSystem.Report($"No mixer parameter \"{parameter}\"");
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
        _config = AssetStore.LoadJson<AudioConfig>(AudioConfig.ResourcePath) ?? new AudioConfig();
        Config = _config;
        _config.MasterMixer.ApplyTo(AudioSystem.Mixer);
        SoundSynth.Register();
        _musicSource = SceneObject.AddComponent<AudioSource>();
        _freeSoundSources.Push(SceneObject.AddComponent<AudioSource>());
        foreach (var name in _preloaded) GetEffect(name);
        // Shots and skins name their sounds before a manager exists; from now on the names are played.
        ShotSounds.Player = Play;
        Ragdoll.SkinSounds.Player = Play;
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected internal override void Update()
    {
        // Each busy source is looked at once: still playing goes to the back, finished becomes free.
        for (var n = _busySoundSources.Count; n > 0; n--)
        {
            var source = _busySoundSources.Dequeue();
            if (source.IsPlaying) _busySoundSources.Enqueue(source);
            else _freeSoundSources.Push(source);
        }
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        Log.Debug($"AudioManager application pause: {paused}");
        if (!paused) return;
        // Effects do not survive a pause; the music does.
        while (_busySoundSources.Count > 0)
        {
            var source = _busySoundSources.Dequeue();
            if (source.IsPlaying)
            {
                Log.Debug("Stop sound");
                source.Stop();
                source.Clip = null;
            }
            _freeSoundSources.Push(source);
        }
    }

    private void PlayEffect(string name, int? index)
    {
        var effect = GetEffect(name);
        if (effect == null) return;
        var clip = index is { } i ? effect.GetAudioClip(i) : effect.GetAudioClip();
        if (clip == null) return;
        if (effect.IsMusic)
        {
            Start(_musicSource, effect, clip);
            return;
        }
        var source = _freeSoundSources.Count > 0 ? _freeSoundSources.Pop() : SceneObject.AddComponent<AudioSource>();
        Start(source, effect, clip);
        _busySoundSources.Enqueue(source);
    }

    private static void Start(AudioSource source, SoundEffect effect, AudioClip clip)
    {
        source.Clip = clip;
        source.Volume = effect.Volume;
        source.OutputGroup = AudioSystem.Mixer.FindGroup(effect.Mixer);
        if (source.OutputGroup == null && effect.Mixer.Length > 0) AudioSystem.Report($"No mixer group \"{effect.Mixer}\"");
        source.Loop = effect.IsLooped;
        source.Play();
    }

    private SoundEffect? GetEffect(string name)
    {
        if (_effects.TryGetValue(name, out var known)) return known;
        var path = SoundEffect.Folder + name;
        SoundEffect? effect = null;
        if (AssetStore.Exists(path)) effect = AssetStore.LoadJson<SoundEffect>(path);
        else AudioSystem.Report($"No sound effect \"{name}\"");
        _effects[name] = effect;
        return effect;
    }

    internal static void Reset()
    {
        _instance = null;
        Config = new AudioConfig();
    }
}
