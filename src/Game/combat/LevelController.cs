using Engine;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using Game.Configs.PatternConfigs;
using Generic;

namespace Game;

/// <summary>
/// The gameplay scene's director: it registers itself with the scene links, loads the levels asset,
/// answers what type a level number has, and starts, pauses and ends a level with its screens and boosters.
/// </summary>
public sealed partial class LevelController : Component
{
    public const string LevelsConfigFolder = "Configs/Levels/";

    private LevelsConfig? _levelsConfig;
    private Player? _player;
    private TimeController? _timeController;

    public LevelsConfig? LevelsConfig => _levelsConfig;

    /// <summary>The shooter figure in the helicopter.</summary>
    public Player? Player { get => _player; set => _player = value; }

    /// <summary>The level's time-scale arbiter; none before the level is built.</summary>
    public TimeController? TimeController { get => _timeController; set => _timeController = value; }

    /// <summary>The camera rig's root, moved by the rig, the chunk flow and the fly-ins.</summary>
    public Engine.Scene.Transform? CameraParent { get; set; }

    /// <summary>The rig's own motion for the level's mode.</summary>
    public Game.Camera.CameraTransformManager? CameraTransformManager { get; set; }

    /// <summary>Set when the start fly-in has begun; from then on the rig runs its after-start motion.</summary>
    public bool StartLevelAnimationTriggered { get; set; }

    /// <summary>True while one path segment runs; only one may run at a time.</summary>
    public bool AnySegmentInProcess { get; set; }

    private int _pauseToken = -1;
    private float _scaleBeforePause = 1f;

    /// <summary>True while the pause request holds play still.</summary>
    public bool IsGamePaused { get; private set; }

    /// <summary>Holds play still (the pause screen is open); a second call adds nothing.</summary>
    public void PauseGame()
    {
        if (IsGamePaused) return;
        IsGamePaused = true;
        if (TimeController != null) _pauseToken = TimeController.AddRequest(0f, Generic.TimeController.Priority.GamePause, 1f);
        else
        {
            // A level view without the time-scale arbiter holds the clock itself.
            _scaleBeforePause = Engine.Timing.Time.TimeScale;
            Engine.Timing.Time.TimeScale = 0f;
        }
    }

    /// <summary>Lets play run again after <see cref="PauseGame"/>; nothing when not paused.</summary>
    public void ResumeGame()
    {
        if (!IsGamePaused) return;
        IsGamePaused = false;
        if (TimeController != null && _pauseToken >= 0) TimeController.RemoveRequest(_pauseToken);
        else Engine.Timing.Time.TimeScale = _scaleBeforePause;
        _pauseToken = -1;
    }

    /// <summary>Leaves the level from the pause screen: the gameplay scene is loaded again.</summary>
    public void ExitLevel()
    {
        ResumeGame();
        SceneLoader.Load("GameplayScene", 0.4f, null);
    }

    protected internal override void Awake()
    {
        SceneLinks.LevelController = this;
        LoadLevelsConfig();
        StartAudio();
    }

    /// <summary>The sound of a gameplay scene: the switches applied, the theme at its level, the engine at its menu level.</summary>
    private static void StartAudio()
    {
        Audio.AudioManager.Create();
        Audio.HelicopterSoundController.Create();
        Audio.AudioManager.EnableMusic(Var.MusicEnabled);
        Audio.AudioManager.EnableSounds(Var.SoundEnabled);
        Engine.Audio.AudioSystem.Mixer.SetFloat(Audio.AudioManager.Config.MainThemeTag, Audio.AudioManager.Config.MusicSoundDefault);
        if (!Audio.AudioManager.MusicIsPlaying) Audio.AudioManager.Play(Audio.Sounds.MainTheme);
        Audio.HelicopterSoundController.SetHelicopterSound(Audio.HelicopterSoundVolume.Menu);
    }

    protected internal override void OnDestroy()
    {
        EndScene();
        if (SceneLinks.LevelController == this) SceneLinks.Clear();
    }

