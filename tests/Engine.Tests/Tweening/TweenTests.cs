/*
 * Covers single tweens: easing curves, delays, loops, update groups, pausing, completing, killing,
 * and what happens when the target object or its scene goes away. Most tests tween a local
 * variable through a getter and setter and advance Tweens.Scaled by hand, so the expected value
 * follows from the summed steps. Tests that depend on the time scale or on frame-end destruction
 * step the host instead, which drives the scaled and real-time groups itself. The manual group
 * moves only when its own Step is called.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection(HostCollection.Name)]
public class TweenTests
{
    /// <summary>
    /// The expected values follow from the curves: OutQuad at 0.5 is 1 - 0.5² = 0.75, and
    /// InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, mirrored to 0.9375 at 0.75. They are compared to
    /// four decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void Eases_shape_progress(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Going through the enum brings a newly added ease under the test by itself.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f));
            Assert.Equal(1f, Eases.Evaluate(ease, 1f));
            // A value just short of the end must already be close to 1. This catches a curve that
            // reaches 1 only through a special case at exactly t = 1.
            Assert.Equal(1f, Eases.Evaluate(ease, 0.999999f), 2);
        }
    }

    [Fact]
    public void A_tween_waits_its_delay_reads_its_start_then_and_completes_once()
    {
        TestHost.Create();
        var value = 0f;
        var completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnComplete(() => completed++);

        Tweens.Scaled.Step(0.25f);
        value = 2f; // changed during the delay: the tween starts from here
        // Total time is 0.75, of which 0.5 was delay, so a quarter of the run is done: 2 + 8 ×
        // 0.25 = 4.
        Tweens.Scaled.Step(0.5f);
        Assert.Equal(2f + 8f * 0.25f, value, 4);
        Assert.True(tween.IsPlaying);

        // The step goes far past the end, yet the value stops at exactly 10.
        Tweens.Scaled.Step(2f);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Tweens.Scaled.Step(1f);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.Scaled.Count);
    }

    /// <summary>
    /// The columns are loop type, loop count, elapsed time and expected value. Incremental loops
    /// start where the last one ended, so 2.5 loops of 10 give 25. A time past the last loop gives
    /// that loop's end value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 2.5f, 5f)]   // third loop, half way
    [InlineData(LoopType.Restart, 3, 9f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f)]   // second loop runs back
    [InlineData(LoopType.Yoyo, 2, 3f, 0f)]        // an even count of back-and-forth loops ends at the start
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3, 7f, 30f)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, int loops, float time, float expected)
    {
        TestHost.Create();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // A single step may cross several loops, and the value must still come out right.
        Tweens.Scaled.Step(time);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void An_endless_relative_incremental_turn_keeps_going_from_where_it_ended()
    {
        TestHost.Create();
        var angle = 30f;
        // Relative means that 90 is added to the starting 30 and is not the target. A loop count
        // of -1 never ends, hence the infinite total duration.
        var tween = Tweens.To(() => angle, v => angle = v, 90f, 4f).SetEase(Ease.Linear).SetRelative()
            .SetLoops(-1, LoopType.Incremental);
        for (var i = 0; i < 100; i++) Tweens.Scaled.Step(0.1f);
        // 90 per 4 seconds is 22.5 a second, and 100 steps of 0.1 make 10 seconds, ending half way
        // through the third loop. Two decimals leave room for rounding built up over the steps.
        Assert.Equal(30f + 22.5f * 10f, angle, 2);
        Assert.True(tween.IsPlaying);
        Assert.True(float.IsPositiveInfinity(tween.TotalDuration));
    }

    [Fact]
    public void Vector_tweens_ease_each_component()
    {
        TestHost.Create();
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        Tweens.To(() => v2, v => v2 = v, new Vector2(4f, -4f), 2f).SetEase(Ease.OutQuad);
        Tweens.To(() => v3, v => v3 = v, new Vector3(3f, 1f, -1f), 2f).SetEase(Ease.Linear);
        Tweens.Scaled.Step(1f);
        // OutQuad at half time is 0.75, so 4 and -4 give 3 and -3. The linear tween is simply half
        // way in each component.
        Assert.Equal(new Vector2(3f, -3f), v2);
        Assert.Equal(new Vector3(2f, 1f, 0f), v3);
    }

    [Fact]
    public void Update_groups_follow_game_time_real_time_or_their_owner()
    {
        var (host, _) = TestHost.Create();
        float scaled = 0f, real = 0f, manual = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateGroup.Realtime);
        Tweens.To(() => manual, v => manual = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateGroup.Manual);

        Time.TimeScale = 0f;
        host.Step(0.25f);
        // A time scale of 0 freezes game time, while real time still moves by the full 0.25.
        Assert.Equal((0f, 0.25f, 0f), (scaled, real, manual));

        Time.TimeScale = 2f;
        host.Step(0.25f);
        // Game time now adds 0.25 × 2 = 0.5, and real time adds a plain 0.25 to the 0.25 it had.
        Assert.Equal((0.5f, 0.5f, 0f), (scaled, real, manual));

        Tweens.Manual.Step(0.1f);
        Assert.Equal(0.1f, manual, 5);
    }

    [Fact]
    public void Delayed_calls_run_on_game_or_real_time_and_can_be_killed()
    {
        var (host, _) = TestHost.Create();
        var calls = new List<string>();
        Tweens.DelayedCall(0.5f, () => calls.Add("scaled"));
        Tweens.DelayedCall(0.5f, () => calls.Add("real"), ignoreTimeScale: true);
        var killed = Tweens.DelayedCall(0.1f, () => calls.Add("killed"), ignoreTimeScale: true);
        killed.Kill();

        Time.TimeScale = 0f;
        // 0.6 seconds of real time pass the 0.5 delay, but game time has not moved, so the scaled
        // call is still waiting for its full delay.
        for (var i = 0; i < 6; i++) host.Step(0.1f);
        Assert.Equal(new[] { "real" }, calls);
        Time.TimeScale = 1f;
        for (var i = 0; i < 5; i++) host.Step(0.1f);
        Assert.Equal(new[] { "real", "scaled" }, calls);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_kill_stops_where_it_is()
    {
        TestHost.Create();
        float a = 0f, b = 0f;
        var doneA = 0; var doneB = 0;
        var ta = Tweens.To(() => a, v => a = v, 8f, 1f).SetDelay(5f).OnComplete(() => doneA++);
        var tb = Tweens.To(() => b, v => b = v, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => doneB++);
        Tweens.Scaled.Step(0.5f);
        // Only 0.5 of its 5 second delay has passed, yet Complete sets the end value and runs the
        // completion once.
        ta.Complete();
        // Kill leaves the value at the half-way 4 and runs no completion.
        tb.Kill();
        Tweens.Scaled.Step(1f);
        Assert.Equal((8f, 1, false), (a, doneA, ta.IsActive));
        Assert.Equal((4f, 0, false), (b, doneB, tb.IsPlaying));
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        TestHost.Create();
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        tween.Pause();
        Tweens.Scaled.Step(0.5f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0f, value);
        tween.Play();
        // The half second spent paused is not made up afterwards, so the value is 0.5 and not 1.
        Tweens.Scaled.Step(0.5f);
        Assert.Equal(0.5f, value);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_an_error()
    {
        var (host, _) = TestHost.Create();
        using var log = Log.Capture();
        var obj = new SceneObject("Moving");
        var done = 0;
        var tween = obj.Transform.TweenLocalPosition(new Vector3(5f, 0f, 0f), 1f).OnComplete(() => done++);
        var child = new SceneObject("Child");
        child.Transform.SetParent(obj.Transform);
        // This tween belongs to the child, so it must stop because destroying the parent takes the
        // child with it.
        var shake = child.Transform.ShakePosition(1f, 0.5f);
        host.Step(0.1f);
        SceneObject.Destroy(obj);
        // Destruction happens at the end of this frame. The frames after it would show an error if
        // a tween still wrote to the dead transform.
        host.Step(0.1f);
        host.StepFrames(100);
        Assert.False(tween.IsActive);
        Assert.False(shake.IsActive);
        Assert.Equal(0, done);
        Assert.Empty(log.Errors);
        Assert.Equal(0, Tweens.Scaled.Count);
    }

    [Fact]
    public void A_throwing_setter_kills_its_tween_and_the_rest_go_on()
    {
        TestHost.Create();
        using var log = Log.Capture();
        var value = 0f;
        // The setter throws the first time it is applied. That logs one error and ends this tween,
        // while the tween made after it still advances in the same step.
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.Scaled.Step(0.5f);
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, value);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Kill_by_target_and_at_scene_end_spare_objects_that_survive_loads()
    {
        var (host, _) = TestHost.Create();
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        SceneManager.LoadSceneNow("A");
        var keep = new SceneObject("Keep");
        SceneManager.DontDestroyOnLoad(keep);
        var local = new SceneObject("Local");
        var t1 = local.Transform.TweenLocalScale(Vector3.Zero, 1f);
        var t2 = local.Transform.TweenLocalPosition(Vector3.One, 1f);
        var other = new SceneObject("Other").Transform.TweenLocalPosition(Vector3.One, 1f);
        var kept = keep.Transform.TweenLocalPosition(Vector3.One, 5f);
        // No object is attached to this call, yet it ends with the scene that was active when it
        // was made.
        var call = Tweens.DelayedCall(1f, () => { });

        // The tweens were made through the transform, but killing by its scene object finds them.
        // The result is the number killed.
        Assert.Equal(2, Tweens.Kill(local));
        Assert.False(t1.IsActive || t2.IsActive);
        Assert.True(other.IsActive);

        SceneManager.LoadSceneNow("B");
        Assert.False(other.IsActive);
        Assert.False(call.IsActive);
        Assert.True(kept.IsActive);
        host.Step(0.1f);
        // The tween on the persistent object is the only one left after the load.
        Assert.Equal(1, Tweens.Scaled.Count);
    }

    [Fact]
    public void A_tween_made_in_a_completion_starts_on_the_next_step()
    {
        TestHost.Create();
        var value = 0f;
        FloatTween? second = null;
        Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => second = Tweens.To(() => value, v => value = v, 0f, 0.5f).SetEase(Ease.Linear));
        Tweens.Scaled.Step(0.5f);
        // The new tween must not use up any of the step that created it, so the value is still the
        // first tween's end.
        Assert.Equal(1f, value);
        Assert.NotNull(second);
        Tweens.Scaled.Step(0.25f);
        // Half of the second tween's 0.5 seconds has passed, taking the value from 1 half way to
        // 0.
        Assert.Equal(0.5f, value);
    }

    [Fact]
    public void The_shake_wanders_inside_its_strength_and_ends_where_it_began_plus_other_moves()
    {
        TestHost.Create();
        var obj = new SceneObject("Camera");
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var shake = obj.Transform.ShakePosition(0.9f, 0.1f);
        var moved = false;
        for (var i = 0; i < 9; i++)
        {
            Tweens.Scaled.Step(0.1f);
            // Takes away the starting position and the i moves already made by the rig, leaving
            // only the shake's own offset.
            var off = obj.Transform.LocalPosition - new Vector3(1f, 2f, 3f) - new Vector3(0f, 0f, 0.01f * i);
            // The factor allows 0.1 percent for float rounding.
            Assert.True(off.Length() <= 0.1f * 1.001f);
            moved |= off.Length() > 0.01f;
            // This adds to a position that already holds a shake offset. The shake has to take
            // back its own last offset and not write a fixed position, or these moves would be
            // lost.
            obj.Transform.LocalPosition += new Vector3(0f, 0f, 0.01f); // the rig moves the camera too
        }
        Tweens.Scaled.Step(0.1f);
        Assert.True(moved);
        Assert.False(shake.IsActive);
        // Nine moves of 0.01 remain on Z, giving 3.09, and the shake itself leaves nothing behind.
        Assert.Equal(new Vector3(1f, 2f, 3.09f), obj.Transform.LocalPosition, new Vector3Comparer(1e-4f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a hash of
        /// their components would not ensure.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
