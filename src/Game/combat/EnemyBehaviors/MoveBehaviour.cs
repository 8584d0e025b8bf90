/*
 * Slides the enemy in a straight line over the step's seconds of game time, not over chunk
 * progress. Enter fixes both ends and the duration, Update interpolates between them, and arrival
 * turns the enemy, advances the step and asks for the next state.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Game.Ragdoll;
using Generic;

namespace Game.EnemyBehaviors;

/// <summary>Walks to the current step's point at the enemy's height, then faces the step's direction.</summary>
public sealed class MoveBehaviour : EnemyBehavior
{
    private float _timeSinceStart;
    private Vector3 _initialPos;
    private Vector3 _destinationPos;
    private float _movementTime;

    public MoveBehaviour(Enemy context, StateMachine stateMachine) : base(context, stateMachine) { }

    public override void Enter()
    {
        var step = _context.MovementConfig?.CurrentStep;
        var t = _context.Transform;
        _initialPos = t.Position;
        _destinationPos = step != null ? new Vector3(step.DestinationPoint.X, _initialPos.Y, step.DestinationPoint.Z) : _initialPos;
        _movementTime = step?.Time ?? 0f;
        var towards = _destinationPos - _initialPos;
        // Already there: keep the facing rather than turn to no direction.
        if (towards.LengthSquared() > 1e-10f) t.Rotation = MathUtil.LookRotation(Vector3.Normalize(towards), Vector3.UnitY);
    }

    public override void Update()
    {
        _timeSinceStart += Time.DeltaTime;
        // A time of 0 or less gives 1, so the walk ends on its first update; 0.5 s into a 2 s walk
        // gives 0.25.
        var k = _movementTime > 0f ? Math.Clamp(_timeSinceStart / _movementTime, 0f, 1f) : 1f;
        var t = _context.Transform;
        var x = _initialPos.X + (_destinationPos.X - _initialPos.X) * k;
        var z = _initialPos.Z + (_destinationPos.Z - _initialPos.Z) * k;
        t.Position = new Vector3(x, _initialPos.Y, z);
        if (k < 1f) return;
        t.Position = _destinationPos;
        var movement = _context.MovementConfig;
        if (movement != null)
        {
            // A direction of 0.25 turns to -90 degrees about Y. CurrentStep is read before
            // NextStep, since after the last step its index lies past the array.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -360f * movement.CurrentStep.EndPointDirection * MathUtil.Deg2Rad);
            movement.NextStep();
        }
        _context.GoToNextState();
    }
}
