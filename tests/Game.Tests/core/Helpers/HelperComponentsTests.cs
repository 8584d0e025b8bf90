/*
 * Runs the small helper components on a headless host, where time moves only when a test steps it.
 * Each test first creates a host through TestHost.Create, then builds its objects, and those that
 * depend on time step frames of 0.1 s, so the expected frame counts follow from simple sums. The
 * camera test steps no frame at all, because the rotation is already in place once the component
 * is added.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scene;
using Engine.Timing;
using Game.Helpers;

namespace Game.Tests.Core.Helpers;

[Collection(HostCollection.Name)]
public sealed class HelperComponentsTests
{
    /// <summary>
    /// At half time scale a 0.1 s frame adds 0.05 s of game time, so 0.5 s is used up after 10
    /// frames. The checks sit at 9 frames (0.45 s) and 11 frames (0.55 s), clear of the exact
    /// limit, where float rounding could decide either way.
    /// </summary>
    [Fact]
    public void A_lifetime_runs_on_game_time()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var obj = new SceneObject("Spark");
        obj.AddComponent<Lifetime>().LifeTime = 0.5f;
        Time.TimeScale = 0.5f;
        host.StepFrames(9);
        Assert.False(obj.IsDestroyed);
        host.StepFrames(2); // just past a second of real time
        Assert.True(obj.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_a_lifetime_or_its_object_off_destroys_the_object(bool wholeObject)
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var obj = new SceneObject("Spark");
        var life = obj.AddComponent<Lifetime>();
        // Far longer than the 0.2 s stepped here, so the object cannot be destroyed by running out
        // of time.
        life.LifeTime = 100f;
        host.Step(0.1f);
        if (wholeObject) obj.SetActive(false);
        else life.Enabled = false;
        host.Step(0.1f);
        Assert.True(obj.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 3)]
    public void The_delay_behaviour_fires_start_once_the_animator_delay_has_run_out(float delay, int framesToStart)
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var c = new AnimatorController("Button").Trigger("Start").Float("StartDelay");
        // The test never sets the Start trigger itself, so reaching Shown proves that the
        // behaviour did.
        c.AddState("Wait", loop: true).With(() => new DelayAnimationBehaviour()).TransitionTo("Shown").When("Start");
        c.AddState("Shown");
        var animator = new SceneObject("Button").AddComponent<Animator>();
        animator.Controller = c;
        animator.SetFloat("StartDelay", delay);
        host.Step(0.1f); // enters Wait
        // After the frame that enters Wait, a delay of 0.25 s is still running at 0.1 and 0.2 s
        // and has run out at 0.3 s, hence 3 frames. A delay of 0 skips this loop and leaves on the
        // next frame.
        for (var i = 1; i < framesToStart; i++)
        {
            host.Step(0.1f);
            Assert.True(animator.IsInState("Wait"), $"frame {i}");
        }
        host.Step(0.1f); // the trigger is set on this update and taken
        Assert.True(animator.IsInState("Shown"));
    }

    [Fact]
    public void The_event_handler_re_raises_the_animation_events()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var c = new AnimatorController("Header");
        c.AddState("In", new AnimationClip("In", 0.2f).Event(0.1f, 1).Event(0.2f, 0));
        var obj = new SceneObject("Header");
        var handler = obj.AddComponent<AnimationEventHandler>();
        var seen = new List<int>();
        handler.AnimationEvent += seen.Add;
        obj.AddComponent<Animator>().Controller = c;
        // Four frames run past the end of the 0.2 s clip, so the event on its last moment is
        // covered, and the exact list shows that each event arrives once and in time order.
        host.StepFrames(4);
        Assert.Equal(new[] { 1, 0 }, seen);
    }

    [Theory]
    [InlineData(0f, 5f, 10f, 0f, 0f, -1f)]    // camera in front: face away, along -z
    [InlineData(-10f, 30f, 0f, 1f, 0f, 0f)]   // camera to the left and high up: still level
    public void Rotation_to_camera_faces_away_from_the_camera_and_stays_upright(float cx, float cy, float cz, float fx, float fy, float fz)
    {
        TestHost.Create();
        SceneLinks.Clear();
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(cx, cy, cz);
        // Has to be set before RotationToCamera is added, since no frame follows in which the bar
        // could turn later. The bar stands at the origin: a camera at (-10, 30, 0) gives the
        // direction (10, -30, 0), and without its height that becomes (1, 0, 0).
        SceneLinks.MainCameraTransform = camera.Transform;
        var bar = new SceneObject("HealthBar");
        bar.AddComponent<RotationToCamera>();
        var forward = bar.Transform.Forward;
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(fy, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
        Assert.Equal(1f, bar.Transform.Up.Y, 4);
        SceneLinks.Clear();
    }
}
