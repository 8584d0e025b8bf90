using System.Numerics;
using Engine.Animation;
using Engine.Scene;

namespace Game.EnemyBehaviors;

/// <summary>A flying enemy's path: from where it stands to an end point, blended along a curve.</summary>
public sealed class AirEnemyMovement : Component
{
    private Vector3 _endPoint = new(1000f, 1000f, 1000f);
    private AnimationCurve _movementCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    private bool _loop;
    private bool _startOnAttention;

    /// <summary>The end of the flight, in the enemy's local coordinates.</summary>
    public Vector3 EndPoint { get => _endPoint; set => _endPoint = value; }

    /// <summary>Seconds of flight to a 0-to-1 blend between the start and the end point.</summary>
    public AnimationCurve MovementCurve { get => _movementCurve; set => _movementCurve = value; }

    public bool Loop { get => _loop; set => _loop = value; }
    public bool StartOnAttention { get => _startOnAttention; set => _startOnAttention = value; }
}
