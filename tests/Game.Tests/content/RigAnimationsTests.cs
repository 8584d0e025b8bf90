/*
 * Drives the animation controllers of the camera holder and the helicopter through their states
 * with triggers, bools and a blend value, and checks the state reached, the transforms and the
 * event sent. Each test makes a host with a fixed frame length, puts an Animator on a bare object,
 * gives it a controller and steps it, so a wait is a frame count times that length.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Scene;
using Game.Content;

namespace Game.Tests.Content;

[Collection(HostCollection.Name)]
public sealed class RigAnimationsTests
{
    private sealed class Events : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// The frame is kept with the id so that a test can tell when an event came as well as how
        /// often.
        /// </summary>
        public readonly List<(int Id, int Frame)> Seen = new();
        public void OnAnimationEvent(int id) => Seen.Add((id, Engine.Timing.Time.FrameCount));
    }

    [Theory]
    [InlineData(false, "Start")]
    [InlineData(true, "Start43")]
    public void The_holder_start_sends_the_shield_event_once_as_the_fly_in_ends_and_settles_in_play(bool aspect43, string startState)
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        using var log = Log.Capture();
        var holder = new SceneObject("CameraHolder");
        var events = holder.AddComponent<Events>();
        var animator = holder.AddComponent<Animator>();
        animator.Controller = RigAnimations.CameraHolder();
        host.StepFrames(3);
        Assert.True(animator.IsInState("Menu"));
        // The menu view sits away from the origin, so the zero position asserted after the fly-in
        // cannot be just a leftover starting value.
        Assert.NotEqual(Vector3.Zero, holder.Transform.LocalPosition);

        animator.SetBool("Aspect43", aspect43);
        animator.SetTrigger("Start");
        host.Step(0.1f);
        Assert.True(animator.IsInState(startState));
        var started = Engine.Timing.Time.FrameCount;
        // These 40 frames last 4 seconds, twice the time to the event, so a second one sent after
        // settling would fail Assert.Single.
        host.StepFrames(40);
        var shield = Assert.Single(events.Seen);
        Assert.Equal(RigAnimations.ShowShieldEvent, shield.Id);
        Assert.InRange(shield.Frame - started, 19, 21); // two seconds of 0.1 s frames
        Assert.True(animator.IsInState("Game"));
        Assert.Equal(Vector3.Zero, holder.Transform.LocalPosition);

        animator.SetFloat("Blend", 1f);
        host.Step(0.1f);
        // The position was zero before Blend was set; at 1 it must pass 4 along Z after one frame.
        Assert.True(holder.Transform.LocalPosition.Z > 4f);

        animator.SetTrigger("Kill");
        host.StepFrames(20);
        Assert.True(animator.IsInState("Kill"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_customize_views_go_out_and_come_back_to_the_menu()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.1f);
        var holder = new SceneObject("CameraHolder");
        var animator = holder.AddComponent<Animator>();
        animator.Controller = RigAnimations.CameraHolder();
        host.Step(0.1f);
        animator.SetTrigger("HelicopterIn");
        host.StepFrames(12);
        Assert.True(animator.IsInState("HelicopterIn"));
        animator.SetTrigger("HelicopterOut");
        // No trigger asks for the menu: the way out has to lead back there by itself within 12
        // frames, 1.2 seconds.
        host.StepFrames(12);
        Assert.True(animator.IsInState("Menu"));
    }

    [Fact]
    public void The_helicopter_rotors_turn_and_start_leads_into_flight()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.05f);
        using var log = Log.Capture();
        var heli = new SceneObject("Helicopter");
        // The child's name has to be the path the animation looks for, or the rotor would stay
        // still and the comparison below would fail.
        var rotor = new SceneObject(RigAnimations.RotorPath);
        rotor.Transform.SetParent(heli.Transform, worldPositionStays: false);
        var tail = new SceneObject(RigAnimations.TailRotorPath);
        tail.Transform.SetParent(heli.Transform, worldPositionStays: false);
        var animator = heli.AddComponent<Animator>();
        animator.Controller = RigAnimations.Helicopter();
        host.Step(0.05f);
        var before = rotor.Transform.LocalRotation;
        host.Step(0.05f);
        Assert.NotEqual(before, rotor.Transform.LocalRotation);

        animator.SetTrigger("Start");
        // Start must pass into Fly without another trigger within 30 frames, 1.5 seconds, whereas
        // the Cottages bool takes effect in a single frame.
        host.StepFrames(30);
        Assert.True(animator.IsInState("Fly"));
        animator.SetBool("Cottages", true);
        host.Step(0.05f);
        Assert.True(animator.IsInState("Cottages"));
        Assert.Empty(log.Warnings);
    }
}
