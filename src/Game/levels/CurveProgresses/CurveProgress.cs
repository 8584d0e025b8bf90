using Game.PatternBounds;

namespace Game.CurveProgresses;

/// <summary>
/// The chunk in play and how far the camera rig has come through it, 0 at its start to 1 at its end;
/// 0 while the rig flies between chunks. Enemies, path segments and tutorials act on this number.
/// </summary>
public abstract class CurveProgress
{
    private PatternController? _currentPattern;
    private float _patternPercent;
    private bool _inTransition;

    public PatternController? CurrentPattern
    {
        get => _currentPattern;
        set
        {
            _currentPattern = value;
            RecalculateBounds();
        }
    }

    /// <summary>Entering or leaving a transit starts the measure again from 0.</summary>
    public bool InTransition
    {
        get => _inTransition;
        set
        {
            _inTransition = value;
            _patternPercent = 0f;
        }
    }

    public float PatternPercent => _inTransition ? 0f : _patternPercent;

    /// <summary>Frame step: measures while the chunk in play is live and no transit runs.</summary>
    public void Update()
    {
        if (_currentPattern == null || _currentPattern.isInactivePattern || _inTransition) return;
        _patternPercent = GetPatternPercent();
    }

    /// <summary>Takes the bounds of the chunk in play.</summary>
    protected virtual void RecalculateBounds()
    {
    }

    protected abstract float GetPatternPercent();

    // The rig the progress follows: the level's, else the camera holder's root.
    protected static Engine.Scene.Transform? Rig => SceneLinks.LevelController?.CameraParent;
}

/// <summary>Tower and cottages: the rig's turn about the vertical axis since the chunk's start direction.</summary>
public sealed class AroundTowerCurveProgress : CurveProgress
{
    private const float _angleToPercent = 0.0027777778f;

    private RoundPatternBounds? _bounds;

    protected override void RecalculateBounds() => _bounds = CurrentPattern?.GetComponent<RoundPatternBounds>();

    protected override float GetPatternPercent()
    {
        var bounds = _bounds ?? throw new InvalidOperationException($"The chunk {CurrentPattern?.Name} has no round bounds");
        var rig = Rig ?? throw new InvalidOperationException("No camera rig to measure the progress by");
        return Measure(rig.Forward, bounds.PatternStartDirection);
    }

    /// <summary>The progress for a rig forward vector and a chunk start direction: one full turn per unit.</summary>
    public static float Measure(System.Numerics.Vector3 rigForward, System.Numerics.Vector3 startDirection)
    {
        var f = BoundsMath.Normalized(rigForward);
        f.Y = 0f;
        var s = BoundsMath.Normalized(startDirection);
        s.Y = 0f;
        var g = -f;
        var d = BoundsMath.Angle(s, g);
        if (s.X * g.Z - s.Z * g.X < 0f) d = 360f - d;
        return d * _angleToPercent;
    }
}

/// <summary>Street: the rig's x between the chunk's start and the end of its span.</summary>
public sealed class BetweenBuildingsCurveProgress : CurveProgress
{
    private StraightPatternBounds? _bounds;

    /// <summary>The span of the chunk in play, taken when the chunk came into play.</summary>
    public StraightPatternBounds? Bounds => _bounds;

    protected override void RecalculateBounds() => _bounds = CurrentPattern?.GetComponent<StraightPatternBounds>();

    protected override float GetPatternPercent()
    {
        var bounds = _bounds ?? throw new InvalidOperationException($"The chunk {CurrentPattern?.Name} has no straight bounds");
        var rig = Rig ?? throw new InvalidOperationException("No camera rig to measure the progress by");
        return Measure(rig.Position.X, bounds.PatternStart, bounds.PatternMaxBound);
    }

    public static float Measure(float x, float start, float max) => Math.Clamp((x - start) / (max - start), 0f, 1f);
}
