using System.Numerics;
using Engine.Scene;
using Game.Configs;
using Game.PatternBounds;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game.StartGameAnimations;

/// <summary>Raised when a level's fly-in begins.</summary>
public sealed class StartGameAnimationTriggeredEvent : GameEvent
{
}

/// <summary>
/// The flight from the menu position to the first chunk to be played, with the chunks before the
/// checkpoint finished and the start chunk made live; the level starts when it ends.
/// </summary>
public abstract class StartGameAnimation
{
    public const string StartTrigger = "Start";

    private const float _moveDelay = 0.5f;
    private const float _moveDuration = 1.5f;

    protected Action? _animationEnded;
    protected readonly List<PatternController> _patterns;
    protected readonly Transform _cameraParent;
    protected readonly float? _rotateTo;

    protected StartGameAnimation(List<PatternController> patterns, Transform cameraParent, float? rotateTo)
    {
        _patterns = patterns;
        _cameraParent = cameraParent;
        _rotateTo = rotateTo;
    }

    /// <summary>Starts the fly-in; the callback runs once when it is over.</summary>
    public virtual void Play(Action onEnded)
    {
        var start = CommonStart(onEnded);
        if (start == null) return;
        start.ActivatePhysics(isFirstChunk: true);
        WakeRagdolls();

        var tweens = LevelTweens.Instance;
        tweens.Kill(_cameraParent);
        var speed = GlobalSettings.InitialAnimationSpeed > 0f ? GlobalSettings.InitialAnimationSpeed : 1f;
        if (SceneLinks.MainCameraAnimator is { } cameraAnimator) cameraAnimator.Speed = speed;
        SceneLinks.SetTriggerOnRig(StartTrigger);
        tweens.Delay(_cameraParent, _moveDelay / speed, realTime: false, () =>
        {
            var angle = GetRotationAngle();
            var target = new Vector3(GetCameraX(), GetCameraY(), GetCameraZ());
            tweens.RotateWorldY(_cameraParent, angle, _moveDuration / speed, LevelEase.InOutSine);
            tweens.MoveLocal(_cameraParent, target, _moveDuration / speed, LevelEase.InOutSine, () =>
            {
                if (SceneLinks.MainCameraAnimator is { } animator) animator.Speed = 1f;
                _animationEnded?.Invoke();
            });
        });
    }

    public abstract float GetRotationAngle();

    public abstract float GetCameraX();

    public abstract float GetCameraY();

    public abstract float GetCameraZ();

    /// <summary>The first chunk whose controller is live, or the chunk at index 0 when none is.</summary>
    protected PatternController? FirstLivePattern() =>
        _patterns.FirstOrDefault(p => !p.isInactivePattern) ?? (_patterns.Count > 0 ? _patterns[0] : null);

    /// <summary>The event, the checkpoint clamped into the level, the chunks before it finished; the start chunk.</summary>
    protected PatternController? CommonStart(Action onEnded)
    {
        GlobalEventDispatcher.Instance.Dispatch(new StartGameAnimationTriggeredEvent());
        _animationEnded = onEnded;
        var n = _patterns.Count;
        if (n == 0)
        {
            Engine.Log.Error("Start fly-in: the level has no chunk to start from");
            onEnded();
            return null;
        }
        var checkpoint = ClampCheckpoint(Var.StartFromChunk, n);
        if (checkpoint != Var.StartFromChunk) Var.StartFromChunk = checkpoint;
        for (var i = n - 1; i >= n - checkpoint + 1; i--) _patterns[i].Finish();
        return _patterns[n - checkpoint];
    }

    /// <summary>A saved checkpoint brought into the level's chunks: 1 (the first chunk) up to the chunk count.</summary>
    public static int ClampCheckpoint(int checkpoint, int count) => Math.Clamp(checkpoint, 1, Math.Max(1, count));

    /// <summary>Live chunks wake their characters; the others put theirs to sleep.</summary>
    protected void WakeRagdolls()
    {
        foreach (var chunk in _patterns)
        foreach (var ragdoll in chunk.GetComponentsInChildren<KillableRagdoll>())
        {
            if (chunk.isInactivePattern) ragdoll.Deactivate();
            else ragdoll.Activate();
        }
    }

    /// <summary>The rig reduced to its own yaw, made positive.</summary>
    protected float FlattenRigToYaw()
    {
        var yaw = Engine.Scene.MathUtil.Wrap360(_cameraParent.EulerAngles.Y);
        _cameraParent.Rotation = Engine.Scene.MathUtil.Euler(0f, yaw, 0f);
        return yaw;
    }
}