    /// <summary>Loads the levels asset named by remote configuration; a missing one, or one with no level, keeps what was held.</summary>
    public void LoadLevelsConfig()
    {
        var path = LevelsConfigFolder + GlobalSettings.LevelConfigPath;
        Log.Debug("Levels config path: " + path);
        var loaded = AssetStore.LoadJson<LevelsConfig>(path);
        var shipped = LevelsConfigFolder + OrvaneKit.OrvaneGameConfig.ShippedLevelsConfig;
        // A table name (a server's, say) that names no readable table, or one with no level, would leave nothing to play.
        if (!OffersLevels(loaded) && _levelsConfig == null && !string.Equals(path, shipped, StringComparison.Ordinal))
        {
            Log.Error($"LevelController: the levels table {path} cannot be read or holds no level; the shipped {shipped} is played instead");
            loaded = AssetStore.LoadJson<LevelsConfig>(shipped);
        }
        if (loaded == null) return;
        // The level in play was chosen from the held table and reads it on; one with no level cannot stand in for it.
        if (_levelsConfig != null && !OffersLevels(loaded))
        {
            Log.Error($"LevelController: the levels table {path} holds no level; the one held is kept");
            return;
        }
        _levelsConfig = loaded;
    }

    /// <summary>Whether a levels table holds a hand-made or a generated level to play.</summary>
    public static bool OffersLevels(LevelsConfig? levels) =>
        levels != null && ((levels.TutorialLevels?.Length ?? 0) > 0 || (levels.RandomLevels?.Length ?? 0) > 0);

    /// <summary>
    /// Simple when boss levels are off or in event play; else the overridden level's type, else the
    /// allowed tutorial level's type, else the level's slot in the saved stage structure.
    /// </summary>
    public LevelType GetLevelType(int level)
    {
        if (!RemoteConfigWrapper.BossLevelsEnabled || Var.IsEventPlayActive) return LevelType.Simple;
        var overridden = OverriddenLevelsConfig.Instance.GetPatternsConfig(level);
        if (overridden != null) return overridden.LevelType;
        var tutorial = GetAllowedTutorialLevel(level);
        if (tutorial != null) return tutorial.LevelType;

        var levelsOnStage = StageStructureManager.LevelsOnStage;
        var slot = level % levelsOnStage;
        if (slot <= 0) slot = levelsOnStage;
        var structure = Var.StageStructure;
        return slot - 1 < structure.Count ? structure[slot - 1] : LevelType.Simple;
    }

    /// <summary>
    /// None with bonus levels off; else the overridden or tutorial level's own, when that level exists;
    /// else, on the stage's bonus slot, the rotation's current entry.
    /// </summary>
    public BonusLevel? GetBonusLevel(int level)
    {
        if (!RemoteConfigWrapper.BonusLevelsEnabled) return null;
        var overridden = OverriddenLevelsConfig.Instance.GetPatternsConfig(level);
        if (overridden != null) return overridden.BonusLevel;
        var tutorial = GetAllowedTutorialLevel(level);
        if (tutorial != null) return tutorial.BonusLevel;

        var levelsOnStage = StageStructureManager.LevelsOnStage;
        var slot = level % levelsOnStage;
        if (slot <= 0) slot = levelsOnStage;
        if (slot != Var.BonusLevelStage + 1) return null;
        var rotation = RemoteConfigWrapper.BonusLevelsRotation;
        if (rotation.Length == 0) return null;
        var index = Var.BonusLevelRotationIndex;
        if (index >= rotation.Length)
        {
            index %= rotation.Length;
            Var.BonusLevelRotationIndex = index;
        }
        return index < 0 ? null : BonusLevelsConfig.Instance.GetBonusLevel(rotation[index]);
    }

    /// <summary>The same value as <see cref="GetLevelType"/>, for the map screens.</summary>
    public LevelType GetVisualLevelType(int level) => GetLevelType(level);

    /// <summary>The hand-made level played as this level number once the tutorial mask has dropped its entries, or null.</summary>
    public TutorialPatternsConfig? GetAllowedTutorialLevel(int level)
    {
        var tutorials = _levelsConfig?.TutorialLevels;
        if (tutorials == null || level < 1) return null;
        var number = 0;
        for (var i = 0; i < tutorials.Length; i++)
        {
            if (!GlobalSettings.IsAllowedTutorialLevel(i)) continue;
            if (++number == level) return tutorials[i] as TutorialPatternsConfig;
        }
        return null;
    }
}
