namespace Engine;

/// <summary>How much an entry matters; Debug entries reach captures and custom sinks, not the console.</summary>
public enum LogLevel { Info, Warning, Error, Debug }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The host's log. Tests capture what a block of code writes with <see cref="Capture"/>.</summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> _capture = new();
    private static readonly object _gate = new();

    /// <summary>Where entries go besides an active capture; the console by default, none when null.</summary>
    public static Action<LogEntry>? Sink { get; set; } = WriteToConsole;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, with the place it happened.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        var capture = _capture.Value;
        capture?.Add(entry);
        if (capture is { Silent: true }) return;
        var sink = Sink;
        if (sink == null) return;
        lock (_gate) sink(entry);
    }

    /// <summary>Collects every entry written on this logical flow until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(_capture.Value, _capture.Value);
        _capture.Value = capture;
        return capture;
    }

    /// <summary>
    /// Like <see cref="Capture"/>, but the entries reach no sink and no enclosing capture: for work done ahead
    /// of time (a warm-up, a preload), whose problems are reported when the real work meets them.
    /// </summary>
    public static LogCapture Silence()
    {
        var capture = new LogCapture(null, _capture.Value) { Silent = true };
        _capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture) => _capture.Value = capture.Previous;

    private static void WriteToConsole(LogEntry entry)
    {
        // The console is for what a player or a tester needs; developer traces stay in captures.
        if (entry.Level == LogLevel.Debug) return;
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(entry.Level switch
        {
            LogLevel.Warning => "[warning] " + entry.Message,
            LogLevel.Error => "[error] " + entry.Message,
            _ => entry.Message,
        });
    }
}

/// <summary>Entries written while the capture is active.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture(LogCapture? outer, LogCapture? previous)
    {
        Outer = outer;
        Previous = previous;
        // A capture opened inside a silenced one stays silent.
        Silent = outer is { Silent: true };
    }

    // Where entries go on to, and what is active again once this capture ends.
    internal LogCapture? Outer { get; }
    internal LogCapture? Previous { get; }

    internal bool Silent { get; init; }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
        Outer?.Add(entry);
    }

    public void Dispose() => Log.EndCapture(this);
}
