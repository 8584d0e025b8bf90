/*
 * Tests how play moves down a stack of chunks, from the highest index to 0, and how a level's
 * opening animation picks its first chunk. Level() builds the stack, and ModeServicesFabric
 * supplies the update logic or the animation for a game mode. A typical test activates a chunk,
 * kills its enemies, calls UpdatePatterns with that chunk's index and steps the host while the
 * transit runs. Results are read from the chunks, the rig and statics such as Var.StartFromChunk
 * and SceneLinks.CurveProgress, which is why the constructor resets the statics for each test.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Game.CurveProgresses;
using Game.PatternBounds;
using Game.PatternUpdateLogics;
using Game.Ragdoll;
using Game.StartGameAnimations;

namespace Game.Tests.Levels;

/// <summary>Play from chunk to chunk and the fly-in's start: checkpoints, transits, hidden chunks, slow motion.</summary>
[Collection(HostCollection.Name)]
public sealed class ChunkFlowTests : IDisposable
{
    /// <summary>
    /// Seconds per host frame, so one second is 20 frames; Seconds() relies on the host being built
    /// with the same value.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly GameHost _host;
    private readonly Transform _rig;
    private readonly LevelController _level;

    /// <summary>
    /// Statics are reset before the host and the level controller are created, so nothing left by
    /// an earlier test reaches them. The controller gets its time controller and camera rig by
    /// hand, as no scene is loaded to supply them.
    /// </summary>
    public ChunkFlowTests()
    {
        ScratchData.Use();
        Game.GameStatics.ResetAll();
        Log.Sink = null;
        _host = new GameHost(new HeadlessPlatform(Frame));
        var timer = new Timer();
        _level = new SceneObject("LevelController").AddComponent<LevelController>();
        _level.TimeController = new Generic.TimeController();
        _rig = new SceneObject("Rig").Transform;
        _level.CameraParent = _rig;
        // The timer does not run by itself here: this component calls its Update once a frame, and
        // without it delays kept by the timer would not pass.
        var ticker = new SceneObject("Tick").AddComponent<Ticker>();
        ticker.Step = timer.Update;
    }

    /// <summary>
    /// Lifts the data folder override, so it does not carry over to tests that run later.
    /// </summary>
    public void Dispose() => Engine.Persistence.DataFolder.Override(null);

    /// <summary>
    /// Gives a plain delegate a place in the host's frame loop; while Step is null it does nothing.
    /// </summary>
    private sealed class Ticker : Component
    {
        public Action? Step;

        public override int ExecutionOrder => -1000;

        protected internal override void Update() => Step?.Invoke();
    }

    // Chunks stacked three apart, index 0 lowest, each with the given number of enemies.
    private (List<PatternController> Chunks, Dictionary<PatternController, Enemy[]> Enemies) Level(int count, int enemies = 1)
    {
        var chunks = new List<PatternController>();
        var map = new Dictionary<PatternController, Enemy[]>();
        for (var i = 0; i < count; i++)
        {
            var root = new SceneObject("Chunk" + i);
            // Chunk i sits at height 3 * i, which is the height the rig should reach when it
            // arrives there: 9 for chunk 3.
            root.Transform.Position = new Vector3(0f, 3f * i, 0f);
            root.AddComponent<RoundPatternBounds>();
            var chunk = root.AddComponent<PatternController>();
            var list = new List<Enemy>();
            for (var k = 0; k < enemies; k++)
            {
                var e = new SceneObject("Enemy");
                e.Transform.SetParent(root.Transform, false);
                list.Add(e.AddComponent<Enemy>());
            }
            chunks.Add(chunk);
            map[chunk] = list.ToArray();
        }
        return (chunks, map);
    }

    // A bare enemy is alive only once its chunk woke it.
    private static void KillAll(Enemy[] enemies)
    {
        foreach (var e in enemies)
        {
            if (!e.IsActivated) e.Activate();
            e.SetFullDamage(true);
        }
    }

    /// <summary>
    /// Turns seconds into whole frames, rounded up: 0.4 s is 8 frames. The count does not depend on
    /// the time scale, so slow motion does not lengthen a wait.
    /// </summary>
    private void Seconds(float seconds) => _host.StepFrames((int)MathF.Ceiling(seconds / Frame));

    [Fact]
    public void Clearing_the_first_chunk_of_five_saves_checkpoint_two_and_flies_to_the_next_then_hides_older_chunks()
    {
        var (chunks, enemies) = Level(5);
        var flow = ModeServicesFabric.GetPatternsUpdateLogic(GameMode.AroundTower, enemies, chunks, _rig);
        var curve = new AroundTowerCurveProgress { CurrentPattern = chunks[4] };
        SceneLinks.CurveProgress = curve;
        chunks[4].ActivatePhysics(true);

        // The first call comes while the enemy is still alive and must change nothing, so the
        // finish after the second call can only come from the kills.
        flow.UpdatePatterns(4);
        Assert.False(chunks[4].IsFinished);
        KillAll(enemies[chunks[4]]);
        flow.UpdatePatterns(4);

        Assert.True(chunks[4].IsFinished);
        // Checkpoints count from 1 in playing order, so clearing index i of n saves n - i + 1:
        // here 5 - 4 + 1 = 2, and 3 after index 3 is cleared.
        Assert.Equal(2, Var.StartFromChunk);
        Assert.True(curve.InTransition);
        Assert.Equal(chunks[3], curve.CurrentPattern);
        Assert.Equal(0f, curve.PatternPercent);

        Seconds(2.7f);
        Assert.False(chunks[3].isInactivePattern);
        Assert.False(curve.InTransition);
        Assert.Equal(9f, _rig.LocalPosition.Y, 2);
        // The chunk just cleared stays visible after the first transit; it is hidden only when the
        // next chunk has been cleared too.
        Assert.True(chunks[4].SceneObject.ActiveSelf);

        KillAll(enemies[chunks[3]]);
        flow.UpdatePatterns(3);
        Seconds(2.7f);
        Assert.Equal(3, Var.StartFromChunk);
        Assert.False(chunks[4].SceneObject.ActiveSelf);
        Assert.True(chunks[3].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_roof_on_the_top_chunk_stays_while_that_chunk_shows_and_hides_with_it()
    {
        var (chunks, enemies) = Level(3);
        var roof = new SceneObject("Roof");
        // The roof is not a child of the chunk, so hiding the chunk does not hide it by itself;
        // the Roof link has to do that.
        chunks[2].Roof = roof;
        var flow = ModeServicesFabric.GetPatternsUpdateLogic(GameMode.AroundTower, enemies, chunks, _rig);
        SceneLinks.CurveProgress = new AroundTowerCurveProgress { CurrentPattern = chunks[2] };
        chunks[2].ActivatePhysics(true);

        KillAll(enemies[chunks[2]]);
        flow.UpdatePatterns(2);
        Seconds(2.7f);
        Assert.True(roof.ActiveSelf);

        KillAll(enemies[chunks[1]]);
        flow.UpdatePatterns(1);
        Seconds(2.7f);
        Assert.False(chunks[2].SceneObject.ActiveSelf);
        Assert.False(roof.ActiveSelf);
    }

    [Fact]
    public void Clearing_the_last_chunk_keeps_the_checkpoint_and_starts_no_transit()
    {
        var (chunks, enemies) = Level(2);
        var flow = ModeServicesFabric.GetPatternsUpdateLogic(GameMode.AroundTower, enemies, chunks, _rig);
        var curve = new AroundTowerCurveProgress { CurrentPattern = chunks[0] };
        SceneLinks.CurveProgress = curve;
        // Sets the checkpoint play would have reached by now. Index 0 is the last chunk, and
        // counting on would give 3, a checkpoint a level of two chunks does not have.
        Var.StartFromChunk = 2;
        chunks[0].ActivatePhysics(false);
        KillAll(enemies[chunks[0]]);

        flow.UpdatePatterns(0);

        Assert.True(chunks[0].IsFinished);
        Assert.Equal(2, Var.StartFromChunk);
        Assert.False(curve.InTransition);
    }

    [Fact]
    public void An_enemy_alive_in_an_earlier_live_chunk_holds_the_chunk_in_play()
    {
        var (chunks, enemies) = Level(3);
        var flow = ModeServicesFabric.GetPatternsUpdateLogic(GameMode.AroundTower, enemies, chunks, _rig);
        chunks[2].ActivatePhysics(false);
        chunks[1].ActivatePhysics(false);
        // Only chunk 1 is cleared. Chunk 2 comes before it in playing order and is live with its
        // enemy unharmed, and that alone must keep chunk 1 from finishing.
        KillAll(enemies[chunks[1]]);

        flow.UpdatePatterns(1);

        Assert.False(chunks[1].IsFinished);
    }

    [Fact]
    public void A_cleared_chunk_slows_time_for_a_beat_and_gives_it_back()
    {
        var (chunks, enemies) = Level(2);
        var flow = ModeServicesFabric.GetPatternsUpdateLogic(GameMode.AroundTower, enemies, chunks, _rig);
        chunks[1].ActivatePhysics(false);
        KillAll(enemies[chunks[1]]);

        flow.UpdatePatterns(1);
        // Four frames are 0.2 s, early enough to catch the slowdown; the 3 s that follow leave
        // time for the scale to return to 1.
        _host.StepFrames(4);
        var slowed = Time.TimeScale;
        Seconds(3f);

        Assert.True(slowed < 1f, $"time scale {slowed}");
        Assert.Equal(1f, Time.TimeScale, 2);
    }

    [Fact]
    public void In_the_cottages_the_next_chunk_goes_live_after_four_seconds_of_real_time_while_the_rig_flies_six()
    {
        var (chunks, enemies) = Level(2);
        var flow = ModeServicesFabric.GetPatternsUpdateLogic(GameMode.Cottages, enemies, chunks, _rig);
        var curve = new AroundTowerCurveProgress { CurrentPattern = chunks[1] };
        SceneLinks.CurveProgress = curve;
        chunks[1].ActivatePhysics(false);
        KillAll(enemies[chunks[1]]);

        flow.UpdatePatterns(1);
        // The waits add up to 3.8, 4.2 and 6.2 s, on both sides of the four-second wake-up and
        // just past the six-second flight. At 4.2 s the chunk is live while the transit still
        // runs.
        Seconds(3.8f);
        Assert.True(chunks[0].isInactivePattern);
        Seconds(0.4f);
        Assert.False(chunks[0].isInactivePattern);
        Assert.True(curve.InTransition);
        Seconds(2f);
        Assert.False(curve.InTransition);
    }

    /// <summary>
    /// In a stack of five, checkpoint c starts index 5 - c and finishes the indices above it: 3
    /// starts index 2 and finishes 4 and 3. Checkpoint 9 is past the end, so it is cut to 5 and
    /// starts index 0.
    /// </summary>
    [Theory]
    [InlineData(1, 4, new int[0])]
    [InlineData(3, 2, new[] { 4, 3 })]
    [InlineData(9, 0, new[] { 4, 3, 2, 1 })]
    public void The_fly_in_finishes_the_chunks_before_the_checkpoint_and_starts_the_one_after(int checkpoint, int start, int[] finished)
    {
        var (chunks, _) = Level(5);
        Var.StartFromChunk = checkpoint;
        var ended = 0;

        ModeServicesFabric.GetStartGameAnimation(GameMode.AroundTower, chunks, _rig).Play(() => ended++);
        Seconds(2.2f);

        Assert.Equal(Math.Min(checkpoint, 5), Var.StartFromChunk);
        Assert.Equal(finished, Enumerable.Range(0, 5).Where(i => chunks[i].IsFinished).OrderByDescending(i => i));
        Assert.False(chunks[start].isInactivePattern);
        Assert.Equal(1, ended);
        Assert.Equal(chunks[start].Transform.Position.Y, _rig.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_tower_fly_in_with_a_target_yaw_ends_at_minus_that_yaw()
    {
        var (chunks, _) = Level(2);
        _rig.Rotation = MathUtil.Euler(0f, 30f, 0f);
        var flyIn = ModeServicesFabric.GetStartGameAnimation(GameMode.AroundTower, chunks, _rig, 90f);

        // A target yaw of 90 means ending at -90, the same as 270; from the rig's 30 degrees that
        // leaves 270 - 30 = 240 to turn.
        Assert.Equal(240f, flyIn.GetRotationAngle(), 2);
        flyIn.Play(() => { });
        Seconds(2.2f);
        Assert.Equal(270f, MathUtil.Wrap360(_rig.EulerAngles.Y), 1);
    }

    [Fact]
    public void The_cottage_placement_jumps_the_rig_and_starts_the_level_four_seconds_later()
    {
        var (chunks, _) = Level(3);
        var ended = 0;
        GlobalSettings.InitialAnimationSpeed = 4f;

        ModeServicesFabric.GetStartGameAnimation(GameMode.Cottages, chunks, _rig).Play(() => ended++);
        // Read before any frame has run, so the comparison at the end shows that the rig was
        // placed at once and was not flown there.
        var placed = _rig.LocalPosition;
        // The waits add up to 1.4, 1.6, 3.9 and 4.1 s: the chunk wakes between the first two, and
        // the callback comes between the last two.
        Seconds(1.4f);
        Assert.True(chunks[2].isInactivePattern);
        Seconds(0.2f);
        Assert.False(chunks[2].isInactivePattern);
        Seconds(2.3f);
        Assert.Equal(0, ended);
        Seconds(0.2f);

        Assert.Equal(1, ended);
        Assert.Equal(placed, _rig.LocalPosition);
    }
}
