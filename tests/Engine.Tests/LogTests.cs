/*
 * Checks that entries logged while a flow is silenced stay out of the shared sink and out of the
 * capture around it. The constructor swaps the global Log.Sink for one that gathers messages in a
 * list, and Dispose puts the former sink back. The tests log known lines and look for them through
 * Heard.
 */
namespace Engine.Tests;

[Collection(HostCollection.Name)]
public sealed class LogTests : IDisposable
{
    private readonly Action<LogEntry>? _sinkBefore = Log.Sink;
    private readonly List<string> _sunk = new();

    public LogTests() => Log.Sink = e =>
    {
        // Other threads may log through this sink at the same time, so the list is touched only
        // under its lock, here and in Heard.
        lock (_sunk) _sunk.Add(e.Message);
    };

    public void Dispose() => Log.Sink = _sinkBefore;

    // Tests outside this collection may log meanwhile; only this test's own lines count.
    private string[] Heard(params string[] ours)
    {
        lock (_sunk) return _sunk.Where(ours.Contains).ToArray();
    }

    [Fact]
    public void A_silenced_flow_keeps_its_entries_from_the_sink_and_the_enclosing_capture_even_inside_a_nested_one()
    {
        using var outer = Log.Capture();
        using (var silenced = Log.Silence())
        {
            Log.Error("warm-up problem");
            using (var inner = Log.Capture())
            {
                Log.Warning("nested");
                Assert.Equal(new[] { "nested" }, inner.Entries.Select(e => e.Message));
            }
            // The nested capture does not swallow its entry: the silence around it holds both, in
            // order.
            Assert.Equal(new[] { "warm-up problem", "nested" }, silenced.Entries.Select(e => e.Message));
        }
        Log.Error("real problem");

        Assert.Equal(new[] { "real problem" }, Heard("warm-up problem", "nested", "real problem"));
        // The silenced entries are held by the silence alone; the capture around it is active again after it.
        Assert.Equal(new[] { "real problem" }, outer.Entries.Select(e => e.Message));
    }

    [Fact]
    public async Task Silence_on_a_worker_leaves_the_main_flow_heard()
    {
        await Task.Run(() =>
        {
            using var silenced = Log.Silence();
            Log.Error("worker");
        });
        Log.Error("main");

        Assert.Equal(new[] { "main" }, Heard("worker", "main"));
    }
}
