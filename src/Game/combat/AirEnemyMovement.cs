using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using Engine.Timing;

namespace Game.EnemyBehaviors;

/// <summary>
/// A flying enemy's path: from where it stands to an end point, blended along a curve of seconds. With
/// looping it goes back and forth; it does not depend on the enemy being alive.
/// </summary>
public sealed class AirEnemyMovement : Component
{
    private Vector3 _endPoint = new(1000f, 1000f, 1000f);
    private AnimationCurve _movementCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    private bool _loop;
    private bool _startOnAttention;
    private Vector3 _startPoint;
    private Vector3 _endPointTransformed;
    private bool _movementStarted;
    private float _currentMovementTime;
    private bool _pointsTaken;

    /// <summary>The end of the flight, in the enemy's local coordinates.</summary>
    public Vector3 EndPoint { get => _endPoint; set => _endPoint = value; }

    /// <summary>Seconds of flight to a 0-to-1 blend between the start and the end point.</summary>
    public AnimationCurve MovementCurve { get => _movementCurve; set => _movementCurve = value; }

    public bool Loop { get => _loop; set => _loop = value; }
    public bool StartOnAttention { get => _startOnAttention; set => _startOnAttention = value; }

    public bool MovementStarted => _movementStarted;

    protected internal override void Start() => TakePoints();

    private void TakePoints()
    {
        if (_pointsTaken) return;
        _pointsTaken = true;
        _startPoint = Transform.Position;
        _endPointTransformed = Transform.TransformPoint(_endPoint);
    }

    /// <summary>Starts the flight unless it waits for the enemy's attention.</summary>
    public new void Activate()
    {
        if (!_startOnAttention) StartMovement();
    }

    /// <summary>Starts a flight that waits for the enemy's attention.</summary>
    public void OnAttentionLineCrossed()
    {
        if (_startOnAttention) StartMovement();
    }

    private void StartMovement()
    {
        TakePoints();
        _movementStarted = true;
    }

    protected internal override void Update()
    {
        if (!_movementStarted || _movementCurve.Length == 0) return;
        _currentMovementTime += Time.DeltaTime;
        var end = _movementCurve[_movementCurve.Length - 1].Time;
        if (_currentMovementTime > end)
        {
            if (!_loop)
            {
                _movementStarted = false;
                return;
            }
            _currentMovementTime = 0f;
            (_startPoint, _endPointTransformed) = (_endPointTransformed, _startPoint);
        }
        Transform.Position = _startPoint + (_endPointTransformed - _startPoint) * _movementCurve.Evaluate(_currentMovementTime);
    }
}
