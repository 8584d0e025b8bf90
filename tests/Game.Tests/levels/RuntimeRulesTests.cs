/*
 * Checks the calculations that steer the camera rig along a level: chunk start directions, turns
 * between chunks, progress through a chunk, checkpoints, field of view and rig movement. Most
 * tests call a static function with plain numbers and compare the result within a tolerance. The
 * rig tests instead build scene objects on a test host and step its frames, with the small Driver
 * component calling the mover once per update. Host, time scale and scene links are shared static
 * state, so tests create a host first and the street test clears its link afterwards.
 */
using System.Numerics;
using Engine.Scene;
using Game.Camera;
using Game.CurveProgresses;
using Game.PatternBounds;
using Game.PatternUpdateLogics;
using Game.StartGameAnimations;

namespace Game.Tests.Levels;

/// <summary>The arithmetic of the route: bounds, progress, the flow's turns, the fly-in's checkpoint and the camera's view.</summary>
[Collection(HostCollection.Name)]
public sealed class RuntimeRulesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts on a newly created host.
    /// </summary>
    public RuntimeRulesTests() => TestHost.Create();

    /// <summary>
    /// Fraction 0 leaves the direction at +Z; a quarter turn back gives -X and half a turn gives
    /// -Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.25f, -1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, -1f)]
    public void A_start_fraction_turns_the_chunk_forward_back_by_that_part_of_a_turn(float fraction, float x, float y, float z)
    {
        var bounds = new SceneObject("Chunk").AddComponent<RoundPatternBounds>();
        bounds.StartDirection = fraction;

        Assert.True(Vector3.Distance(new Vector3(x, y, z), bounds.PatternStartDirection) < 1e-4f, bounds.PatternStartDirection.ToString());
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void Extra_degrees_of_either_sign_fold_to_the_same_arrival(float extra)
    {
        var bounds = new SceneObject("Chunk").AddComponent<RoundPatternBounds>();
        bounds.SecondChunkAdditionalDegree = extra;

        // The angle between the two directions has no sign, so +30 and -30 must both measure 30.
        Assert.Equal(30f, BoundsMath.Angle(bounds.PatternStartDirection, bounds.NonFirstPatterStart), 3);
    }

    /// <summary>
    /// A start at -Z needs no turn from yaw 0, and starts at +X and -X need -90 and +90. The last
    /// row expects -190 and not the equivalent 170: the fold removes one full circle and does not
    /// normalise to the shortest turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, -90f)]
    [InlineData(0f, -1f, 0f, 0f, 0f, 90f)]
    [InlineData(350f, 0f, 0f, 1f, 20f, -190f)]
    public void The_tower_turn_brings_the_rig_to_the_chunk_start_and_loses_a_full_circle_once(float yaw, float sx, float sy, float sz, float extra, float expected)
    {
        var start = new Vector3(sx, sy, sz);
        var raw = PatternsUpdateLogic.RoundTurn(yaw, start, BoundsMath.TurnY(start, -extra));

        Assert.Equal(expected, AroundTowerPatternUpdateLogic.Fold(raw), 2);
    }

    /// <summary>
    /// The result stays between -360 and 0. A raw 30 becomes 30 - 360 = -330 and -550 becomes -550
    /// + 360 = -190, while both ends of the range are left as they are.
    /// </summary>
    [Theory]
    [InlineData(-550f, -190f)]
    [InlineData(30f, -330f)]
    [InlineData(-360f, -360f)]
    [InlineData(0f, 0f)]
    public void The_cottage_turn_never_turns_the_positive_way(float raw, float expected) =>
        Assert.Equal(expected, CottagesPatternsUpdateLogic.Fold(raw), 3);

    /// <summary>
    /// Measure takes the rig's forward direction, so the test negates the backward one it lists.
    /// With the start at +X, a backward direction of +Z is a quarter of the circle, 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0.25f)]
    [InlineData(-1f, 0f, 0.5f)]
    [InlineData(0f, -1f, 0.75f)]
    public void Round_progress_follows_the_rig_backward_direction_from_the_start(float bx, float bz, float expected) =>
        Assert.Equal(expected, AroundTowerCurveProgress.Measure(new Vector3(-bx, 0f, -bz), Vector3.UnitX), 4);

    /// <summary>
    /// The span runs from 100 to 130, so 115 is halfway; 90 and 140 lie outside it and stop at 0
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(115f, 0.5f)]
    [InlineData(140f, 1f)]
    public void Street_progress_runs_from_the_start_to_the_span_end_clamped(float x, float expected) =>
        Assert.Equal(expected, BetweenBuildingsCurveProgress.Measure(x, 100f, 130f), 4);

    [Fact]
    public void A_street_span_is_read_in_world_x_and_starts_inside_it()
    {
        var root = new SceneObject("Street");
        root.Transform.Position = new Vector3(100f, 0f, 0f);
        var bounds = root.AddComponent<StraightPatternBounds>();
        bounds.MinBound = -10f;
        bounds.MaxBound = 30f;
        bounds.StartFraction = 0.25f;

        // The span is 40 units from 90 to 130 in world x, and a quarter of it in gives 90 + 10 =
        // 100.
        Assert.Equal(100f, bounds.PatternStart, 3);
    }

    [Fact]
    public void Progress_reads_zero_in_transit_and_keeps_its_value_while_the_chunk_is_not_live()
    {
        var curve = new AroundTowerCurveProgress { CurrentPattern = new SceneObject("Chunk").AddComponent<PatternController>() };
        // The controller is left as created, without clearing isInactivePattern as the street test
        // does, so this update must not move the progress from zero.
        curve.Update();
        Assert.Equal(0f, curve.PatternPercent);
        curve.InTransition = true;
        Assert.Equal(0f, curve.PatternPercent);
    }

    /// <summary>
    /// Checkpoints count from 1, so zero and negative saves go to the first chunk and 9 of 5 goes
    /// to the last.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(3, 5, 3)]
    [InlineData(9, 5, 5)]
    [InlineData(0, 5, 1)]
    [InlineData(-4, 5, 1)]
    public void A_saved_checkpoint_is_clamped_into_the_level(int saved, int chunks, int expected) =>
        Assert.Equal(expected, StartGameAnimation.ClampCheckpoint(saved, chunks));

    /// <summary>
    /// Yaw is measured from -Z and takes the sign of x. A zero direction has no angle and must
    /// still read 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_tower_start_yaw_keeps_the_side_of_the_start_direction(float x, float z, float expected) =>
        Assert.Equal(expected, LevelRuntime.StartYaw(new Vector3(x, 0f, z)), 3);

    /// <summary>
    /// The narrower the screen, the wider the view: the phone shape gets 61.5 degrees, the tablet
    /// 57.8 and landscape 34.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 61.5f)]
    [InlineData(768, 1024, 57.8f)]
    [InlineData(1920, 1080, 34f)]
    public void The_field_of_view_fits_phones_tablets_and_landscape(int width, int height, float expected) =>
        Assert.Equal(expected, CameraScaler.FieldOfView(new CameraConfig(), width, height), 1);

    /// <summary>
    /// The test is on height over width: 1.33 and 1.51 count as four by three, 1.78 does not.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 1510, true)]
    public void Four_by_three_screens_are_told_apart(int width, int height, bool expected) =>
        Assert.Equal(expected, SceneLinks.IsAspect43(width, height));

    [Fact]
    public void A_rotation_rig_turns_its_speed_in_degrees_a_second_and_stands_still_at_time_scale_zero()
    {
        // Ten frames of 0.1 s make one second, so speed 40 should turn about 40 degrees. The
        // allowed 36 to 44 leaves room for one frame of 4 degrees either way. The rig turns
        // towards negative yaw, hence the negation.
        var (host, _) = TestHost.Create(0.1f);
        var rig = new SceneObject("Rig").Transform;
        var mover = new CameraRotation(rig) { MoveSpeed = 40f };
        var driver = new SceneObject("Driver").AddComponent<Driver>();
        driver.Step = mover.Update;
        host.StepFrames(10);
        var turned = MathUtil.Wrap360(-rig.EulerAngles.Y);
        Engine.Timing.Time.TimeScale = 0f;
        host.StepFrames(10);

        Assert.InRange(turned, 36f, 44f);
        Assert.Equal(turned, MathUtil.Wrap360(-rig.EulerAngles.Y), 3);
    }

    [Fact]
    public void A_street_rig_waits_for_the_fly_in_then_slides_through_its_chunk_and_stops_at_the_span_end()
    {
        var (host, _) = TestHost.Create(0.1f);
        var chunk = new SceneObject("Street");
        chunk.Transform.Position = new Vector3(100f, 0f, 0f);
        var bounds = chunk.AddComponent<StraightPatternBounds>();
        (bounds.MinBound, bounds.MaxBound, bounds.StartFraction) = (-7f, 7f, 0f);
        var pattern = chunk.AddComponent<PatternController>();
        pattern.isInactivePattern = false;
        var curve = new BetweenBuildingsCurveProgress { CurrentPattern = pattern };
        var rig = new SceneObject("Rig").Transform;
        rig.Position = new Vector3(93f, 0f, 0f);
        var mover = new CameraMovement(rig) { MoveSpeed = 40f };
        var driver = new SceneObject("Driver").AddComponent<Driver>();
        // The mover finds the progress through this static link, so it must be set before the
        // first frame and cleared in the finally block, even when an assertion fails.
        SceneLinks.CurveProgress = curve;
        try
        {
            // No level has started its fly-in: the rig stands.
            driver.Step = mover.Update;
            host.StepFrames(10);
            Assert.Equal(93f, rig.Position.X, 3);

            // A 14-unit span at speed 40 takes the 9 s a turning rig takes for its circle.
            driver.Step = mover.UpdateAfterStart;
            host.StepFrames(10);
            Assert.Equal(93f + 14f / 9f, rig.Position.X, 1);
            // The speed is in units a second: 360 / 40 = 9 s for 14 units, about 1.56.
            Assert.Equal(14f / 9f, mover.GetLinearSpeed(rig), 3);

            // During a transition the rig must hold its place and report zero speed, although its
            // update still runs.
            curve.InTransition = true;
            host.StepFrames(10);
            Assert.Equal(93f + 14f / 9f, rig.Position.X, 1);
            Assert.Equal(0f, mover.GetLinearSpeed(rig));

            curve.InTransition = false;
            // Twenty seconds is far more than the rest of the span needs, so the rig has to stop
            // at 100 + 7 by itself.
            host.StepFrames(200);
            Assert.Equal(107f, rig.Position.X, 3);
            Assert.Equal(0f, mover.GetLinearSpeed(rig));
        }
        finally
        {
            SceneLinks.CurveProgress = null;
        }
    }

    // An explosion shakes the camera's parent and sends it back to zero; the camera must stay where the rig holds it.
    [Theory]
    [InlineData(GameMode.AroundTower)]
    [InlineData(GameMode.BetweenBuildings)]
    [InlineData(GameMode.Cottages)]
    public void The_rig_keeps_its_camera_behind_the_root_when_the_cameras_parent_returns_to_zero(GameMode mode)
    {
        TestHost.Create();
        var root = CameraRig.Build(Engine.Scene.SceneManager.ActiveScene, mode, Engine.Rendering.Color.White);
        var camera = SceneLinks.MainCamera!.Transform;
        var before = camera.Position;

        // This is the state a finished shake leaves behind. If the camera's offset were stored on
        // the parent, this line would pull the camera to the root.
        camera.Parent!.LocalPosition = Vector3.Zero;

        Assert.Equal(before, camera.Position);
        Assert.True(Vector3.Dot(camera.Position - root.Position, root.Forward) < -10f, "the camera sits behind the root");
        Assert.NotNull(SceneLinks.MainCameraAnimator);
        Assert.Equal(Vector3.Zero, SceneLinks.MainCameraHolder!.LocalPosition);
    }

    [Fact]
    public void An_unknown_mode_is_refused()
    {
        // Seven is cast to a mode the factory does not support. ArgumentException appends a
        // parameter name to its message, so the exact match also requires that none is given.
        var error = Assert.Throws<ArgumentException>(() => ModeServicesFabric.GetCurveProgress((GameMode)7));
        Assert.Equal("Game mode not supported!", error.Message);
    }

    /// <summary>
    /// Movers are plain objects with no frame callback of their own; this component runs one from
    /// the host's loop. Step can be swapped during a test, and a null one does nothing.
    /// </summary>
    private sealed class Driver : Component
    {
        public Action? Step;

        protected internal override void Update() => Step?.Invoke();
    }
}
