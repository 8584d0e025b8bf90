/*
 * Passes two signals in turn to one QuitSignals: the first is cancelled, which keeps the process
 * running, and calls the close callback; the second is left uncancelled and calls nothing.
 */
using System.Runtime.InteropServices;

namespace Desktop.Tests;

public sealed class QuitSignalsTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP)]
    public void A_quit_signal_closes_the_window_instead_of_ending_the_process_and_a_second_one_ends_it(PosixSignal signal)
    {
        var closes = 0;
        using var signals = new QuitSignals(() => closes++);

        // Handle gets a hand-made context, so no real signal reaches the test process.
        var first = new PosixSignalContext(signal);
        signals.Handle(first);
        Assert.True(first.Cancel);
        Assert.Equal(1, closes);

        var second = new PosixSignalContext(signal);
        signals.Handle(second);
        Assert.False(second.Cancel);
        Assert.Equal(1, closes);
    }
}
