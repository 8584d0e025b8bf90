using Engine;
using Engine.Scene;
using Engine.Timing;
using Game.Camera;
using Game.CurveProgresses;
using Game.PatternBounds;
using Game.PatternUpdateLogics;
using Game.Ragdoll;
using Generic;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// One level's runtime, wired as the level controller wires it: the generator builds a floor a frame,
/// the rig is placed and the fly-in flown, then each frame the progress is measured, the chunk flow
/// runs and the rig moves. Until play can clear chunks, <see cref="AutoClearSeconds"/> finishes each
/// chunk after it has been live that long, so the route can be flown and watched.
/// </summary>
public sealed class LevelRuntime : Component
{
    private LevelGenerator? _generator;
    private GameMode _mode;
    private Transform? _cameraParent;
    private CameraTransformManager? _mover;
    private CurveProgress? _curve;
    private PatternsUpdateLogic? _flow;
    private Timer? _timer;
    private PoolManager? _pool;
    private float _liveSeconds;
    private int _liveIndex = -1;

    /// <summary>Seconds a chunk stays live before it is finished as cleared; 0 leaves clearing to play.</summary>
    public float AutoClearSeconds { get; set; }

    public LevelGenerator? Generator => _generator;

    public CurveProgress? CurveProgress => _curve;

    public PatternsUpdateLogic? Flow => _flow;

    public GameMode Mode => _mode;

    /// <summary>Built, flown in and playing.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The last chunk has been finished.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The fly-in has begun.</summary>
    public bool FlyInStarted { get; private set; }

    /// <summary>Raised once the level is built, before the fly-in.</summary>
    public event Action? Built;

    public override int ExecutionOrder => -100;

    /// <summary>Makes the mode's services and starts the build; the level controller's links must be set.</summary>
    public void Begin(LevelPlan plan, Transform platform, Transform cameraParent)
    {
        var level = SceneLinks.LevelController ?? throw new InvalidOperationException("A level runs under a level controller");
        _mode = plan.Mode;
        _cameraParent = cameraParent;
        level.CameraParent = cameraParent;
        if (level.TimeController == null)
        {
            // Without a level controller's own tick and arbiter the runtime makes them, as the controller would.
            _timer = new Timer();
            level.TimeController = new TimeController();
        }
        // Shots and effects come from the scene's pool, made with the frame tick as the level controller makes it.
        if (PoolManager.Instance == null) _pool = new PoolManager();
        _generator = ModeServicesFabric.GetLevelGenerator(plan.Mode, plan.Config, platform, GlobalSettings.GetGameDifficulty(), plan.Type, plan.RandomLevel);
        _mover = ModeServicesFabric.GetCameraTransformManager(plan.Mode, cameraParent);
        level.CameraTransformManager = _mover;
        _generator.LevelGenerated += OnLevelGenerated;
        _generator.StartGeneration();
        // A level whose only floor failed reports itself built inside the start.
        if (_generator.IsGenerated || (_generator.IsFloorsGenerated && _generator.CountFloors <= 0)) OnLevelGenerated();
    }

    /// <summary>The chunk in play: the lowest index whose controller is live; −1 when none is.</summary>
    public int FirstActivePatternIndex()
    {
        var patterns = _generator?.Patterns;
        if (patterns == null) return -1;
        for (var i = 0; i < patterns.Count; i++)
            if (!patterns[i].isInactivePattern) return i;
        return -1;
    }

    protected internal override void Update()
    {
        _timer?.Update();
        if (_generator == null) return;
        _generator.Update();
        if (IsPlaying && !IsCompleted) PlayFrame();
        _mover?.Update();
    }

    protected internal override void OnDestroy()
    {
        if (SceneLinks.CurveProgress == _curve) SceneLinks.CurveProgress = null;
        _pool?.DeInit();
        if (_timer == null) return;
        SceneLinks.LevelController?.TimeController?.DeInit();
        _timer.DeInit();
    }

    private void PlayFrame()
    {
        _curve!.Update();
        var index = FirstActivePatternIndex();
        var patterns = _generator!.Patterns;
        if (index != _liveIndex)
        {
            _liveIndex = index;
            _liveSeconds = 0f;
        }
        if (index >= 0 && !_curve.InTransition && !patterns[index].IsFinished)
        {
            _liveSeconds += Time.DeltaTime;
            // A street rig waits at the end of its building's span, so there the chunk is also cleared once it gets there.
            var atEnd = _mode == GameMode.BetweenBuildings && _curve.PatternPercent >= 1f;
            if (AutoClearSeconds > 0f && (_liveSeconds >= AutoClearSeconds || atEnd)) _flow!.FinishCurrentPattern(index);
        }
        if (index >= 0) _flow!.UpdatePatterns(index);
        if (index == 0 && patterns[0].IsFinished) IsCompleted = true;
    }

    private void OnLevelGenerated()
    {
        if (_generator == null || FlyInStarted) return;
        _generator.LevelGenerated -= OnLevelGenerated;
        _cameraParent!.LocalPosition = _generator.GetBaseCameraPosition();
        Built?.Invoke();
        var patterns = _generator.Patterns;
        if (patterns.Count == 0)
        {
            Log.Error("Level runtime: the level has no chunk to play");
            IsCompleted = true;
            return;
        }

        float? rotateTo = null;
        if (_mode == GameMode.AroundTower)
        {
            rotateTo = StartYaw(_generator);
        }
        FlyInStarted = true;
        CustomGameLogic.StartLevelAnimation(_mode, patterns, _cameraParent, rotateTo, StartPlay);
        SceneLinks.LevelController!.StartLevelAnimationTriggered = true;
    }

    /// <summary>The turn that faces the start of the generator's checkpoint chunk (0 with no chunk built).</summary>
    public static float StartYaw(LevelGenerator generator) =>
        StartYaw(generator.StartPattern?.GetComponent<RoundPatternBounds>()?.PatternStartDirection ?? System.Numerics.Vector3.Zero);

    /// <summary>
    /// The yaw, negated, at which the rig's backward direction lies along the start direction. The angle to
    /// (0, 0, −1) alone cannot tell the two sides apart and would start a chunk whose arc begins towards −x
    /// half a turn late, so the side gives the sign; 0 when the direction has no length.
    /// </summary>
    public static float StartYaw(System.Numerics.Vector3 start)
    {
        if (start.LengthSquared() <= 0f) return 0f;
        var e = BoundsMath.Angle(start, -System.Numerics.Vector3.UnitZ);
        return start.X >= 0f ? e : -e;
    }

    private void StartPlay()
    {
        var patterns = _generator!.Patterns;
        var enemies = patterns.ToDictionary(p => p, p => p.GetComponentsInChildren<Enemy>().ToArray());
        _curve = ModeServicesFabric.GetCurveProgress(_mode);
        SceneLinks.CurveProgress = _curve;
        var first = FirstActivePatternIndex();
        _curve.CurrentPattern = first >= 0 ? patterns[first] : null;
        _flow = ModeServicesFabric.GetPatternsUpdateLogic(_mode, enemies, patterns, _cameraParent!);
        IsPlaying = true;
        // The camera's start animation marks the level's beginning; a holder without its animation has the fly-in's end do it.
        if (SceneLinks.MainCameraAnimator?.Controller == null)
            GlobalEventDispatcher.Instance.Dispatch(new CameraAnimationListener.Event(CameraAnimationListener.EventType.ShowShield));
    }
}
