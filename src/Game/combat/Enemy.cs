using Engine.Scene;
using Game.EnemyBehaviors;

namespace Game.Ragdoll;

/// <summary>The armed enemy. The chunk file overwrites the template's attack plan and poses.</summary>
public class Enemy : KillableRagdoll
{
    private float _attentionPercent;
    private float _shootPercent;
    private EnemyIdleState _idleState = EnemyIdleState.Stay;
    private EnemyAimShootState _aimShootState = EnemyAimShootState.Stay;
    private EnemyIdleState _afterShootState = EnemyIdleState.Stay;
    private float _stunTime;
    private bool _isKillByGravity = true;
    private EnemyPhase[] _phases = Array.Empty<EnemyPhase>();

    public float AttentionPercent { get => _attentionPercent; set => _attentionPercent = value; }
    public float ShootPercent { get => _shootPercent; set => _shootPercent = value; }
    public EnemyIdleState IdleState { get => _idleState; set => _idleState = value; }
    public EnemyAimShootState AimShootState { get => _aimShootState; set => _aimShootState = value; }
    public EnemyIdleState AfterShootState { get => _afterShootState; set => _afterShootState = value; }

    /// <summary>Length of a stun, in chunk progress.</summary>
    public float StunTime { get => _stunTime; set => _stunTime = value; }

    public bool IsKillByGravity { get => _isKillByGravity; set => _isKillByGravity = value; }

    /// <summary>The attack phases; empty for a single-shot enemy.</summary>
    public EnemyPhase[] Phases { get => _phases; set => _phases = value ?? Array.Empty<EnemyPhase>(); }

    /// <summary>A single-shot enemy that has fired: it no longer holds its chunk.</summary>
    public virtual bool IsDefeated => false;

    /// <summary>Takes the enemy out of a level whose difficulty class leaves it out.</summary>
    public virtual void DeactivateByDifficulty() => SceneObject.SetActive(false);
}
