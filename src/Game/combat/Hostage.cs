namespace Game.Ragdoll;

/// <summary>A character that must not be hit; its death loses the level.</summary>
public class Hostage : KillableRagdoll
{
}
