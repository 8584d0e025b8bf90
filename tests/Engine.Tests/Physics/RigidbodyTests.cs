/*
 * Simulates rigid bodies and ragdolls and checks where they end up, how fast they move, when they
 * sleep and what they report. A test first creates a host, because the scene objects built
 * afterwards are given no reference to it, then places floors and bodies, advances frames of 0.02
 * s and asserts on the result. Floor and Body build the usual setup, while Bottom turns a
 * collider's world bounds into a height to compare with a floor's top. Results that follow from
 * plain arithmetic are compared to several decimals, and results of contact solving only have to
 * fall in a range.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because PhysicsWorld,
/// the log capture and the host are reached through static members, so two tests running at once
/// could disturb each other.
/// </summary>
[Collection(HostCollection.Name)]
public class RigidbodyTests
{
    /// <summary>
    /// Seconds per frame and per explicit step. Frame counts below convert through it: 50 frames
    /// are one simulated second.
    /// </summary>
    private const float Dt = 0.02f;

    private static GameHost Host() => TestHost.Create(frameSeconds: Dt).Host;

    /// <summary>
    /// Builds a still collider without a Rigidbody, placed by its upper face: the centre goes half
    /// a thickness below top. With the defaults the centre is at -0.15 and the slab spans -0.3 to
    /// 0, so a body at rest has its Bottom near 0.
    /// </summary>
    private static BoxCollider Floor(float top = 0f, float thickness = 0.3f, float size = 20f)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, top - thickness / 2f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, thickness, size);
        return box;
    }

    /// <summary>
    /// Adds the collider before the Rigidbody, so the shape is already there when the body is
    /// created. A name outside the three cases, such as "none", gives a body with no collider,
    /// which cannot touch anything and must not be passed to Bottom. The half height is 0.3 for the
    /// box and 0.4 for the sphere, which sets the start heights used in the tests.
    /// </summary>
    private static Rigidbody Body(string shape, Vector3 position, float mass = 1f)
    {
        var obj = new SceneObject(shape);
        obj.Transform.Position = position;
        switch (shape)
        {
            case "box": obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 0.8f); break;
            case "sphere": obj.AddComponent<SphereCollider>().Radius = 0.4f; break;
            case "capsule":
                var c = obj.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1.2f;
                break;
        }
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    // The lowest point of the body's shapes.
    private static float Bottom(Rigidbody body) => body.GetComponent<Collider>()!.WorldBounds.Min.Y;

    /// <summary>
    /// The mass of 2 separates the modes that divide by mass from those that do not, and the step
    /// of 0.02 separates the modes spread over time. For Force, 10 / 2 × 0.02 = 0.1; for Impulse,
    /// 10 / 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for one step, whatever the mass
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_the_speed_by_its_rule(ForceMode mode, float expected)
    {
        var host = Host();
        var body = Body("none", Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        host.Step(Dt);
        Assert.Equal(expected, body.Velocity.X, 4);
        host.Step(Dt);
        Assert.Equal(expected, body.Velocity.X, 4); // a force lasts one step; nothing is left over
    }

    /// <summary>
    /// Bodies without colliders keep contacts out of the result. 50 steps make one second, so the
    /// free body must reach 9.81 downwards.
    /// </summary>
    [Fact]
    public void Gravity_and_drag_shape_a_fall_and_a_kinematic_body_stays()
    {
        var host = Host();
        var free = Body("none", Vector3.Zero);
        var dragged = Body("none", new Vector3(5f, 0f, 0f));
        // A drag of 2 over 0.02 s keeps 0.96 of the speed per step. Since 0.96 to the power 50 is
        // about 0.13, the body has reached some 87 % of its final speed after the run, a little
        // over 4.
        dragged.Drag = 2f;
        var still = Body("none", new Vector3(10f, 0f, 0f));
        still.IsKinematic = true;
        // The impulse has to be ignored, not stored: the position is compared exactly after 50
        // steps, so even a slight drift would fail.
        still.AddForce(Vector3.UnitY * 100f, ForceMode.Impulse);
        host.StepFrames(50);
        Assert.InRange(free.Velocity.Y, -9.82f, -9.80f);
        // Drag loses 4 % a step, so the fall levels off near g / drag per step's share.
        Assert.InRange(dragged.Velocity.Y, -4.6f, -3.5f);
        Assert.Equal(new Vector3(10f, 0f, 0f), still.Transform.Position);
    }

    [Fact]
    public void A_push_beside_the_centre_also_turns_the_body()
    {
        var host = Host();
        var body = Body("box", Vector3.Zero);
        body.UseGravity = false;
        // An arm of (0.5, 0, 0) crossed with a push of (0, 0, 1) gives a torque of (0, -0.5, 0),
        // hence the negative spin about Y.
        body.AddForceAtPosition(new Vector3(0f, 0f, 1f), body.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        // Read before any step: an impulse changes both velocities at once, while the rotation
        // only follows when the step below integrates the spin.
        Assert.Equal(1f, body.Velocity.Z, 4);
        Assert.True(body.AngularVelocity.Y < -0.1f, $"spin {body.AngularVelocity}"); // +X arm, +Z push: turns about -Y
        host.Step(Dt);
        Assert.NotEqual(Quaternion.Identity, body.Transform.Rotation);
    }

    /// <summary>
    /// The falloff is linear, 1 - distance / radius: at distance 1 of radius 4 the share is 0.75,
    /// and beyond the radius it is held at 0 instead of turning into a pull. With no collider, the
    /// distance is measured to the body's position.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.75f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 0f)]
    public void An_explosion_weakens_with_distance_to_nothing_at_its_radius(float distance, float share)
    {
        Host();
        var body = Body("none", new Vector3(distance, 0f, 0f));
        body.AddExplosionForce(10f, Vector3.Zero, 4f, 0f, ForceMode.Impulse);
        Assert.Equal(10f * share, body.Velocity.Length(), 3);
        // At distance 0 there is no direction away from the centre, so only the speed is checked
        // there. Elsewhere the push must run along +X with no lift, as the upwards modifier is 0.
        if (distance > 0f && share > 0f) Assert.True(body.Velocity.X > 0f && MathF.Abs(body.Velocity.Y) < 1e-4f);
    }

    [Fact]
    public void An_explosion_pushes_from_the_nearest_surface_and_lifts_with_the_upwards_modifier()
    {
        Host();
        // Centre at 3 minus radius 0.4 leaves 2.6 to the surface, and 1 - 2.6 / 5.2 = 0.5.
        // Measuring to the centre instead would give about 0.42 and a speed of 4.2.
        var body = Body("sphere", new Vector3(3f, 0f, 0f));
        body.AddExplosionForce(10f, Vector3.Zero, 5.2f, 1f, ForceMode.Impulse);
        // The surface nearest the centre is 2.6 away: falloff 0.5; the push comes from a point 1 below.
        Assert.Equal(5f, body.Velocity.Length(), 3);
        Assert.True(body.Velocity.Y > 1f, $"lift {body.Velocity}");
        // More than 10 away from the explosion even at its nearest surface, so its velocity must
        // stay exactly zero.
        var outOfReach = Body("sphere", new Vector3(3f, 0f, 10f));
        outOfReach.AddExplosionForce(10f, Vector3.Zero, 5.2f, 1f, ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, outOfReach.Velocity);
    }

    /// <summary>
    /// 200 frames are 4 s, while the fall itself takes under 0.8 s, so the rest is time to settle
    /// and fall asleep. The sideways limit catches a shape that rolls or creeps away after landing
    /// straight down.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_dropped_body_comes_to_rest_on_the_floor_and_sleeps(string shape)
    {
        var host = Host();
        Floor();
        var body = Body(shape, new Vector3(0f, 3f, 0f));
        host.StepFrames(200);
        Assert.InRange(Bottom(body), -0.03f, 0.02f);
        Assert.True(body.IsSleeping(), $"speed {body.Velocity.Length()}");
        Assert.InRange(MathF.Abs(body.Transform.Position.X) + MathF.Abs(body.Transform.Position.Z), 0f, 0.2f);
    }

    [Fact]
    public void A_body_sunk_into_the_floor_is_pushed_out_without_being_thrown()
    {
        var host = Host();
        Floor();
        var body = Body("box", new Vector3(0f, 0.05f, 0f)); // its bottom 0.25 below the top
        // Tracks the highest Bottom over the whole run. The final height alone would also accept a
        // body that was flung up and had landed again by the end.
        var top = 0f;
        for (var i = 0; i < 100; i++)
        {
            host.Step(Dt);
            top = MathF.Max(top, Bottom(body));
        }
        Assert.InRange(Bottom(body), -0.03f, 0.02f);
        Assert.True(top < 0.1f, $"thrown up to {top}");
    }

    [Fact]
    public void Friction_stops_a_sliding_body_and_a_fast_fall_stops_at_a_thin_floor()
    {
        var host = Host();
        Floor(thickness: 0.3f, size: 40f);
        // Starts exactly at its resting height of 0.3. The ten frames that follow settle the
        // contact before the push, so friction acts from the first sliding step.
        var slider = Body("box", new Vector3(0f, 0.3f, 0f));
        host.StepFrames(10);
        // Sets the speed directly. Slowing at about 5.9 per second squared, the box stops after
        // roughly half a second, or 26 steps, well inside the 100 given.
        slider.Velocity = new Vector3(3f, 0f, 0f);
        host.StepFrames(100);
        Assert.True(slider.Velocity.Length() < 0.05f);
        // v² / (2 µ g) is about 0.76 with the default friction.
        Assert.InRange(slider.Transform.Position.X, 0.4f, 1.3f);

        // Dropped at x = 5, clear of the slider. In one step it could pass from above the slab to
        // below it, so testing only the end positions of a step would miss the floor.
        var bullet = Body("sphere", new Vector3(5f, 5f, 0f));
        bullet.Velocity = new Vector3(0f, -60f, 0f); // 1.2 a step, four times the floor's thickness
        // Keeps the deepest point reached, so sinking in and being pushed back out fails even when
        // the final rest height is right.
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 150; i++)
        {
            host.Step(Dt);
            lowest = MathF.Min(lowest, Bottom(bullet));
        }
        Assert.True(lowest > -0.05f, $"sank to {lowest}");
        Assert.InRange(Bottom(bullet), -0.03f, 0.02f);
    }

    /// <summary>
    /// The platform is moved through its Transform, not by a velocity, in 50 moves of 0.02. It
    /// rises by 1 in one second, so the box must end with its bottom near 1.
    /// </summary>
    [Fact]
    public void A_kinematic_platform_lifts_what_rests_on_it()
    {
        var host = Host();
        var platform = Floor(size: 4f);
        var lift = platform.SceneObject.AddComponent<Rigidbody>();
        // Set before the first step; as a dynamic body the platform would fall under gravity
        // together with the box.
        lift.IsKinematic = true;
        var box = Body("box", new Vector3(0f, 0.3f, 0f));
        host.StepFrames(30);
        for (var i = 0; i < 50; i++)
        {
            platform.Transform.Position += new Vector3(0f, 0.02f, 0f);
            host.Step(Dt);
        }
        Assert.InRange(Bottom(box), 0.95f, 1.06f);
    }

    /// <summary>
    /// Covers a collider that changes between moving and holding others in mid-run. The contact
    /// search must find the catcher as soon as it is kinematic and stop treating it as support once
    /// it is dynamic again.
    /// </summary>
    [Fact]
    public void A_body_made_kinematic_in_flight_holds_what_lands_on_it_and_set_free_lets_it_through()
    {
        var host = Host();
        var catcher = Body("box", Vector3.Zero);
        catcher.UseGravity = false;
        catcher.Velocity = new Vector3(0f, -0.5f, 0f);
        host.StepFrames(5); // moving, among the bodies the contact search passes over
        PhysicsWorld.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _); // the aim's ray brings the world up to date
        catcher.IsKinematic = true;
        // Read after the switch to kinematic, when the catcher no longer moves, so this height
        // stays valid for both later checks.
        var top = catcher.GetComponent<Collider>()!.WorldBounds.Max.Y;
        // The box's bottom starts 0.5 above the catcher. At a speed of 5 it lands in about 0.1 s,
        // or 5 steps, which leaves 15 of the 20 to prove that it is held.
        var box = Body("box", new Vector3(0f, top + 0.8f, 0f));
        box.Velocity = new Vector3(0f, -5f, 0f);
        host.StepFrames(20); // landed well before the still catcher would be sorted among the still colliders
        Assert.InRange(Bottom(box), top - 0.05f, top + 0.05f);

        catcher.IsKinematic = false; // dynamic bodies pass through each other
        // 20 steps of free fall cover about 0.8, comfortably more than the 0.5 asked for below.
        host.StepFrames(20);
        Assert.True(Bottom(box) < top - 0.5f, $"held at {Bottom(box)} above {top}");
    }

    /// <summary>
    /// A collider belongs to the nearest enabled body at or above its object. Having a body of its
    /// own, the piece keeps its box when it is parented to the carrier.
    /// </summary>
    [Fact]
    public void A_shape_keeps_its_own_body_under_a_new_parent_and_passes_to_the_parents_when_its_own_goes()
    {
        var host = Host();
        var carrier = Body("none", new Vector3(0f, 5f, 0f));
        carrier.IsKinematic = true;
        var piece = Body("box", new Vector3(3f, 5f, 0f));
        piece.UseGravity = false;
        var box = piece.GetComponent<Collider>()!;
        host.Step(Dt);
        piece.Transform.SetParent(carrier.Transform);
        host.Step(Dt);
        Assert.Contains(box, PhysicsWorld.CollidersOf(piece));
        Assert.DoesNotContain(box, PhysicsWorld.CollidersOf(carrier));

        // No step runs between these changes and their checks, so ownership must be up to date
        // when CollidersOf is asked, with the box listed under one of the two bodies and not under
        // both.
        piece.Enabled = false;
        Assert.Contains(box, PhysicsWorld.CollidersOf(carrier));
        Assert.DoesNotContain(box, PhysicsWorld.CollidersOf(piece));
        piece.Enabled = true;
        Assert.Contains(box, PhysicsWorld.CollidersOf(piece));
        Assert.DoesNotContain(box, PhysicsWorld.CollidersOf(carrier));
    }

    /// <summary>
    /// There are two ways to fall asleep: a stopped body waits RestDelay, and one merely slower
    /// than SleepSpeed waits SleepDelay. The test needs SleepDelay to be clearly the longer of the
    /// two, or the drifting body would already sleep at the first check.
    /// </summary>
    [Fact]
    public void A_body_at_a_dead_stop_sleeps_sooner_than_one_still_drifting()
    {
        var host = Host();
        var still = Body("box", new Vector3(-5f, 0f, 0f));
        still.UseGravity = false;
        var drifting = Body("box", new Vector3(5f, 0f, 0f));
        drifting.UseGravity = false;
        // Without drag the slow speed does not decay, so the body cannot come to a stop and take
        // the shorter delay.
        drifting.Drag = 0f;
        drifting.Velocity = new Vector3(Rigidbody.SleepSpeed / 2f, 0f, 0f); // slow enough to fall asleep, not yet stopped
        // Rounds the delay up to whole steps and adds two spare ones for rounding and for the step
        // on which sleep begins. The later call subtracts these steps, so the total is counted
        // from the start.
        var restSteps = (int)MathF.Ceiling(Rigidbody.RestDelay / Dt) + 2;
        host.StepFrames(restSteps);
        Assert.True(still.IsSleeping());
        Assert.False(drifting.IsSleeping());
        host.StepFrames((int)MathF.Ceiling(Rigidbody.SleepDelay / Dt) + 2 - restSteps);
        Assert.True(drifting.IsSleeping());
    }

    // A limp two-joint figure floating without gravity, its one bone moving at the speed given.
    private static Ragdoll FloatingFigure(Vector3 position, Vector3 velocity)
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = position;
        var ragdoll = root.AddComponent<Ragdoll>();
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform, worldPositionStays: false);
        var a = ragdoll.AddParticle(bone.Transform, Vector3.Zero, 0.1f);
        var b = ragdoll.AddParticle(bone.Transform, new Vector3(0f, 0.5f, 0f), 0.1f);
        ragdoll.AddLink(a, b);
        var body = bone.AddComponent<Rigidbody>();
        body.UseGravity = false;
        ragdoll.AddBone(body, a, b);
        body.Velocity = velocity;
        return ragdoll;
    }

    // A posed figure that stood still skips its joints until an anchor moves: a move of the figure, of a
    // bone or of a joint's own transform must each be followed, and its speed kept for the moment it goes limp.
    [Theory]
    [InlineData("figure")]
    [InlineData("bone")]
    [InlineData("tip")]
    public void A_posed_figure_that_stood_still_follows_a_move_of_any_anchor_and_goes_limp_with_its_speed(string moved)
    {
        var host = Host();
        var root = new SceneObject("Figure");
        var ragdoll = root.AddComponent<Ragdoll>();
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform, worldPositionStays: false);
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(bone.Transform, worldPositionStays: false);
        // Gives the second joint a transform of its own, so it can be moved without moving the
        // bone. That is the "tip" case.
        tip.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var a = ragdoll.AddParticle(bone.Transform, Vector3.Zero, 0.1f);
        var b = ragdoll.AddParticle(tip.Transform, Vector3.Zero, 0.1f);
        ragdoll.AddLink(a, b);
        var body = bone.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        ragdoll.AddBone(body, a, b);
        var target = moved switch { "figure" => root.Transform, "bone" => bone.Transform, _ => tip.Transform };
        var step = new Vector3(0.01f, 0f, 0f);

        // Both joints must match their transforms exactly. The speed is read from a joint that
        // moves in the chosen case: the tip moves only b, whereas the figure and the bone carry a
        // along too.
        void Check(Vector3 expectedSpeed)
        {
            Assert.Equal(bone.Transform.Position, ragdoll.ParticlePosition(a));
            Assert.Equal(tip.Transform.Position, ragdoll.ParticlePosition(b));
            var speed = ragdoll.ParticleVelocity(target == tip.Transform ? b : a);
            Assert.Equal(expectedSpeed.X, speed.X, 3);
            Assert.Equal(expectedSpeed.Y, speed.Y, 3);
        }

        // The second round proves that a figure which was followed once can come to rest and be
        // picked up again. Each move of 0.01 in a 0.02 s frame must read as a speed of 0.5.
        for (var round = 0; round < 2; round++)
        {
            host.StepFrames(4);
            Check(Vector3.Zero);
            for (var i = 0; i < 3; i++)
            {
                target.LocalPosition += step;
                host.StepFrames(1);
                Check(step / Dt);
            }
        }
        // One frame without a move is enough to bring the speed back to zero; a value left from
        // the last move would show here.
        host.StepFrames(1);
        Check(Vector3.Zero);

        target.LocalPosition += step;
        host.StepFrames(1);
        // Taken after the move was followed and before the body is set free, so any further
        // advance comes from the speed carried over. At 0.5 a free step covers about 0.01, and a
        // quarter of that is required because the link and the other joint may hold it back.
        var before = ragdoll.ParticlePosition(target == tip.Transform ? b : a);
        body.IsKinematic = false;
        host.StepFrames(1);
        Assert.True(ragdoll.ParticlePosition(target == tip.Transform ? b : a).X > before.X + step.X / 4f);
    }

    /// <summary>
    /// The ragdoll counterpart of the sleep test for single bodies, using the ragdoll's own delays
    /// and speed limit. The figures float 10 apart and have no colliders, so neither can disturb
    /// the other.
    /// </summary>
    [Fact]
    public void A_figure_lying_dead_still_sleeps_sooner_than_one_still_drifting()
    {
        var host = Host();
        var still = FloatingFigure(new Vector3(-5f, 0f, 0f), Vector3.Zero);
        var drifting = FloatingFigure(new Vector3(5f, 0f, 0f), new Vector3(Ragdoll.SleepSpeed / 2f, 0f, 0f));
        var restSteps = (int)MathF.Ceiling(Ragdoll.RestDelay / Dt) + 2;
        host.StepFrames(restSteps);
        Assert.True(still.IsSleeping);
        Assert.False(drifting.IsSleeping);
        host.StepFrames((int)MathF.Ceiling(Ragdoll.SleepDelay / Dt) + 2 - restSteps);
        Assert.True(drifting.IsSleeping);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed_or_when_its_floor_goes()
    {
        var host = Host();
        var floor = Floor();
        var body = Body("box", new Vector3(0f, 0.3f, 0f));
        host.StepFrames(60);
        Assert.True(body.IsSleeping());
        // Wakes the body at once, before any step. Thrown up at 6 it is airborne for about 1.2 s,
        // or 61 steps, which leaves the rest of the 150 to settle and sleep again.
        body.AddForce(Vector3.UnitY * 6f, ForceMode.VelocityChange);
        Assert.False(body.IsSleeping());
        host.StepFrames(150);
        Assert.True(body.IsSleeping());

        // Nothing touches the body itself here, so the loss of its support has to wake it. 25
        // steps of falling take it from 0.3 to about -0.95.
        floor.Enabled = false;
        host.StepFrames(25);
        Assert.False(body.IsSleeping());
        Assert.True(body.Transform.Position.Y < -0.5f);
    }

    // A sleeping body looks at its pose again only once the pose changed: a move by hand through the
    // transform wakes it each time, however long it slept.
    [Fact]
    public void A_sleeping_body_moved_through_its_transform_wakes_and_falls_again()
    {
        var host = Host();
        Floor();
        var body = Body("box", new Vector3(0f, 0.3f, 0f));
        for (var round = 0; round < 3; round++)
        {
            // Sleeps for 60, 100 and 140 frames in turn, so a pose check that lapses after a long
            // sleep would be caught.
            host.StepFrames(60 + round * 40);
            Assert.True(body.IsSleeping());
            Assert.InRange(Bottom(body), -0.02f, 0.02f);
            // Lifted by 1, the box falls about 0.26 in the 11 steps that follow, so its bottom is
            // near 0.76 and under the 0.9 limit. A body that woke but did not fall would stay at
            // 1.
            body.Transform.Position += new Vector3(0f, 1f, 0f);
            host.StepFrames(1);
            Assert.False(body.IsSleeping());
            host.StepFrames(10);
            Assert.True(Bottom(body) < 0.9f);
        }
    }

    /// <summary>
    /// Refused values must leave the old state whole: the speed stays 1, the mass stays 1, and one
    /// step still moves the body by 1 × 0.02. Several calls are refused, yet one error is expected,
    /// so a value that goes bad on every frame cannot flood the log.
    /// </summary>
    [Fact]
    public void A_value_that_is_not_finite_is_refused_and_logged_once()
    {
        var host = Host();
        var body = Body("none", Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        // Capture starts after the valid setup, so the counts below concern only the refused
        // values.
        using var log = Log.Capture();
        body.AddForce(new Vector3(float.NaN, 0f, 0f), ForceMode.Impulse);
        body.AddForceAtPosition(Vector3.UnitX, new Vector3(float.PositiveInfinity, 0f, 0f));
        body.Velocity = new Vector3(0f, float.NegativeInfinity, 0f);
        body.Position = new Vector3(float.NaN, 0f, 0f);
        body.AddExplosionForce(float.NaN, Vector3.Zero, 3f);
        body.Mass = float.NaN;
        body.Mass = -2f;
        host.Step(Dt);
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);
        Assert.Equal(1f, body.Mass);
        Assert.Equal(Dt, body.Transform.Position.X, 5);
        Assert.Single(log.Errors);
        Assert.Contains("not finite", log.Errors.Single());
        Assert.Contains("keeps its mass", log.Warnings.Single());
    }

    /// <summary>
    /// Keeps the collision callbacks in the order they arrive. Added next to a collider, it hears
    /// that side of a contact only, so a test puts one on each object it wants to compare.
    /// </summary>
    private sealed class Recorder : Component, ICollisionListener
    {
        public readonly List<(string Kind, Collision Collision)> Calls = new();
        public void OnCollisionEnter(Collision c) => Calls.Add(("enter", c));
        public void OnCollisionStay(Collision c) => Calls.Add(("stay", c));
        public void OnCollisionExit(Collision c) => Calls.Add(("exit", c));
    }

    [Fact]
    public void Both_sides_hear_a_landing_its_rest_and_its_end()
    {
        var host = Host();
        var floor = Floor();
        var onFloor = floor.SceneObject.AddComponent<Recorder>();
        // The sphere's bottom starts at 1.6, so it lands at about 5.6 after some 29 steps. Times
        // the mass of 3 that is an impulse near 16.8, and the remaining frames supply the stays.
        var body = Body("sphere", new Vector3(0f, 2f, 0f), mass: 3f);
        var onBody = body.SceneObject.AddComponent<Recorder>();
        host.StepFrames(60);
        Assert.Equal("enter", onBody.Calls[0].Kind);
        Assert.All(onBody.Calls.Skip(1), c => Assert.Equal("stay", c.Kind));
        // The floor has no Rigidbody but must still hear as many calls as the body does.
        Assert.Equal(onBody.Calls.Count, onFloor.Calls.Count);
        // A Collision is seen from the listener: its Collider is the other side, its impulse is
        // the one the listener receives, and the contact normal points towards the listener.
        var landing = onFloor.Calls[0].Collision;
        Assert.Same(body.GetComponent<Collider>(), landing.Collider);
        // The landing impulse is about mass times the speed of a 1.6 fall, and it pushes the floor down.
        Assert.InRange(landing.Impulse.Length(), 12f, 20f);
        Assert.True(landing.Impulse.Y < 0f);
        Assert.True(onBody.Calls[0].Collision.GetContact(0).Normal.Y > 0.99f);
        Assert.InRange(onBody.Calls[0].Collision.GetContact(0).Point.Y, -0.02f, 0.02f);

        body.AddForce(Vector3.UnitY * 8f, ForceMode.VelocityChange);
        host.StepFrames(3);
        Assert.Equal("exit", onBody.Calls[^1].Kind);
        Assert.Equal("exit", onFloor.Calls[^1].Kind);
    }

    // Each touch of a collider is heard as one enter, stays while it lasts and one exit: for a body that
    // lands again after it left, and for one that slides off one floor onto the next.
    [Fact]
    public void A_body_that_lands_again_or_slides_off_onto_another_floor_hears_each_touch_begin_and_end_once()
    {
        var host = Host();
        // Left spans x from -4 to 0 with its top at 0, right spans 0.2 to 4.2 half a unit lower,
        // and beside spans -8 to -4, meeting left at the seam.
        var left = Floor(size: 4f);
        left.Transform.Position += new Vector3(-2f, 0f, 0f);
        var right = Floor(top: -0.5f, size: 4f);
        right.Transform.Position += new Vector3(2.2f, 0f, 0f);
        var beside = Floor(size: 4f);
        beside.Transform.Position += new Vector3(-6f, 0f, 0f);
        var body = Body("box", new Vector3(-2f, 0.5f, 0f));
        // Without friction the body keeps its sideways speed of 3 and covers about 5.4 in the last
        // 90 frames, enough to leave the left floor and land on the lower one.
        body.Friction = 0f;
        var onBody = body.SceneObject.AddComponent<Recorder>();
        // Across the seam of two floors: it touches both on every step.
        var across = Body("box", new Vector3(-4f, 0.5f, 0f));
        var onAcross = across.SceneObject.AddComponent<Recorder>();
        host.StepFrames(30);
        body.AddForce(Vector3.UnitY * 3f, ForceMode.VelocityChange);
        host.StepFrames(60);
        body.AddForce(Vector3.UnitX * 3f, ForceMode.VelocityChange);
        host.StepFrames(90);
        Assert.True(body.Transform.Position.X > 1f, $"at {body.Transform.Position}");

        // Filters the calls by the floor touched, so contacts with two floors do not mix. Enter,
        // stay, stay, exit becomes "nssx" and then "nsx"; a touch still going on has no "x".
        string Touches(Collider floor, Recorder? of = null)
        {
            // Runs of stays fold into one letter: "n s x" is a touch from its start to its end.
            var kinds = (of ?? onBody).Calls.Where(c => c.Collision.Collider == floor).Select(c => c.Kind switch { "enter" => 'n', "exit" => 'x', _ => 's' }).ToList();
            return new string(kinds.Where((k, i) => i == 0 || k != 's' || kinds[i - 1] != 's').ToArray());
        }
        // Two complete touches: the first landing up to the jump, then the second landing up to
        // sliding off the edge.
        Assert.Equal("nsxnsx", Touches(left));
        Assert.StartsWith("ns", Touches(right));
        // The body may bounce on the lower floor, so the number of touches is left open, but a new
        // enter must not follow another without an exit between them.
        Assert.DoesNotContain("nn", Touches(right));
        Assert.Equal("ns", Touches(left, onAcross));
        Assert.Equal("ns", Touches(beside, onAcross));
    }

    /// <summary>
    /// One second of free fall covers about 4.9, from 1 to below -3.9. A solid floor would have
    /// held the box at 0.3.
    /// </summary>
    [Fact]
    public void Triggers_let_bodies_through()
    {
        var host = Host();
        var floor = Floor();
        floor.IsTrigger = true;
        var body = Body("box", new Vector3(0f, 1f, 0f));
        host.StepFrames(50);
        Assert.True(body.Transform.Position.Y < -2f);
    }
}
