using Engine.Scene;

namespace Game.Ragdoll;

/// <summary>Base of every killable character: woken when its chunk goes live, killed outright when the chunk is cleared.</summary>
public class KillableRagdoll : Component
{
    private bool _isKilled;
    private bool _isActive;

    public bool IsKilled => _isKilled;

    /// <summary>Whether the character has been woken by its live chunk.</summary>
    public bool IsActivated => _isActive;

    public new virtual void Activate() => _isActive = true;

    public new virtual void Deactivate() => _isActive = false;

    /// <summary>Kills the character at once; the flag tells whether the player's shot did it.</summary>
    public virtual void SetFullDamage(bool byPlayer) => _isKilled = true;
}
