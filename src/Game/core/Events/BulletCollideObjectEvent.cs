using Engine.Scene;
using Generic.GlobalEventDispatcher;

namespace Game.Events;

public sealed class BulletCollideObjectEvent : GameEvent
{
    public BulletCollideObjectEvent(SceneObject other, SceneObject bullet)
    {
        Other = other;
        Bullet = bullet;
    }

    /// <summary>The object the projectile hit.</summary>
    public SceneObject Other { get; }

    /// <summary>The projectile's own object.</summary>
    public SceneObject Bullet { get; }
}
