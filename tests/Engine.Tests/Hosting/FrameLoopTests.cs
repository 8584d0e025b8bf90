using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;

namespace Engine.Tests.Hosting;

[Collection(HostCollection.Name)]
public class FrameLoopTests
{
    private sealed class Spinner : Component
    {
        public int Updates, LateUpdates, FixedUpdates;
        protected internal override void Update() { Updates++; Transform.LocalPosition += Vector3.UnitX; }
        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    // Waits a frame at a time, forever, as the game's routines do between their steps.
    private static System.Collections.IEnumerator Ticks(int[] count)
    {
        while (true)
        {
            count[0]++;
            yield return null;
        }
    }

    private sealed class Ears : Component, IAnimationEventReceiver
    {
        public int Heard;
        public void OnAnimationEvent(int id) => Heard++;
    }

    [Fact]
    public void A_steady_frame_with_components_tweens_animations_routines_and_several_systems_allocates_nothing()
    {
        var (host, _) = TestHost.Create();
        var spinners = Enumerable.Range(0, 5).Select(i => new SceneObject("Spinner" + i).AddComponent<Spinner>()).ToList();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1000f);
        // A looping clip that turns, moves and sends an event twice a second.
        var c = new AnimatorController("Sway");
        c.AddState("Sway", new AnimationClip("Sway", 0.5f)
            .Vector("", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 40f, 0f)))
            .Vector("", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (0.5f, Vector3.UnitY))
            .Event(0.25f, 7), loop: true);
        var swaying = new SceneObject("Sway");
        var ears = swaying.AddComponent<Ears>();
        swaying.AddComponent<Animator>().Controller = c;
        var ticks = new int[1];
        spinners[0].StartCoroutine(Ticks(ticks));
        // Several listeners on one clock, as tween groups and game systems share them.
        var physicsSteps = 0;
        var scaled = 0;
        Action<float> physics = _ => physicsSteps++;
        Action<float> first = _ => scaled++;
        Action<float> second = _ => scaled++;
        GameHost.PhysicsStep += physics;
        GameHost.ScaledSystems += first;
        GameHost.ScaledSystems += second;
        try
        {
            host.StepFrames(30);
            // A steady per-frame allocation shows in every batch; a one-off of the runtime's (a method
            // recompiled while the machine is busy) shows in one at most.
            long Batch()
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.StepFrames(100);
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }

            var batches = new[] { Batch(), Batch(), Batch() };
            Assert.Equal(0, batches.Min());
            Assert.All(spinners, s => Assert.Equal(330, s.Updates));
            Assert.All(spinners, s => Assert.Equal(330, s.LateUpdates));
            Assert.True(spinners[0].FixedUpdates > 0 && physicsSteps == spinners[0].FixedUpdates);
            Assert.Equal(2 * 330, scaled);
            Assert.True(value > 0f);
            Assert.True(ears.Heard >= 2 * 5, $"{ears.Heard} events");
            Assert.True(ticks[0] >= 300, $"{ticks[0]} ticks");
        }
        finally
        {
            GameHost.PhysicsStep -= physics;
            GameHost.ScaledSystems -= first;
            GameHost.ScaledSystems -= second;
        }
    }
}
