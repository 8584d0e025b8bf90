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

    /// <summary>Called by the camera's animation clips with the event's id.</summary>
    public void OnAnimation(int id) => GlobalEventDispatcher.Instance.Dispatch(new Event((EventType)id));

    public sealed class Event : GameEvent
    {
        public Event(EventType type) => Type = type;

        public EventType Type { get; }
    }
}
