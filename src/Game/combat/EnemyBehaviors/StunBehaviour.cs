/*
 * Plays the stun on entry and moves the enemy on once progress is strictly past an end point fixed
 * at construction.
 */
using Game.Ragdoll;
using Generic;

namespace Game.EnemyBehaviors;

/// <summary>A hit enemy stays stunned for a stretch of progress, not of time.</summary>
public sealed class StunBehaviour : EnemyBehavior
{
    private readonly float _stunEndPercent;

    /// <summary>
    /// Progress 0.25 with a stunTime of 0.125 ends at 0.375; without progress the end is 0.
    /// </summary>
    public StunBehaviour(Enemy context, StateMachine stateMachine, float stunTime) : base(context, stateMachine) =>
        _stunEndPercent = Progress is { } p ? p + stunTime : 0f;

    public float StunEndPercent => _stunEndPercent;

    public override void Enter()
    {
        _context.StunAnimation();
        _context.HideExclamationMark();
    }

    public override void Update()
    {
        if (Progress is { } p && p > _stunEndPercent) _context.GoToNextState();
    }
}
