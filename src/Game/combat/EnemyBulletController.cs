using Engine.Scene;
using Game.Ragdoll;

namespace Game;

/// <summary>The shot an enemy fires at the player.</summary>
public class EnemyBulletController : Component
{
    /// <summary>Aims at the target and fires at the speed, spread by the dispersion.</summary>
    public virtual void Init(float speed, Transform target, Enemy enemy, float dispersion, float impulse)
    {
    }
}
