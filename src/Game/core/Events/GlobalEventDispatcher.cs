namespace Generic.GlobalEventDispatcher;

/// <summary>
/// Process-wide typed events: a dispatch calls every listener of the event's class at once, in the
/// order they were added. Keyed by the type argument, with no fan-out to base classes.
/// </summary>
public sealed class GlobalEventDispatcher
{
    private static GlobalEventDispatcher? _instance;

    private readonly Dictionary<Type, List<Delegate>> _delegates = new();

    public static GlobalEventDispatcher Instance => _instance ??= new GlobalEventDispatcher();

    public void AddListener<T>(Action<T> listener) where T : GameEvent
    {
        if (!_delegates.TryGetValue(typeof(T), out var list))
        {
            list = new List<Delegate>();
            _delegates[typeof(T)] = list;
        }
        list.Add(listener);
    }

    /// <summary>Removes the last registration equal to the listener (same target and method).</summary>
    public void RemoveListener<T>(Action<T> listener) where T : GameEvent
    {
        if (!_delegates.TryGetValue(typeof(T), out var list)) return;
        var index = list.LastIndexOf(listener);
        if (index < 0) return;
        list.RemoveAt(index);
        if (list.Count == 0) _delegates.Remove(typeof(T));
    }

    public void RemoveAllListeners<T>() where T : GameEvent => _delegates.Remove(typeof(T));

    /// <summary>
    /// Calls the listeners registered when the dispatch began: one added meanwhile waits for the next
    /// dispatch, one removed meanwhile is still called. A failing listener ends the dispatch.
    /// </summary>
    public void Dispatch<T>(T gameEvent) where T : GameEvent
    {
        if (!_delegates.TryGetValue(typeof(T), out var list)) return;
        foreach (var listener in list.ToArray()) ((Action<T>)listener)(gameEvent);
    }

    public void Clear() => _delegates.Clear();

    internal static void Reset() => _instance = null;
}
