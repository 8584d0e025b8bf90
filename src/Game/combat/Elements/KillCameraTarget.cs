using Engine.Scene;

namespace Game.ChunkElements;

/// <summary>Marks colliders (its own or a child's) on which the enemy kill camera may aim at the hit point, kill or no kill.</summary>
public sealed class KillCameraTarget : Component
{
}
