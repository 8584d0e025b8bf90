/*
 * Runs three small scene components in a stepped host: a pointer toggle, a rotator and a probe
 * that reacts to being disabled. Each test makes its own host, steps it with queued input, a fixed
 * frame length or a helper component, and reads the active state, rotation or parent that results.
 */
using System.Numerics;
using Engine;
using Engine.Scene;

namespace Game.Tests.core.Components;

[Collection(HostCollection.Name)]
public class SceneComponentsTests
{
    private sealed class Holder : Component
    {
    }

    /// <summary>
    /// Switches its victim off from inside Update, so the disabling happens in the middle of a
    /// frame and not between steps.
    /// </summary>
    private sealed class DisablesInUpdate : Component
    {
        public SceneObject? Victim;
        protected internal override void Update() => Victim?.SetActive(false);
    }

    [Fact]
    public void Each_pointer_press_toggles_the_target_and_the_first_hides_it()
    {
        var (host, platform) = KernelTestHost.Create();
        var target = new SceneObject("Target");
        var toggle = new SceneObject("Toggle").AddComponent<EnableDisable>();
        toggle.Target = target;

        platform.QueueTap(new Vector2(10, 10));
        host.StepFrames(2);
        Assert.False(target.ActiveSelf);

        // The mouse held over several frames is one press, even though it also counts as a touch.
        platform.QueueInput(s => s.MouseButtons[0] = true);
        platform.QueueInput(s => s.MouseButtons[0] = true);
        platform.QueueInput(s => s.MouseButtons[0] = true);
        host.StepFrames(4);
        Assert.True(target.ActiveSelf);

        // Idle frames after the press must not toggle the target again.
        host.StepFrames(3);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Rotator_turns_about_local_z_by_speed_times_the_fixed_step()
    {
        var (host, _) = KernelTestHost.Create(frameSeconds: 0.02f);
        var obj = new SceneObject("Fan");
        obj.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        obj.AddComponent<Rotator>().Speed = 100f;

        host.StepFrames(3); // one 0.02 s physics step per frame: -2 degrees each

        // Multiplying on the right turns about the object's own Z: 100 × 0.02 is 2 degrees a step,
        // so three steps give -6.
        var expected = MathUtil.Euler(0f, 90f, 0f) * MathUtil.Euler(0f, 0f, -6f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, obj.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void On_disable_test_logs_and_is_detached_at_the_end_of_that_frame()
    {
        var (host, _) = KernelTestHost.Create();
        using var log = Log.Capture();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<OnDisableTest>();
        probe.Global = new SceneObject("Global").AddComponent<Holder>();
        new SceneObject("Switch").AddComponent<DisablesInUpdate>().Victim = child;
        // Adding the component to an active object enables it at once, so the entry is there
        // before the first step.
        Assert.True(log.Contains("OnEnable"));

        host.Step(1f / 60f);

        Assert.True(log.Contains("OnDisable"));
        Assert.Null(child.Transform.Parent);
        Assert.Empty(log.Errors);
    }
}
