using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Turns a request to end the process (Ctrl+C, a closed terminal, a session that ends) into the window's own
/// close, so the run ends through its usual path and the saved values reach the disk. A second request while
/// the first is still being answered ends the process at once, as it would have without this.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] _signals = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP };

    private readonly Action _quit;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _requests;

    internal QuitSignals(Action quit) => _quit = quit;

    /// <summary>Listens for the signals this platform has; one it cannot watch is left to its default.</summary>
    public static QuitSignals Listen(Action quit)
    {
        var signals = new QuitSignals(quit);
        foreach (var signal in _signals)
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    internal void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _requests) > 1) return;
        context.Cancel = true;
        _quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
