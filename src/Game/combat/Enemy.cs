using Engine.Scene;

namespace Game.Ragdoll;

/// <summary>The armed enemy.</summary>
public class Enemy : Component
{
}
