/*
 * Carries the damaged enemy to listeners registered for this exact event type.
 */
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game.DamageSystem;

public sealed class EnemyDamagedEvent : GameEvent
{
    public EnemyDamagedEvent(Enemy enemy) => Enemy = enemy;

    public Enemy Enemy { get; }
}
