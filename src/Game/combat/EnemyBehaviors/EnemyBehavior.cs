using Game.Ragdoll;
using Generic;

namespace Game.EnemyBehaviors;

/// <summary>Base of an enemy's behaviours; each acts on the progress through the enemy's chunk.</summary>
public abstract class EnemyBehavior : IState
{
    protected readonly Enemy _context;
    protected readonly StateMachine _stateMachine;

    protected EnemyBehavior(Enemy context, StateMachine stateMachine)
    {
        _context = context;
        _stateMachine = stateMachine;
    }

    /// <summary>Progress through the chunk now, or null without a curve progress.</summary>
    protected static float? Progress => SceneLinks.CurveProgress?.PatternPercent;

    public virtual void Enter() { }
    public virtual void Exit() { }
    public virtual void Update() { }
    public virtual void PhysicsUpdate() { }
}
