/*
 * Hands listeners the enemy bullet's controller, fixed at construction, through the typed
 * dispatcher.
 */
using Generic.GlobalEventDispatcher;

namespace Game.Events;

public sealed class EnemyBulletCollidePlayer : GameEvent
{
    public EnemyBulletCollidePlayer(EnemyBulletController bullet) => Bullet = bullet;

    public EnemyBulletController Bullet { get; }
}
