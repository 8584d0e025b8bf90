/*
 * Checks the update list behind Timer: actions are added and removed through static methods, while
 * Update on an instance runs them. The tests record calls in _calls and pin down when a change
 * made during a tick takes effect, how duplicates and exceptions behave, and what happens between
 * DeInit and the next timer. Adding needs an active timer, so the constructor makes one after the
 * host.
 */
namespace Game.Tests.core.Generic;

[Collection(HostCollection.Name)]
public class TimerTests
{
    private readonly List<string> _calls = new();
    private readonly Timer _timer;

    public TimerTests()
    {
        KernelTestHost.Create();
        _timer = new Timer();
    }

    private void Tick() => _timer.Update();

    private void Record() => _calls.Add("record");

    [Fact]
    public void An_action_that_removes_itself_runs_in_that_tick_and_not_the_next()
    {
        void Once()
        {
            _calls.Add("once");
            // Naming the method again gives an equal delegate, so the running action finds its own
            // registration.
            Timer.RemoveUpdateListener(Once);
        }
        Timer.AddUpdateListener(Once);
        Timer.AddUpdateListener(Record);

        Tick();
        Tick();

        Assert.Equal(new[] { "once", "record", "record" }, _calls);
    }

    [Fact]
    public void An_action_removed_by_another_still_runs_in_the_current_tick()
    {
        Timer.AddUpdateListener(() =>
        {
            _calls.Add("remover");
            Timer.RemoveUpdateListener(Record);
        });
        // Registered after the remover, so its turn is still to come when the removal happens; the
        // tick works on the list as it stood at its start.
        Timer.AddUpdateListener(Record);

        Tick();
        Tick();

        Assert.Equal(new[] { "remover", "record", "remover" }, _calls);
    }

    [Fact]
    public void An_action_added_during_a_tick_first_runs_in_the_next()
    {
        var added = false;
        Timer.AddUpdateListener(() =>
        {
            _calls.Add("adder");
            // Without this guard a further Record would be added in each tick.
            if (added) return;
            added = true;
            Timer.AddUpdateListener(Record);
        });

        Tick();
        Assert.Equal(new[] { "adder" }, _calls);
        Tick();
        Assert.Equal(new[] { "adder", "adder", "record" }, _calls);
    }

    [Fact]
    public void Duplicates_run_twice_and_removal_takes_one_at_a_time()
    {
        Timer.AddUpdateListener(Record);
        Timer.AddUpdateListener(Record);
        // This delegate matches neither registration, so both remain.
        Timer.RemoveUpdateListener(() => _calls.Add("never added"));
        Tick();
        Assert.Equal(2, _calls.Count);

        Timer.RemoveUpdateListener(Record);
        _calls.Clear();
        Tick();
        Assert.Single(_calls);
    }

    [Fact]
    public void A_failing_action_leaves_a_clean_copy_for_the_next_tick()
    {
        var fail = true;
        Timer.AddUpdateListener(() =>
        {
            if (fail) throw new InvalidOperationException("boom");
        });
        Timer.AddUpdateListener(Record);

        Assert.Throws<InvalidOperationException>(Tick);
        fail = false;
        Tick();

        // One record, not two: the tick that threw never reached Record, and nothing of it was
        // carried into the next.
        Assert.Equal(new[] { "record" }, _calls);
    }

    [Fact]
    public void After_deinit_the_next_scene_starts_with_an_empty_tick()
    {
        Timer.AddUpdateListener(Record);
        _timer.DeInit();
        Tick();
        Assert.Empty(_calls);

        // Between scenes there is no tick: removing is harmless, adding is a mistake.
        Timer.RemoveUpdateListener(Record);
        Assert.Throws<InvalidOperationException>(() => Timer.AddUpdateListener(Record));

        var next = new Timer();
        next.Update();
        Assert.Empty(_calls);
        Timer.AddUpdateListener(Record);
        next.Update();
        // The old timer runs nothing after its DeInit, so the single call comes from next.
        Tick();
        Assert.Single(_calls);
    }
}
