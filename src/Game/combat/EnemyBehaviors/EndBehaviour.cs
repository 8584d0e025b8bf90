/*
 * Shows the waiting animation, hides the exclamation mark and then asks for no further state,
 * having no Update.
 */
using Game.Ragdoll;
using Generic;

namespace Game.EnemyBehaviors;

/// <summary>A final rest.</summary>
public sealed class EndBehaviour : EnemyBehavior
{
    public EndBehaviour(Enemy context, StateMachine stateMachine) : base(context, stateMachine) { }

    public override void Enter()
    {
        _context.WaitAnimation();
        _context.HideExclamationMark();
    }
}
