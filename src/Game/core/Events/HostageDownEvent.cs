/*
 * Tells listeners which hostage went down and whether an explosion did it; both values are set
 * once, at construction.
 */
using Engine.Scene;
using Generic.GlobalEventDispatcher;

namespace Game.Events;

public sealed class HostageDownEvent : GameEvent
{
    public HostageDownEvent(SceneObject hostage, bool isExplosion)
    {
        Hostage = hostage;
        IsExplosion = isExplosion;
    }

    public SceneObject Hostage { get; }

    /// <summary>Whether the hostage died in an explosion.</summary>
    public bool IsExplosion { get; }
}