/// <summary>Around the tower: a full turn, or the turn that ends at the start chunk's yaw, up to the chunk's height.</summary>
public sealed class StartAroundTowerGameAnimation(List<PatternController> patterns, Transform cameraParent, float? rotateTo)
    : StartGameAnimation(patterns, cameraParent, rotateTo)
{
    public override float GetRotationAngle()
    {
        var yaw = FlattenRigToYaw();
        return _rotateTo is { } to ? 360f - yaw - to : 360f;
    }

    public override float GetCameraX() => 0f;

    public override float GetCameraY() => FirstLivePattern()?.Transform.Position.Y ?? 0f;

    public override float GetCameraZ() => 0f;
}

/// <summary>Along the street: a slide to the first chunk's start at its height.</summary>
public sealed class StartBetweenBuildingsGameAnimation(List<PatternController> patterns, Transform cameraParent, float? rotateTo)
    : StartGameAnimation(patterns, cameraParent, rotateTo)
{
    public override float GetRotationAngle() => 0f;

    public override float GetCameraX() =>
        FirstLivePattern()?.GetComponent<StraightPatternBounds>()?.PatternStart
        ?? throw new InvalidOperationException("The street's first chunk has no straight bounds");

    public override float GetCameraY() => FirstLivePattern()?.Transform.Position.Y ?? 0f;

    public override float GetCameraZ() => 0f;
}

/// <summary>Among the cottages: the camera is placed at once beside the start cottage, which goes live 1.5 s later.</summary>
public sealed class StartCottagesGameAnimation : StartGameAnimation
{
    public const float FIRST_HELI_SPEED_DURATION = 1.5f;
    public const float SECOND_HELI_SPEED_DURATION = 2.5f;

    private readonly CottagesConfig _config;
    private PatternController? _currentPattern;

    public StartCottagesGameAnimation(List<PatternController> patterns, Transform cameraParent, float? rotateTo)
        : base(patterns, cameraParent, rotateTo) => _config = CottagesConfig.Load();

    public override void Play(Action onEnded)
    {
        _currentPattern = CommonStart(onEnded);
        if (_currentPattern == null) return;
        var tweens = LevelTweens.Instance;
        tweens.Kill(_cameraParent);
        if (SceneLinks.MainCameraAnimator is { } cameraAnimator) cameraAnimator.Speed = 1f;
        SceneLinks.SetTriggerOnRig(StartTrigger);
        _cameraParent.Rotation = Engine.Scene.MathUtil.Euler(0f, GetRotationAngle(), 0f);
        _cameraParent.LocalPosition = new Vector3(GetCameraX(), GetCameraY(), GetCameraZ());
        var start = _currentPattern;
        tweens.Delay(_cameraParent, FIRST_HELI_SPEED_DURATION, realTime: false, () =>
        {
            start.ActivatePhysics(isFirstChunk: false);
            WakeRagdolls();
            tweens.Delay(_cameraParent, SECOND_HELI_SPEED_DURATION, realTime: false, () => _animationEnded?.Invoke());
        });
    }

    public override float GetRotationAngle()
    {
        var d = Start?.GetComponent<RoundPatternBounds>()?.PatternStartDirection ?? -Vector3.UnitZ;
        var a = MathF.Atan2(-d.X, -d.Z) * Engine.Scene.MathUtil.Rad2Deg;
        FlattenRigToYaw();
        var level = SceneLinks.LevelController;
        var bonus = level?.GetBonusLevel(Var.CurrentLevel) != null;
        var moveSpeed = level?.CameraTransformManager?.MoveSpeed ?? 0f;
        a += GlobalSettings.GetHelicopterSpeed(bonus) * SECOND_HELI_SPEED_DURATION + moveSpeed * FIRST_HELI_SPEED_DURATION;
        if (a < 0f) a += 360f;
        return a;
    }

    public override float GetCameraX()
    {
        var t = Start!.Transform;
        var o = _config.ChunkOffset;
        return t.Position.X - t.Right.X * o.X - t.Forward.X * o.Z;
    }

    public override float GetCameraY() => Start!.Transform.Position.Y + _config.CameraOffset.Y;

    public override float GetCameraZ()
    {
        var t = Start!.Transform;
        var o = _config.ChunkOffset;
        return t.Position.Z - t.Right.Z * o.X - t.Forward.Z * o.Z;
    }

    private PatternController? Start => _currentPattern ?? FirstLivePattern();
}
