/*
 * Has no payload, so listeners learn only that it was dispatched.
 */
using Generic.GlobalEventDispatcher;

namespace Game.Events;

public sealed class StartGameAnimationTriggeredEvent : GameEvent
{
}
