/*
 * Runs one attack of an enemy, from noticing the player to the shot. Enter records the turn and
 * starts the mark's timer; Update then turns the enemy, follows the head and shows the mark by
 * game time, while moving off and firing wait for chunk progress. Enemy builds a new instance
 * whenever it chooses this state, so the turn starts unfinished.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Game.Ragdoll;
using Generic;

namespace Game.EnemyBehaviors;

/// <summary>Turns to the helicopter, shows the mark, and fires at the shot point; then the next choice.</summary>
public sealed class AggressiveBehavior : EnemyBehavior
{
    public const float RotationTime = 0.15f;
    public const float TrackingFactor = 0.2f;

    private readonly float _shootPercent;
    private readonly Transform _contextTransform;
    private readonly Transform? _playerTransform;
    private bool _rotationFinished;
    private float _rotationTimer;
    private Quaternion _startRotation;
    private Quaternion _targetRotation;
    private bool _exclamationInProgress;
    private float _exclamationTimer;

    public AggressiveBehavior(Enemy context, StateMachine stateMachine, float shootPercent) : base(context, stateMachine)
    {
        _shootPercent = shootPercent;
        _contextTransform = context.Transform;
        _playerTransform = SceneLinks.LevelController?.Player?.Head;
        // Making the state already starts an air enemy that waits for the attention line, before
        // Enter runs.
        var air = context.GetComponent<AirEnemyMovement>();
        if (air != null && air.StartOnAttention) air.OnAttentionLineCrossed();
    }

    public float ShootPercent => _shootPercent;

    public bool RotationFinished => _rotationFinished;

    public override void Enter()
    {
        _rotationTimer = 0f;
        _startRotation = _contextTransform.Rotation;
        // With no direction to turn to, the enemy blends to its own rotation, so the turn still
        // ends after 0.15 s and Aim is still called.
        _targetRotation = LookAtPlayer() ?? _startRotation;
        _exclamationInProgress = true;
        _exclamationTimer = _context.ExclamationMarkDelay + RotationTime;
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        if (!_rotationFinished)
        {
            _rotationTimer += dt;
            _contextTransform.Rotation = Blend(_startRotation, _targetRotation, _rotationTimer / RotationTime);
            if (_rotationTimer >= RotationTime)
            {
                _rotationFinished = true;
                _context.Aim();
            }
        }
        else if (LookAtPlayer() is { } look)
        {
            // Each frame covers a fifth of what is left, so about half remains after three frames
            // (0.8 × 0.8 × 0.8 = 0.512).
            _contextTransform.Rotation = Blend(_contextTransform.Rotation, look, TrackingFactor);
        }

        if (_exclamationInProgress)
        {
            _exclamationTimer -= dt;
            if (_exclamationTimer <= 0f)
            {
                _exclamationInProgress = false;
                _context.ShowExclamationMark();
            }
        }

        if (Progress is not { } p) return;
        var movement = _context.MovementConfig;
        if (movement != null && movement.CanMove() && p >= movement.CurrentStep.MovementStart)
            _context.ChangeState(new MoveBehaviour(_context, _stateMachine));
        if (p >= _shootPercent)
        {
            // The shot comes first because GoToNextState moves a single-shot enemy past its shot
            // point only once the shot is recorded; in the other order no state would be chosen
            // and it would fire again next frame.
            _context.ShootPlayer();
            _context.GoToNextState();
        }
    }

    // The horizontal look from the enemy to the player's head; none when the head is straight above or missing.
    private Quaternion? LookAtPlayer()
    {
        if (_playerTransform == null) return null;
        var d = _playerTransform.Position - _contextTransform.Position;
        // Height is dropped so the enemy stays upright; a length under 0.00001 is refused, as
        // normalising a zero vector gives NaN.
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return null;
        return MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    /// <summary>Normalised linear blend of two rotations, the factor clamped to [0, 1].</summary>
    internal static Quaternion Blend(Quaternion from, Quaternion to, float t) =>
        Quaternion.Lerp(from, to, Math.Clamp(t, 0f, 1f));
}
