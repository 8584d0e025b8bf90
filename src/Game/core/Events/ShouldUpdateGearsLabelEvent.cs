/*
 * Carries no data; the event's type alone reaches its listeners.
 */
using Generic.GlobalEventDispatcher;

namespace Game.Meta;

public sealed class ShouldUpdateGearsLabelEvent : GameEvent
{
}
