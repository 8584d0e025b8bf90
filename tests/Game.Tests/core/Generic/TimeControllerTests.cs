/*
 * Checks how TimeController picks one time scale out of competing requests and applies it to
 * Time.TimeScale and Time.FixedDeltaTime. A request has a scale, a priority and an optional
 * smoothing step, and adding it returns a token for updating or removing it. The controller runs
 * within the timer's update, so the tests add requests, call Tick and read the global time values.
 * Smoothing is the largest change per tick, and it can stay in force after its own request is
 * gone, which the later tests trace.
 */
using Engine;
using Engine.Hosting;
using Engine.Timing;
using Generic;
using Priority = Generic.TimeController.Priority;

namespace Game.Tests.core.Generic;

[Collection(HostCollection.Name)]
public class TimeControllerTests
{
    private const float DefaultStep = Time.DefaultFixedDeltaTime;

    private readonly GameHost _host;
    private readonly Timer _timer;
    private readonly TimeController _arbiter;

    /// <summary>
    /// The timer comes before the controller because adding an update listener throws while no
    /// timer is active, and Tick drives the controller through this timer.
    /// </summary>
    public TimeControllerTests()
    {
        (_host, _) = KernelTestHost.Create(frameSeconds: 0.02f);
        _timer = new Timer();
        _arbiter = new TimeController();
    }

