using System.Numerics;
using Analytics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Game.Events;
using Game.PatternBounds;
using Game.Ragdoll;
using Generic;
using Generic.GlobalEventDispatcher;
using Utils;

namespace Game;

// One attempt at a level: the start paths, the per-scene services and the frame.
public sealed partial class LevelController
{
    public const string GameplayScene = "GameplayScene";
    public const float SceneFadeTime = 0.4f;
    private const float _eventsUpdateRate = 1f;

    /// <summary>Real seconds after the home menu closes until the run's first home screen is over.</summary>
    public const float FirstHomeScreenDelay = 0.5f;

    private Transform? _platformTransform;
    private Engine.Rendering.Camera? _mainCamera;
    private LevelGenerator? _levelGenerator;
    private TouchController? _touchController;
    private GameController? _gameController;
    private Game.Timer? _timer;
    private PoolManager? _poolManager;
    private LevelPlan? _plan;
    private int _currentLevel;
    private GlobalSettings.GameDifficulty _difficulty;
    private GameOverReason _gameOverReason;
    private bool _isGameStarted;
    private bool _isRevived;
    private bool _isEventRestarted;

    /// <summary>The lose screen's event restart: the scene's end does not leave event play.</summary>
    public void OnEventRestartClicked() => _isEventRestarted = true;
    private bool _sceneStarted;
    private bool _waitingForStartClick;
    private int _generationStartFrame = -1;
    private float _eventsCurrentUpdateTime = 1f;

    /// <summary>The level's base transform that the generator builds on.</summary>
    public Transform? PlatformTransform { get => _platformTransform; set => _platformTransform = value; }

    public Engine.Rendering.Camera? MainCamera { get => _mainCamera; set => _mainCamera = value; }

    public bool IsGameStarted => _isGameStarted;
    public bool IsRevived => _isRevived;
    public int CurrentLevel => _currentLevel;
    public GameOverReason GameOverReason => _gameOverReason;
    public GameController? GameController => _gameController;
    public TouchController? TouchController => _touchController;
    public LevelGenerator? LevelGenerator => _levelGenerator;

    /// <summary>Waiting on the home menu's start click.</summary>
    public bool IsWaitingForStartClick => _waitingForStartClick;

    /// <summary>How the attempt began: home menu, at once, or revived at the checkpoint.</summary>
    public string StartPath { get; private set; } = "";

    /// <summary>Raised once a second of real time for the timed event's schedule.</summary>
    public static event Action? EventsPolled;

    /// <summary>Raised when play begins after the fly-in; the window's tools listen.</summary>
    public event Action? GameStarted;

    // The scene's references are set after the component is made, so the attempt starts in the first frame.
    // A controller without a platform only links a scene's parts together (tools and tests) and plays nothing.
    protected internal override void Start()
    {
        if (_platformTransform != null) StartScene();
    }

    /// <summary>The scene start: decides the level and how it starts, makes the services, builds the level.</summary>
    public void StartScene()
    {
        if (_sceneStarted) return;
        _sceneStarted = true;
        CheckRegenerateStageStructure();
        RestoreOverriddenWorld();

        _isRevived = Var.IsRevived;
        if (!_isRevived)
        {
            Var.LastBossHealth = 0;
            Var.HealthList = new List<PersistentHealth>();
        }
        Var.IsRevived = false;

        Time.TimeScale = 1f;
        if (_mainCamera != null) SceneLinks.InitMainCamera(_mainCamera);
        KillEnemyCameraAnimator.Init();
        _timer = new Game.Timer();
        _poolManager = new PoolManager();

        _currentLevel = Var.CurrentLevel;
        _difficulty = GlobalSettings.GetGameDifficulty();
        CreateBoosterManager();
        _plan = LevelPlan.Choose(this, _currentLevel);
        GlobalEventDispatcher.Instance.Dispatch(new BackgroundSwitcher.UpdateWorldBackgroundEvent());
        _touchController = new TouchController(PlatformUtils.IsMobile());

        var home = !_isRevived && !Var.IsEventPlayActive && !GlobalSettings.StartImmediately;
        StartPath = _isRevived ? "revived" : home ? "home" : "immediate";

        TimeController = new TimeController();
        if (_plan == null || _platformTransform == null || CameraParent == null)
        {
            Log.Error("LevelController: the scene lacks its level, platform or camera rig; nothing is played");
            if (home) ShowHomeMenu();
            return;
        }
        _levelGenerator = ModeServicesFabric.GetLevelGenerator(_plan.Mode, _plan.Config, _platformTransform, _difficulty, _plan.Type, _plan.RandomLevel);
        CameraTransformManager = ModeServicesFabric.GetCameraTransformManager(_plan.Mode, CameraParent);
        _gameController = new GameController();
        // The level bar first: the menu opens over the level with the bar's level label above it.
        ShowLevelBar();
        if (home) ShowHomeMenu();
        _levelGenerator.LevelGenerated += OnLevelGenerated;
        _generationStartFrame = Time.FrameCount;
        _levelGenerator.StartGeneration();
        if (_levelGenerator.IsGenerated) OnLevelGenerated();
        Var.IsRestarted = true;
    }

    /// <summary>Regenerates the stage structure once a new stage begins.</summary>
    public void CheckRegenerateStageStructure()
    {
        if (Var.CurrentLevel < Var.RegenerateStageStructureOnLevel) return;
        StageStructureManager.RegenerateStageStructure(Var.CurrentLevel);
        var onStage = StageStructureManager.LevelsOnStage;
        Var.RegenerateStageStructureOnLevel = onStage * (Var.CurrentLevel / onStage + 1) + 1;
    }

