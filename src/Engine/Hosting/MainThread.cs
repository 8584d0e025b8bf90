using System.Collections.Concurrent;

namespace Engine.Hosting;

/// <summary>Work posted from any thread, run on the main thread at the start of the next frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues an action for the start of the next frame; safe from any thread.</summary>
    public static void Post(Action action) => _queue.Enqueue(action);

    public static int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; work posted while running waits for the next frame.</summary>
    internal static void RunPending()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Main-thread callback"); }
        }
    }

    internal static void Reset() => _queue.Clear();
}
