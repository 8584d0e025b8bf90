using Engine.Scene;

namespace Game;

/// <summary>The shot an enemy fires at the player.</summary>
public class EnemyBulletController : Component
{
}