    private static void RestoreOverriddenWorld()
    {
        if (string.IsNullOrEmpty(Var.PrevOverrideWorld)) return;
        Var.CurrentWorld = Var.PrevOverrideWorld;
        GlobalEventDispatcher.Instance.Dispatch(new WorldChangedEvent());
        Var.PrevOverrideWorld = "";
    }

    private void OnLevelGenerated()
    {
        if (_levelGenerator == null) return;
        _levelGenerator.LevelGenerated -= OnLevelGenerated;
        // The generator has brought the saved checkpoint into the built level; the bar resumes from there.
        _levelBarProgress = Var.StartFromChunk - 1;
        SetLevelBarFloors();
        if (CameraParent != null) CameraParent.LocalPosition = _levelGenerator.GetBaseCameraPosition();
        if (Var.IsEventPlayActive)
        {
            StartEventLevelWithPopups();
            return;
        }
        if (_isRevived)
        {
            StartFlyIn();
            return;
        }
        if (GlobalSettings.StartImmediately)
        {
            GlobalSettings.StartImmediately = false;
            StartLevel();
            return;
        }
        _waitingForStartClick = true;
    }

    /// <summary>The home menu's start click: ignored until the level is built; then the level starts.</summary>
    public void OnStartClicked()
    {
        if (!_waitingForStartClick || _levelGenerator is not { IsGenerated: true }) return;
        _waitingForStartClick = false;
        CloseHomeMenu();
        StartLevel();
    }

    private static void MoveBonusRotationOn(string id)
    {
        var rotation = RemoteConfigWrapper.BonusLevelsRotation;
        var i = Array.IndexOf(rotation, id);
        if (i < 0) return;
        Var.BonusLevelRotationIndex = i == rotation.Length - 1 ? 0 : i + 1;
    }

    private void StartFlyIn()
    {
        var patterns = _levelGenerator!.Patterns;
        float? yaw = null;
        if (_plan!.Mode == GameMode.AroundTower && patterns.Count > 0)
        {
            // Signed by the side of the start direction, so a chunk whose arc begins towards -x is not started half a turn late.
            yaw = LevelRuntime.StartYaw(_levelGenerator);
        }
        ShowGameScreen();
        StartLevelAnimationTriggered = true;
        if (patterns.Count == 0)
        {
            // Not even the built-in level could be built. A level with no enemy left is won, so play goes on to the next.
            Log.Error("LevelController: the level has no chunk to play; it counts as won");
            StartGame();
            return;
        }
        CustomGameLogic.StartLevelAnimation(_plan.Mode, patterns, CameraParent!, yaw, StartGame);
    }

    private void StartGame()
    {
        if (_gameController == null || _isGameStarted) return;
        _isGameStarted = true;
        var gc = _gameController;
        gc.CurrentLevel = _currentLevel;
        gc.CurrentGameMode = _plan!.Mode;
        gc.Patterns = _levelGenerator!.Patterns;
        gc.TouchController = _touchController;
        gc.Camera = _mainCamera;
        gc.CameraParent = CameraParent;
        gc.Difficulty = _difficulty;
        gc.Shooters = ShooterFabric.GetShooters(gc);
        gc.SetLevelBarProgress = SetLevelBarProgress;
        gc.GameLose += OnGameLose;
        gc.GameWin += OnGameWin;
        gc.Start();
        GameStarted?.Invoke();
        // The camera's start animation marks the level's beginning for path segments and idle enemies; a holder without it has the fly-in's end do it.
        if (SceneLinks.MainCameraAnimator?.Controller == null)
            GlobalEventDispatcher.Instance.Dispatch(new Game.Camera.CameraAnimationListener.Event(Game.Camera.CameraAnimationListener.EventType.ShowShield));
    }

    protected internal override void Update()
    {
        if (!_sceneStarted) return;
        _timer?.Update();
        if (!BlocksInput()) _touchController?.Update();
        // The start frame builds floor 0 alone; each frame after builds one more.
        if (Time.FrameCount != _generationStartFrame) _levelGenerator?.Update();
        if (_isGameStarted) _gameController?.Update();
        CameraTransformManager?.Update();
        // The timed event is polled once a second of real time, from the first frame on.
        _eventsCurrentUpdateTime += Time.UnscaledDeltaTime;
        if (_eventsCurrentUpdateTime >= _eventsUpdateRate)
        {
            _eventsCurrentUpdateTime = 0f;
            EventsPolled?.Invoke();
        }
        Tweens.Manual.Step(Time.FrameDeltaTime);
    }

    protected internal override void LateUpdate()
    {
        if (_isGameStarted) _gameController?.LateUpdate();
    }

    // The scene's end: every listener, link, pool, arbiter and tick of the attempt goes.
    private void EndScene()
    {
        if (!_sceneStarted) return;
        _sceneStarted = false;
        GlobalEventDispatcher.Instance.Clear();
        if (_isGameStarted) _gameController?.DeInit();
        _gameController = null;
        _poolManager?.DeInit();
        TimeController?.DeInit();
        _timer?.DeInit();
        if (Var.IsEventPlayActive && !_isEventRestarted) ResetEvent();
        Tweens.KillForSceneEnd();
    }

    /// <summary>Leaves event play: back to the world before it, the checkpoint at the start.</summary>
    public static void ResetEvent()
    {
        Var.CurrentWorld = Var.PrevEventWorld;
        GlobalEventDispatcher.Instance.Dispatch(new WorldChangedEvent());
        Var.IsEventPlayActive = false;
        Var.StartFromChunk = 1;
    }
}