    private void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _timer.Update();
    }

    /// <summary>
    /// The physics step shrinks with the scale: at 0.5 it is half the default. A scale of 0 does
    /// not follow this rule and is asserted separately.
    /// </summary>
    private static void AssertScale(float expected)
    {
        Assert.Equal(expected, Time.TimeScale, 4);
        Assert.Equal(expected * DefaultStep, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Equal_priorities_keep_the_older_request_until_it_is_removed()
    {
        var first = _arbiter.AddRequest(0.5f, Priority.Default);
        _arbiter.AddRequest(0.25f, Priority.Default);
        Tick();
        AssertScale(0.5f);

        _arbiter.RemoveRequest(first);
        Tick();
        AssertScale(0.25f);
    }

    [Fact]
    public void The_highest_priority_wins_whenever_it_was_added()
    {
        _arbiter.AddRequest(0.15f, Priority.KillCamera);
        _arbiter.AddRequest(0.5f, Priority.Default);
        Tick();
        AssertScale(0.15f);

        _arbiter.AddRequest(0.75f, Priority.GamePause);
        Tick();
        AssertScale(0.75f);
    }

    [Fact]
    public void Nothing_changes_before_the_next_step_unless_forced()
    {
        // A smoothing of 1 covers the gap of 0.85 in a single update, so the forced update lands
        // on the value at once.
        _arbiter.AddRequest(0.15f, Priority.BombExplosion, 1f);
        AssertScale(1f);

        _arbiter.ForceUpdate();
        AssertScale(0.15f);
    }

    [Fact]
    public void A_none_priority_request_wins_only_when_nothing_else_does_and_never_comes_back()
    {
        _arbiter.AddRequest(0.3f, Priority.None);
        Tick();
        AssertScale(0.3f);

        var segment = _arbiter.AddRequest(0.5f, Priority.Default);
        Tick();
        AssertScale(0.5f);

        // Only priority 0 is left: back to the defaults at once, without a step.
        _arbiter.RemoveRequest(segment);
        AssertScale(1f);
        // Falling back to the defaults discards the 0.3 request as well: further ticks do not
        // bring it back.
        Tick(3);
        AssertScale(1f);
    }

    [Fact]
    public void Removing_a_request_that_does_not_win_changes_nothing()
    {
        _arbiter.AddRequest(0.15f, Priority.KillCamera);
        var segment = _arbiter.AddRequest(0.5f, Priority.Default);
        Tick();

        _arbiter.RemoveRequest(segment);
        // Removing a token twice, or one that was never issued, is accepted without an exception.
        _arbiter.RemoveRequest(segment);
        _arbiter.RemoveRequest(12345);
        AssertScale(0.15f);
        Tick();
        AssertScale(0.15f);
    }

    [Fact]
    public void A_stale_token_never_reaches_a_newer_request()
    {
        var old = _arbiter.AddRequest(0.5f, Priority.Default);
        _arbiter.RemoveRequest(old);
        var current = _arbiter.AddRequest(0.25f, Priority.Default);
        // A token must not be handed out again after its removal, or the stale calls below would
        // change the 0.25 request.
        Assert.NotEqual(old, current);

        using var log = Log.Capture();
        _arbiter.UpdateRequest(old, 0.9f);
        _arbiter.RemoveRequest(old);
        Tick();

        AssertScale(0.25f);
        // The update reports the unknown token; the removal adds no error of its own.
        Assert.Equal(new[] { "Try to update key that doesn't exist" }, log.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0.05f)]
    [InlineData(1f)]
    public void A_zero_request_stops_time_at_once_and_no_physics_step_runs(float? smoothing)
    {
        var steps = 0;
        GameHost.PhysicsStep += _ => steps++;
        // At scale 1 a frame of 0.02 seconds gives one physics step, the baseline for the counts
        // below.
        _host.StepFrames(5);
        Assert.Equal(5, steps);

        var pause = _arbiter.AddRequest(0f, Priority.TutorialPause, smoothing);
        Tick();
        // A scale of 0 ignores smoothing, so even 0.05 stops time in one tick, and the physics
        // step becomes 10 rather than 0.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(10f, Time.FixedDeltaTime);

        steps = 0;
        for (var i = 0; i < 30; i++)
        {
            Tick();
            _host.Step(0.02f);
        }
        Assert.Equal(0, steps);

        _arbiter.RemoveRequest(pause);
        AssertScale(1f);
        _host.StepFrames(5);
        Assert.Equal(5, steps);
    }

    [Fact]
    public void A_smoothed_winner_glides_and_the_request_after_it_inherits_the_step_until_reached()
    {
        var segment = _arbiter.AddRequest(1f, Priority.Default);
        var lastKill = _arbiter.AddRequest(0.15f, Priority.LastEnemyOnChunkKilled, 0.05f);
        Tick();
        // One step of 0.05 takes 1 to 0.95, and 16 more take off 0.8 to reach 0.15.
        AssertScale(0.95f);
        Tick(16);
        AssertScale(0.15f);

        _arbiter.RemoveRequest(lastKill);
        AssertScale(0.15f);
        // The segment asked for no smoothing but still climbs by 0.05: 0.2 after this tick, 0.95
        // after 15 more, and 1 after the next.
        Tick();
        AssertScale(0.2f);
        Tick(15);
        AssertScale(0.95f);
        Tick();
        Assert.Equal(1f, Time.TimeScale);

        // The segment's value was reached, so the step is back to 1 and a change lands in one frame.
        _arbiter.UpdateRequest(segment, 0.1f);
        Tick();
        AssertScale(0.1f);
    }

    [Fact]
    public void An_update_without_smoothing_keeps_the_old_one()
    {
        var token = _arbiter.AddRequest(0.15f, Priority.BombExplosion, 0.05f);
        _arbiter.UpdateRequest(token, 0.5f);
        Tick();
        AssertScale(0.95f);

        // The first tick moved from 1 to 0.95 by the old step of 0.05; the new step of 0.25 then
        // gives 0.7.
        _arbiter.UpdateRequest(token, 0.5f, 0.25f);
        Tick();
        AssertScale(0.7f);
    }

    [Fact]
    public void Clear_restores_the_defaults_but_not_the_step_in_force()
    {
        _arbiter.AddRequest(0.5f, Priority.GamePause, 0.1f);
        Tick();
        AssertScale(0.9f);

        _arbiter.Clear();
        AssertScale(1f);
        Tick();
        AssertScale(1f);

        // This request has no smoothing, yet the 0.1 of the cleared one still applies: one tick
        // gives 0.9, not 0.5.
        _arbiter.AddRequest(0.5f, Priority.Default);
        Tick();
        AssertScale(0.9f);
    }

    [Fact]
    public void Defaults_are_the_engine_values_at_construction_and_deinit_leaves_the_tick()
    {
        // Takes the fixture's controller out of the tick, so that the second one alone writes the
        // time values.
        _arbiter.DeInit();
        Time.TimeScale = 0.8f;
        Time.FixedDeltaTime = 0.01f;
        var arbiter = new TimeController();

        arbiter.AddRequest(0.4f, Priority.Default);
        Tick();
        Assert.Equal(0.4f, Time.TimeScale, 4);
        // The captured step is multiplied by the requested scale, 0.01 * 0.4, without allowing for
        // the default scale of 0.8.
        Assert.Equal(0.004f, Time.FixedDeltaTime, 6);

        arbiter.DeInit();
        Assert.Equal(0.8f, Time.TimeScale);
        Assert.Equal(0.01f, Time.FixedDeltaTime);

        // A scale set after DeInit must survive a tick, which shows that the controller no longer
        // runs.
        Time.TimeScale = 0.3f;
        Tick();
        Assert.Equal(0.3f, Time.TimeScale);
    }

    [Fact]
    public void Without_a_winner_the_scale_returns_to_the_default_at_the_step_in_force()
    {
        // The scale is changed without a request. The starting step is 1, so one tick covers the
        // gap of 0.5.
        Time.TimeScale = 0.5f;
        Tick();
        AssertScale(1f);
    }
}
