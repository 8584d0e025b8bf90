/*
 * Checks where a path segment lies within a chunk, how overlapping segments take turns, and when
 * they may slow time. The constructor builds a minimal scene with a level controller, one chunk,
 * and a Ticker that updates the timer and the curve progress during each host frame. A test adds
 * segments with Segment, then moves along the chunk with At, which sets the progress value and
 * steps the host. Time is left alone until the ShowShield event has been dispatched, so tests
 * about slowing send it themselves.
 */
using Engine.Animation;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Game.Camera;
using Game.CurveProgresses;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Levels;

/// <summary>Path segments: where a stretch lies in the chunk, one running at a time, and the time they ask for.</summary>
[Collection(HostCollection.Name)]
public sealed class PathSegmentTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly GameHost _host;
    private readonly LevelController _level;
    private readonly PatternController _chunk;
    private readonly Progress _progress = new();

    /// <summary>
    /// Replaces the real curve with a number the test sets, so a position in the chunk can be
    /// chosen directly.
    /// </summary>
    private sealed class Progress : CurveProgress
    {
        public float Value;

        protected override float GetPatternPercent() => Value;
    }

    private sealed class Ticker : Component
    {
        public Action? Step;

        /// <summary>
        /// A low order puts this ahead of components with a higher one, so they see the timer and
        /// progress of the current frame, not the previous one.
        /// </summary>
        public override int ExecutionOrder => -1000;

        protected internal override void Update() => Step?.Invoke();
    }

    public PathSegmentTests()
    {
        ScratchData.Use();
        Game.GameStatics.ResetAll();
        Engine.Log.Sink = null;
        _host = new GameHost(new HeadlessPlatform(Frame));
        var timer = new Timer();
        _level = new SceneObject("LevelController").AddComponent<LevelController>();
        _level.TimeController = new Generic.TimeController();
        _chunk = new SceneObject("Chunk").AddComponent<PatternController>();
        _chunk.isInactivePattern = false;
        _progress.CurrentPattern = _chunk;
        SceneLinks.CurveProgress = _progress;
        new SceneObject("Tick").AddComponent<Ticker>().Step = () =>
        {
            timer.Update();
            _progress.Update();
        };
    }

    public void Dispose() => Engine.Persistence.DataFolder.Override(null);

    private PathSegment Segment(float start, float end, int enemies = 1, float slow = 0.3f)
    {
        var obj = new SceneObject("PathSegment");
        obj.Transform.SetParent(_chunk.Transform, false);
        for (var i = 0; i < enemies; i++) new SceneObject("Enemy").Transform.SetParent(obj.Transform, false);
        // The enemies are added before the PathSegment component, so they are already among its
        // children when it is created.
        foreach (var child in obj.Transform.Children) child.SceneObject.AddComponent<Enemy>();
        var segment = obj.AddComponent<PathSegment>();
        segment.SegmentStart = start;
        segment.SegmentEnd = end;
        // Both keys hold the same value, so the curve is flat and the wanted time scale does not
        // depend on where in the segment the test stands.
        segment.TimeCurve = new AnimationCurve(new Keyframe(0f, slow), new Keyframe(1f, slow));
        return segment;
    }

    private void At(float percent, int frames = 1)
    {
        _progress.Value = percent;
        _host.StepFrames(frames);
    }

    [Theory]
    [InlineData(0.95f, true, 0.25f)]
    [InlineData(0.05f, true, 0.75f)]
    [InlineData(0.5f, false, 0f)]
    public void A_segment_past_the_chunk_end_wraps_over_it(float percent, bool inside, float progress)
    {
        // The stretch runs from 0.9 over the end to 0.1, a length of 0.2. At 0.95 it is 0.05 in,
        // giving 0.25; at 0.05 it is 0.15 in, giving 0.75.
        var segment = Segment(0.9f, 0.1f);
        _host.StepFrames(1);

        var (isInside, own) = segment.Locate(percent, _chunk);

        Assert.Equal(inside, isInside);
        Assert.Equal(progress, own, 3);
    }

    [Fact]
    public void Of_two_overlapping_segments_the_second_waits_for_the_first()
    {
        var first = Segment(0.2f, 0.6f);
        var second = Segment(0.3f, 0.7f);

        At(0.25f);
        Assert.True(first.InProcess);
        // 0.35 lies inside both stretches, but the first is still running, so the second must not
        // start.
        At(0.35f);
        Assert.False(second.InProcess);
        At(0.65f);
        Assert.False(first.InProcess);
        // The first ended in the step at 0.65; the second is expected to be running one step
        // later, at 0.66, still before its end at 0.7.
        At(0.66f);
        Assert.True(second.InProcess);
        Assert.True(_level.AnySegmentInProcess);
    }

    [Fact]
    public void A_segment_whose_enemies_are_dead_starts_and_finishes_at_once_and_leaves_time_alone()
    {
        var segment = Segment(0.2f, 0.6f);
        _host.StepFrames(1);
        foreach (var enemy in segment.Enemies)
        {
            enemy.Activate();
            enemy.SetFullDamage(true);
        }
        // The level is marked as begun, so a time scale of 1 below is due to the dead enemies and
        // not to time control still waiting.
        GlobalEventDispatcher.Instance.Dispatch(new CameraAnimationListener.Event(CameraAnimationListener.EventType.ShowShield));

        At(0.3f, 5);

        Assert.False(segment.InProcess);
        Assert.False(_level.AnySegmentInProcess);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1.3f, false)]
    public void Once_the_level_has_begun_time_follows_the_curve_clamped(float curve, bool slowed)
    {
        Segment(0.2f, 0.9f, slow: curve);
        At(0.3f, 3);
        // The segment covers 0.3, yet time stays at 1 because ShowShield has not been sent.
        Assert.Equal(1f, Time.TimeScale);

        GlobalEventDispatcher.Instance.Dispatch(new CameraAnimationListener.Event(CameraAnimationListener.EventType.ShowShield));
        // Sixty frames give the time scale room to move towards the curve. A curve value of 0.3
        // must bring it below 0.99, while 1.3 must not slow it.
        At(0.35f, 60);

        Assert.Equal(slowed, Time.TimeScale < 0.99f);
    }
}
