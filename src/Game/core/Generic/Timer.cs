namespace Game;

/// <summary>
/// The scene's frame tick: plain objects add actions that the scene's director runs once per frame.
/// A tick walks a copy of the list, so changes made during a tick take effect from the next one.
/// </summary>
public sealed class Timer
{
    private static Timer? _instance;

    private readonly List<Action> _updateActions = new();
    private readonly List<Action> _updateActionsTemp = new();

    public Timer() => _instance = this;

    /// <summary>Adds to the current tick; the same action added twice runs twice per frame.</summary>
    public static void AddUpdateListener(Action action)
    {
        if (_instance == null) throw new InvalidOperationException("No frame tick exists: the scene has not made its Timer");
        _instance._updateActions.Add(action);
    }

    /// <summary>Removes the first equal action (same target and method), if any.</summary>
    public static void RemoveUpdateListener(Action action) => _instance?._updateActions.Remove(action);

    public void Update()
    {
        _updateActionsTemp.AddRange(_updateActions);
        try
        {
            foreach (var action in _updateActionsTemp) action();
        }
        finally
        {
            // A failing action ends this tick, but the next one starts from a clean copy.
            _updateActionsTemp.Clear();
        }
    }

    public void DeInit()
    {
        _updateActions.Clear();
        _instance = null;
    }

    internal static void Reset() => _instance = null;
}
