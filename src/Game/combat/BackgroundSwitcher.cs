using Engine.Scene;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>Puts the current world's backdrop into the scene.</summary>
public class BackgroundSwitcher : Component
{
    public sealed class UpdateWorldBackgroundEvent : GameEvent
    {
    }
}
