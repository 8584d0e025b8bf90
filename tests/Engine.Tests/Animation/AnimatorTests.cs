/*
 * Steps Animator components through a test host and checks which state they are in, what they
 * write to nodes and which events they send. Several tests share the controller built by Camera,
 * which Make puts on a small two-node tree; the blend, rotation, door and rotor tests build their
 * own. The first state added is the default one. The first host step enters it at time zero and
 * later steps move its clip on, so a clip's time is always one step behind the time the host has
 * run. Parameters set between steps act on transitions in the next step.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests.Animation;

/// <summary>
/// Tests in one xUnit collection run one after another. These need that, because Time.TimeScale and
/// the counters of CountingBehaviour are static and would mix between parallel tests.
/// </summary>
[Collection(HostCollection.Name)]
public class AnimatorTests
{
    /// <summary>
    /// Plays two parts in the tree from Make: on the root it records the events the animator sends,
    /// and on Holder it is the target that the Alpha curve writes to.
    /// </summary>
    private sealed class Listener : Component, IAnimationEventReceiver, IAlphaTarget
    {
        public readonly List<int> Events = new();
        public float Alpha { get; set; } = 1f;
        public void OnAnimationEvent(int id) => Events.Add(id);
    }

    /// <summary>
    /// The controller creates its behaviours through a factory, so a test has no instance to ask.
    /// The counts are static for that reason and must be set to zero before a test reads them.
    /// </summary>
    private sealed class CountingBehaviour : StateBehaviour
    {
        public static int Entered, Updated, Exited;
        public override void OnStateEnter(Animator animator) => Entered++;
        public override void OnStateUpdate(Animator animator) => Updated++;
        public override void OnStateExit(Animator animator) => Exited++;
    }

    // Idle loops; "Start" plays the fly-in once, which sends event 0 at 0.5 s and moves on to Game at its end;
    // "Kill" leaves any state for Dead; the bool "Up" lifts Game into Raised.
    private static AnimatorController Camera()
    {
        // Mode starts at 2 rather than 0, so a test can tell a return to the declared default from
        // a plain clearing to zero.
        var c = new AnimatorController("Camera").Trigger("Start").Trigger("Kill").Bool("Up").Float("Blend").Int("Mode", 2);
        // The empty path addresses the animator's own node, while "Holder" in the other clips
        // addresses its child. Y rises by 1 per second in the first second, so Y equals the clip
        // time there.
        var idle = new AnimationClip("Idle", 2f).Vector("", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (1f, Vector3.UnitY), (2f, Vector3.Zero));
        var start = new AnimationClip("Start", 1f)
            .Vector("Holder", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)))
            .Scalar("Holder", AnimatedProperty.FieldOfView, (0f, 40f), (1f, 60f))
            .Scalar("Holder", AnimatedProperty.Alpha, (0f, 0f), (1f, 1f))
            .Event(0.5f, 0);
        c.AddState("Idle", idle, loop: true).TransitionTo("Start").When("Start");
        c.AddState("Start", start).With(() => new CountingBehaviour()).TransitionTo("Game").AtExitTime();
        // Game has no clip, so nothing writes to Holder here and it keeps the pose that the Start
        // clip left behind.
        c.AddState("Game").TransitionTo("Raised").When("Up");
        c.AddState("Raised").TransitionTo("Game").When("Up", ConditionMode.IfNot);
        c.AddState("Dead", new AnimationClip("Dead", 1f).Scalar("Holder", AnimatedProperty.Active, (0f, 0f)));
        c.FromAnyState("Dead").When("Kill");
        return c;
    }

    /// <summary>
    /// Builds the tree the clip paths expect: the animator on the root, and a child named Holder
    /// with a camera for FieldOfView and a Listener for Alpha. The returned Listener is the root's,
    /// the one that hears events.
    /// </summary>
    private static (Animator Animator, SceneObject Holder, Listener Listener) Make()
    {
        var root = new SceneObject("CameraHolder");
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(root.Transform);
        holder.AddComponent<Engine.Rendering.Camera>();
        holder.AddComponent<Listener>();
        var listener = root.AddComponent<Listener>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = Camera();
        return (animator, holder, listener);
    }

    [Fact]
    public void A_trigger_starts_a_clip_that_moves_nodes_sends_its_event_once_and_leaves_at_its_end()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.25f);
        // Other tests enter the Start state too, so counts left by them would spoil the exact
        // numbers checked below.
        CountingBehaviour.Entered = CountingBehaviour.Updated = CountingBehaviour.Exited = 0;
        var (animator, holder, listener) = Make();
        host.Step(0.25f);
        Assert.True(animator.IsInState("Idle"));
        // The step before this one entered Idle at 0 s; this one brings it to 0.25 s, where Y is
        // 0.25.
        host.Step(0.25f);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), animator.Transform.LocalPosition);

        animator.SetTrigger("Start");
        host.Step(0.25f);
        Assert.True(animator.IsInState("Start"));
        Assert.False(animator.GetTrigger("Start")); // used up
        // Start was entered at 0 s, so two frames of 0.25 s reach 0.5 s, halfway along each curve:
        // field of view 40 + 20 * 0.5 = 50, alpha 0.5 and angle 45. The event at 0.5 s is due
        // exactly now.
        host.StepFrames(2);
        Assert.Equal(50f, holder.GetComponent<Engine.Rendering.Camera>()!.FieldOfView, 3);
        Assert.Equal(0.5f, holder.GetComponent<Listener>()!.Alpha, 3);
        Assert.Equal(45f, holder.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(new[] { 0 }, listener.Events);

        // Two more frames reach 1 s, the clip's end, where the exit-time transition fires without
        // any parameter.
        host.StepFrames(2);
        Assert.True(animator.IsInState("Game"));
        // Two further seconds in Game show that the event is not sent again and that the 90
        // degrees reached at the clip's end stay.
        host.StepFrames(8);
        Assert.Equal(new[] { 0 }, listener.Events);
        Assert.Equal(90f, holder.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal((1, 1), (CountingBehaviour.Entered, CountingBehaviour.Exited));
        // Only a lower bound is checked, so the test does not settle whether the frames of entry
        // and exit count as updates.
        Assert.True(CountingBehaviour.Updated >= 3);
    }

    [Fact]
    public void Triggers_stay_set_until_a_transition_uses_them_or_they_are_reset()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var (animator, _, _) = Make();
        host.Step(0.1f);
        animator.Play("Game");
        animator.SetTrigger("Start"); // Game has no way out on Start: it waits
        host.StepFrames(5);
        Assert.True(animator.GetTrigger("Start"));
        // Idle does have a transition on Start, so the trigger set back in Game is used on the
        // next step without being set again.
        animator.Play("Idle");
        host.Step(0.1f);
        Assert.True(animator.IsInState("Start"));

        animator.Play("Idle");
        animator.SetTrigger("Start");
        // The reset comes before any step could use the trigger, so Idle has nothing to react to
        // in the three frames that follow.
        animator.ResetTrigger("Start");
        host.StepFrames(3);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Bools_switch_states_and_any_state_transitions_win_but_do_not_re_enter()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var (animator, holder, _) = Make();
        host.Step(0.1f);
        animator.Play("Game");
        animator.SetBool("Up", true);
        host.Step(0.1f);
        Assert.True(animator.IsInState("Raised"));
        animator.SetBool("Up", false);
        host.Step(0.1f);
        Assert.True(animator.IsInState("Game"));

        // Game itself has no transition on Kill; only the one from any state can lead to Dead.
        animator.SetTrigger("Kill");
        host.Step(0.1f);
        Assert.True(animator.IsInState("Dead"));
        // The Active curve of Dead is 0 at its first key, so Holder is switched off in the very
        // step that enters the state.
        Assert.False(holder.ActiveSelf);
        host.Step(0.1f);
        Assert.True(animator.IsInState("Dead"));
    }

    [Fact]
    public void Enabled_again_it_starts_from_the_default_state_with_default_parameters()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var (animator, _, _) = Make();
        host.Step(0.1f);
        animator.SetBool("Up", true);
        animator.SetInteger("Mode", 7);
        animator.SetFloat("Blend", 0.5f);
        animator.SetTrigger("Kill");
        host.Step(0.1f);
        Assert.True(animator.IsInState("Dead"));

        // Switching off and on resets the parameters at once, before any step: Up to false, Mode
        // to its declared 2 and Blend to 0. The state is checked only after the next step.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.False(animator.GetBool("Up"));
        Assert.Equal(2, animator.GetInteger("Mode"));
        Assert.Equal(0f, animator.GetFloat("Blend"));
        host.Step(0.1f);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Unknown_names_are_logged_once_and_change_nothing()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        using var log = Log.Capture();
        var (animator, _, _) = Make();
        host.Step(0.1f);
        animator.SetTrigger("Nope");
        animator.SetTrigger("Nope");
        animator.SetBool("Start", true); // a trigger, not a bool
        animator.Play("Nowhere");
        animator.Play("Nowhere");
        host.Step(0.1f);
        Assert.True(animator.IsInState("Idle"));
        // Five bad calls give three warnings: one for both "Nope" triggers, one for "Start" used
        // as a bool and one for both "Nowhere" states. The wrong-typed call does not fire the
        // trigger either, as the animator is still in Idle.
        Assert.Equal(3, log.Warnings.Count());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Real_time_animators_run_while_play_is_paused()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.25f);
        var (scaled, _, _) = Make();
        var (real, _, _) = Make();
        real.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Both animators enter Idle at 0 s before time is stopped, so any later difference comes
        // from the update mode alone.
        host.Step(0.25f);
        Time.TimeScale = 0f;
        // Two frames of 0.25 s pass in real time: the unscaled animator reaches 0.5 s and Y 0.5,
        // while the scaled one stays at 0 s.
        host.StepFrames(2);
        Assert.Equal(0f, scaled.Transform.LocalPosition.Y);
        Assert.Equal(0.5f, real.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 3f)]
    public void A_blend_state_mixes_its_clips_by_a_float(float blend, float expectedY)
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var c = new AnimatorController("Zoom").Float("Blend");
        // Both clips hold one constant height, 1 and 3, so the result depends on the blend value
        // and not on the clip time. At 0.5 the mix is 1 + 0.5 * (3 - 1) = 2; at 2, beyond the last
        // threshold, it stays at 3.
        var near = new AnimationClip("Near", 1f).Vector("", AnimatedProperty.LocalPosition, (0f, Vector3.UnitY), (1f, Vector3.UnitY));
        var far = new AnimationClip("Far", 1f).Vector("", AnimatedProperty.LocalPosition, (0f, 3f * Vector3.UnitY), (1f, 3f * Vector3.UnitY));
        c.AddState("Zoom", loop: true).BlendBy("Blend", (0f, near), (1f, far));
        var animator = new SceneObject("Cam").AddComponent<Animator>();
        animator.Controller = c;
        animator.SetFloat("Blend", blend);
        host.StepFrames(2);
        Assert.Equal(expectedY, animator.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData("0:a 1:b 2:c", "a b c")]
    [InlineData("2:c 0:a 1:b", "a b c")]
    [InlineData("1:b 1:c 0:a 1:d", "a b c d")]
    [InlineData("3:d 2:c 1:b 0:a", "a b c d")]
    public void Blend_clips_are_ordered_by_threshold_and_equal_thresholds_keep_their_order(string given, string expected)
    {
        // Each entry reads "threshold:name", and the names spell the expected order.
        var clips = given.Split(' ').Select(entry => entry.Split(':'))
            .Select(parts => (float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), new AnimationClip(parts[1], 1f))).ToArray();
        var state = new AnimatorController("Blend").Float("Mix").AddState("Mix").BlendBy("Mix", clips);
        Assert.Equal(expected, string.Join(" ", state.BlendClips.Select(c => c.Clip.Name)));
    }

    [Fact]
    public void A_held_angle_is_written_again_over_a_turn_made_by_someone_else_and_a_changed_angle_is_followed()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var c = new AnimatorController("Aim").Float("Turn");
        // Both keys hold the same angles, so what the clip asks for does not change from frame to
        // frame. An animator that skipped writing unchanged angles would fail the check after the
        // outside turn.
        var held = new AnimationClip("Held", 1f).Vector("", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(0f, 30f, 0f)), (1f, new Vector3(0f, 30f, 0f)));
        var turned = new AnimationClip("Turned", 1f).Vector("", AnimatedProperty.LocalEulerAngles, (0f, new Vector3(10f, 60f, 0f)), (1f, new Vector3(10f, 60f, 0f)));
        c.AddState("Aim", loop: true).BlendBy("Turn", (0f, held), (1f, turned));
        var animator = new SceneObject("Gun").AddComponent<Animator>();
        animator.Controller = c;
        host.StepFrames(2);
        var pose = animator.Transform.LocalRotation;
        Assert.Equal(Quaternion.Normalize(MathUtil.Euler(new Vector3(0f, 30f, 0f))), pose);

        // A ragdoll or a script turns the node between two frames: the clip's same angles put it back.
        animator.Transform.LocalRotation = MathUtil.Euler(new Vector3(0f, -45f, 20f));
        host.Step(0.1f);
        Assert.Equal(pose, animator.Transform.LocalRotation);

        // At the upper threshold only the second clip counts, so its angles must replace the held
        // ones exactly.
        animator.SetFloat("Turn", 1f);
        host.Step(0.1f);
        Assert.Equal(Quaternion.Normalize(MathUtil.Euler(new Vector3(10f, 60f, 0f))), animator.Transform.LocalRotation);
    }

    // Plays another state when it hears the first event: that state's entry event is sent from inside the first.
    private sealed class Redirector : Component, IAnimationEventReceiver
    {
        public readonly List<int> Events = new();
        public void OnAnimationEvent(int id)
        {
            Events.Add(id);
            // Play sends the entry event of Next, id 2, before it returns, so this receiver is
            // called again while it is still handling id 1. Adding the id before this line is what
            // keeps its own list in the order 1, 2.
            if (id == 1) GetComponent<Animator>()!.Play("Next");
        }
    }

    [Fact]
    public void A_receiver_that_plays_a_state_on_an_event_lets_every_receiver_hear_both_events()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var c = new AnimatorController("Door");
        c.AddState("Open", new AnimationClip("Open", 1f).Event(0.05f, 1));
        c.AddState("Next", new AnimationClip("Next", 1f).Event(0f, 2));
        var obj = new SceneObject("Door");
        // Redirector must hear event 1 before Listener does; otherwise Listener would record 1
        // first and the expected order 2, 1 would not hold.
        var redirector = obj.AddComponent<Redirector>();
        var listener = obj.AddComponent<Listener>();
        var animator = obj.AddComponent<Animator>();
        var raised = new List<int>();
        animator.AnimationEvent += raised.Add;
        animator.Controller = c;
        using var log = Log.Capture();

        // The first frame enters Open at 0 s and the second reaches 0.1 s, past the event at 0.05
        // s.
        host.StepFrames(2);

        Assert.Empty(log.Errors);
        Assert.Equal(new[] { 1, 2 }, redirector.Events);
        Assert.Equal(new[] { 2, 1 }, listener.Events); // the inner event reaches it while the outer one is on its way
        Assert.Equal(new[] { 2, 1 }, raised);
    }

    [Fact]
    public void Looping_clips_send_their_events_every_loop_even_in_a_long_frame()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var c = new AnimatorController("Rotor");
        // The state lasts 0.5 s for a clip of 1 s, so the clip runs at twice its pace: event 7
        // falls at 0.25 s and event 8 at 0.5 s of each loop.
        c.AddState("Spin", new AnimationClip("Spin", 1f).Event(0.5f, 7).Event(1f, 8), loop: true).Duration = 0.5f;
        var obj = new SceneObject("Heli");
        var listener = obj.AddComponent<Listener>();
        obj.AddComponent<Animator>().Controller = c;
        host.Step(0.1f);
        Assert.Empty(listener.Events); // the end-of-clip event does not fire on entry
        host.Step(0.3f); // 0.3 s: past the event at 0.25 s
        Assert.Equal(new[] { 7 }, listener.Events);
        // This frame crosses the loop's end at 0.5 s, which sends 8.
        host.Step(0.3f);  // 0.6 s: the second loop's event at 0.75 s not yet
        host.Step(0.2f);  // 0.8 s
        Assert.Equal(new[] { 7, 8, 7 }, listener.Events);
    }
}
