namespace Generic.GlobalEventDispatcher;

/// <summary>Base of every event handed to the dispatcher; an event carries its data for one dispatch.</summary>
public abstract class GameEvent
{
}
