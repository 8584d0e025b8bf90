/*
 * Drives particle systems and a trail by hand with fixed time steps and checks counts, positions
 * and fading against worked figures. Particle tests configure an emitter on an inactive object,
 * switch the object on, then call Emit or Play and move time with Simulate. The trail test does
 * the same with Step, moving the owner between steps. No frame loop runs here, so time passes just
 * where a test asks for it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection(HostCollection.Name)]
public class ParticleAndTrailTests
{
    /// <summary>
    /// The object stays inactive while setUp runs, so that enabling it later starts the system with
    /// its final settings. A test has to activate it before it emits.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem>? setUp = null)
    {
        TestHost.Create();
        var obj = new SceneObject("Burst");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.EulerAngles = new Vector3(-90f, 0f, 0f); // forward points up
        var system = obj.AddComponent<ParticleSystem>();
        setUp?.Invoke(system);
        return system;
    }

    [Fact]
    public void A_burst_flies_out_of_its_cone_falls_and_is_gone_after_its_longest_lifetime()
    {
        var system = Emitter(s =>
        {
            s.BurstCount = 40;
            s.PlayOnEnable = true;
            s.ConeAngle = 20f;
            s.SpeedMin = 4f;
            s.SpeedMax = 6f;
            s.LifetimeMin = 0.5f;
            s.LifetimeMax = 1f;
            s.GravityModifier = 1f;
        });
        Assert.Equal(0, system.ParticleCount);
        system.SceneObject.SetActive(true);
        Assert.Equal(40, system.ParticleCount);

        // The cone angle is measured from the axis to the edge. A unit velocity within 20 degrees
        // of straight up has a dot product with up of at least cos 20, about 0.94.
        var cosCone = MathF.Cos(20f * MathF.PI / 180f);
        foreach (var p in system.Particles.ToArray())
        {
            Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);
            var speed = p.Velocity.Length();
            Assert.InRange(speed, 4f - 1e-3f, 6f + 1e-3f);
            Assert.True(Vector3.Dot(p.Velocity / speed, Vector3.UnitY) >= cosCone - 1e-4f);
        }
        var first = system.Particles[0];
        system.Simulate(0.25f);
        // The lifetime identifies the particle across the step, so the test does not depend on its
        // index staying the same. Single needs exactly one match.
        var moved = system.Particles.ToArray().Single(p => p.Lifetime == first.Lifetime);
        Assert.Equal(first.Velocity.Y - 9.81f * 0.25f, moved.Velocity.Y, 3);
        Assert.Equal(0.25f, moved.Age, 5);

        // 0.25 s plus four steps of 0.2 s makes 1.05 s, just past the longest lifetime of 1 s.
        for (var i = 0; i < 4; i++) system.Simulate(0.2f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Size_and_alpha_follow_their_curves_over_each_life()
    {
        var system = Emitter(s =>
        {
            s.LifetimeMin = s.LifetimeMax = 2f;
            s.SizeMin = s.SizeMax = 0.4f;
            s.StartColor = s.StartColorB = new Color(1f, 0f, 0f, 0.8f);
            s.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
            s.AlphaOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.5f));
        });
        system.SceneObject.SetActive(true);
        system.Emit(3);
        // One second of a two-second life is the curve position 0.5. The expected values multiply
        // the starting size and alpha by what the curve itself gives there, so the test assumes
        // nothing about its interpolation.
        system.Simulate(1f);
        foreach (var p in system.Particles.ToArray())
        {
            Assert.Equal(system.SizeOverLifetime!.Evaluate(0.5f) * 0.4f, p.Size, 4);
            Assert.Equal(system.AlphaOverLifetime!.Evaluate(0.5f) * 0.8f, p.Color.A, 4);
            Assert.Equal(1f, p.Color.R);
        }
    }

    [Fact]
    public void The_cap_holds_turning_off_clears_and_stepping_allocates_nothing()
    {
        var system = Emitter(s =>
        {
            s.MaxParticles = 10;
            s.LifetimeMin = s.LifetimeMax = 5f;
        });
        system.SceneObject.SetActive(true);
        system.Emit(25);
        Assert.Equal(10, system.ParticleCount);

        // Measured after Emit, so only stepping counts. The loop covers 1 s of a 5 s life, which
        // keeps all ten particles alive and moving throughout.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) system.Simulate(0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        system.SceneObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_play_with_a_rate_keeps_emitting_for_its_duration_only()
    {
        var system = Emitter(s =>
        {
            s.BurstCount = 2;
            s.EmissionRate = 20f;
            s.Duration = 0.5f;
            s.LifetimeMin = s.LifetimeMax = 10f;
        });
        system.SceneObject.SetActive(true);
        system.Play();
        Assert.Equal(2, system.ParticleCount);
        for (var i = 0; i < 10; i++) system.Simulate(0.1f);
        // The burst gives 2 and the rate 20 per second over 0.5 s gives 10. The second half of the
        // simulated second adds none, and the 10 s lifetime means none has expired.
        Assert.Equal(12, system.ParticleCount);
        system.Play();
        // Clear must also end the running play: a rate of 20 per second would otherwise add about
        // 5 particles in the next 0.25 s.
        system.Clear();
        system.Simulate(0.25f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Particles_kept_in_local_space_ride_with_their_emitter()
    {
        var system = Emitter(s =>
        {
            s.SimulationSpace = ParticleSpace.Local;
            s.SpeedMin = s.SpeedMax = 0f;
            s.LifetimeMin = s.LifetimeMax = 5f;
        });
        system.SceneObject.SetActive(true);
        system.Emit(1);
        // With zero speed the particle stays at the emitter's origin, so moving the emitter from x
        // 1 to x 6 must carry it along.
        system.Transform.Position += new Vector3(5f, 0f, 0f);
        var p = system.Particles[0];
        Assert.True(Vector3.Distance(new Vector3(6f, 2f, 3f), system.WorldPosition(in p)) < 1e-4f);
    }

    [Fact]
    public void A_trail_lays_points_as_its_owner_moves_and_forgets_them_after_its_time()
    {
        TestHost.Create();
        var bullet = new SceneObject("Bullet");
        var trail = bullet.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.MinVertexDistance = 0.5f;

        // The first step lays a point where the owner stands. The next move of 0.2 is below the
        // minimum distance of 0.5 and adds nothing.
        trail.Step(0.1f);
        bullet.Transform.Position = new Vector3(0f, 0f, 0.2f); // too close for a new point
        trail.Step(0.1f);
        Assert.Equal(1, trail.PositionCount);
        bullet.Transform.Position = new Vector3(0f, 0f, 1f);
        trail.Step(0.1f);
        Assert.Equal(2, trail.PositionCount);
        Assert.Equal(new Vector3(0f, 0f, 1f), trail.Points[1].Position);

        trail.Emitting = false;
        // Points go on ageing with emission off. The second point is only 0.15 s old, under the
        // 0.3 s limit, and moves up to index 0.
        trail.Step(0.15f); // the first point is 0.35 s old
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(0f, 0f, 1f), trail.Points[0].Position);
        // At takes an age: half the trail's time gives the mean of both widths and, with the
        // default colours, half alpha.
        var (width, color) = trail.At(trail.Time / 2f);
        Assert.Equal((trail.StartWidth + trail.EndWidth) / 2f, width, 5);
        Assert.Equal(0.5f, color.A, 4);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }
}
