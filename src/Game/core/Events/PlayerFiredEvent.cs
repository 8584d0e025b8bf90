using Engine.Physics;
using Generic.GlobalEventDispatcher;

namespace Game.Events;

public sealed class PlayerFiredEvent : GameEvent
{
    public PlayerFiredEvent(RaycastHit info) => Info = info;

    /// <summary>The hit the shot aims at.</summary>
    public RaycastHit Info { get; }
}
