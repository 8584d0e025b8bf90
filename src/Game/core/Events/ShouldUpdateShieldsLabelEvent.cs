/*
 * An empty signal: listeners must fetch the values they need elsewhere.
 */
using Generic.GlobalEventDispatcher;

namespace Game.Boosters;

public sealed class ShouldUpdateShieldsLabelEvent : GameEvent
{
}
