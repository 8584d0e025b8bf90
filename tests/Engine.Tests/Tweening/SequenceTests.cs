/*
 * Builds tween sequences over two float fields, advances them with Tweens.Scaled.Step, and checks
 * the values, the recorded callbacks and whether the sequence is still active. No frames are run,
 * so the time on a sequence is just the sum of the steps since it began to play. TestHost.Create
 * comes first in the tests, before any tween is made.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection(HostCollection.Name)]
public class SequenceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the values start at 0 and the call
    /// list empty.
    /// </summary>
    private float _a, _b;
    private readonly List<string> _calls = new();

    /// <summary>
    /// Linear easing keeps the expected values simple: half the time gives half the change.
    /// </summary>
    private FloatTween A(float end, float duration) => Tweens.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);
    private FloatTween B(float end, float duration) => Tweens.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// The inserted call fires at 0.5 + 0.25 = 0.75 and leaves the end of the sequence where it
    /// was. The duration is 2 + 0.5 + 1 = 3.5.
    /// </summary>
    private Sequence Build(bool paused = false) =>
        Tweens.Sequence(paused)
            .Append(A(1f, 1f))                       // 0..1
            .Join(B(2f, 2f))                         // 0..2, with the step appended last
            .AppendCallback(() => _calls.Add("after A"))  // at 2: the end of everything so far
            .AppendInterval(0.5f)                    // 2..2.5
            .Append(A(0f, 1f).OnComplete(() => _calls.Add("A back"))) // 2.5..3.5, starts from 1
            .Insert(0.5f, Tweens.DelayedCall(0.25f, () => _calls.Add("inserted")))
            .OnComplete(() => _calls.Add("done"));

    [Fact]
    public void Steps_run_appended_joined_inserted_with_waits_and_callbacks_in_place()
    {
        TestHost.Create();
        var seq = Build();
        Assert.Equal(3.5f, seq.Duration);
        Assert.Equal(1, Tweens.Scaled.Count); // the steps belong to the sequence now

        Tweens.Scaled.Step(1f);
        Assert.Equal((1f, 1f), (_a, _b));
        Assert.Equal(new[] { "inserted" }, _calls);

        // Time is 2.5: the callback at 2 has run, and the step back to 0 is only about to start.
        Tweens.Scaled.Step(1.5f);
        Assert.Equal((1f, 2f), (_a, _b));
        Assert.Equal(new[] { "inserted", "after A" }, _calls);

        Tweens.Scaled.Step(0.5f);
        Assert.Equal(0.5f, _a);
        Tweens.Scaled.Step(0.5f);
        Assert.Equal(0f, _a);
        // The last step's own completion runs before that of the whole sequence.
        Assert.Equal(new[] { "inserted", "after A", "A back", "done" }, _calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_created_paused_waits_for_play()
    {
        TestHost.Create();
        var seq = Build(paused: true);
        Tweens.Scaled.Step(1f);
        Assert.False(seq.IsPlaying);
        Assert.Equal((0f, 0f), (_a, _b));
        seq.Play();
        Assert.True(seq.IsPlaying);
        // The step taken while paused did not count, so this one covers 0 to 1.
        Tweens.Scaled.Step(1f);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void Complete_sets_every_end_value_and_runs_only_the_sequence_completion()
    {
        TestHost.Create();
        var seq = Build();
        Tweens.Scaled.Step(0.25f);
        seq.Complete();
        // Steps are completed in order, so _a ends at 0 from its second tween and not at 1 from
        // its first. Callbacks and step completions that were skipped over do not run.
        Assert.Equal((0f, 2f), (_a, _b));
        Assert.Equal(new[] { "done" }, _calls);
        Assert.False(seq.IsActive);
        Tweens.Scaled.Step(5f);
        Assert.Equal(new[] { "done" }, _calls);
    }

    [Fact]
    public void Kill_stops_the_sequence_and_its_steps()
    {
        TestHost.Create();
        var seq = Build();
        Tweens.Scaled.Step(0.5f);
        seq.Kill();
        Tweens.Scaled.Step(5f);
        // Both values stay where 0.5 seconds left them, and the call due at 0.75 never runs.
        Assert.Equal((0.5f, 0.5f), (_a, _b));
        Assert.Empty(_calls);
        Assert.False(seq.IsPlaying);
    }

    [Fact]
    public void A_back_and_forth_sequence_retraces_its_steps()
    {
        TestHost.Create();
        var seq = Tweens.Sequence().Append(A(1f, 1f)).Append(B(1f, 1f)).SetLoops(2, LoopType.Yoyo);
        Tweens.Scaled.Step(2f);
        Assert.Equal((1f, 1f), (_a, _b));
        // Half a second into the way back equals time 1.5 on the way out: B is half done and A
        // still at its end.
        Tweens.Scaled.Step(0.5f);
        Assert.Equal((1f, 0.5f), (_a, _b));
        Tweens.Scaled.Step(1.5f);
        Assert.Equal((0f, 0f), (_a, _b));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_steps_and_runs_callbacks_each_loop()
    {
        TestHost.Create();
        Tweens.Sequence().Append(A(1f, 1f)).AppendCallback(() => _calls.Add("end")).SetLoops(3);
        Tweens.Scaled.Step(1.5f);
        Assert.Equal(0.5f, _a);
        // Time 3.5 is past the three one-second loops, so _a rests at its end value and the
        // callback has run once per loop.
        Tweens.Scaled.Step(2f);
        Assert.Equal(1f, _a);
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_step_already_in_a_sequence_cannot_be_added_again()
    {
        TestHost.Create();
        using var log = Log.Capture();
        var step = A(1f, 1f);
        var first = Tweens.Sequence().Append(step);
        var second = Tweens.Sequence().Append(step);
        Assert.Equal(1f, first.Duration);
        // The refused step adds no time to the second sequence. The refusal is logged as an error
        // and not thrown.
        Assert.Equal(0f, second.Duration);
        Assert.Single(log.Errors);
    }
}
