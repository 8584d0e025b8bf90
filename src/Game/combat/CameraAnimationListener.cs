using Engine.Scene;
using Generic.GlobalEventDispatcher;

namespace Game.Camera;

/// <summary>Turns the camera's animation events into game events.</summary>
public class CameraAnimationListener : Component
{
    public enum EventType
    {
        ShowShield = 0,
    }

    public sealed class Event : GameEvent
    {
        public Event(EventType type) => Type = type;

        public EventType Type { get; }
    }
}
