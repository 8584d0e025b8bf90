using Game.Ragdoll;
using Generic;

namespace Game.EnemyBehaviors;

/// <summary>Waits for the next lap: when the progress goes back, the next choice.</summary>
public sealed class CycleBehaviour : EnemyBehavior
{
    private float _oldProgress;

    public CycleBehaviour(Enemy context, StateMachine stateMachine, float oldPercent) : base(context, stateMachine) =>
        _oldProgress = oldPercent;

    public override void Enter()
    {
        _context.WaitAnimation();
        _context.HideExclamationMark();
    }

    public override void Update()
    {
        if (Progress is not { } p) return;
        if (p < _oldProgress) _context.GoToNextState();
        _oldProgress = p;
    }
}
