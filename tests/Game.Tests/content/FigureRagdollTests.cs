/*
 * Exercises a figure's ragdoll in a stepped physics world: posed and kinematic at first, then
 * limp, pushed, pinned, asleep and hit again. Setup makes a fresh host, an optional floor and one
 * figure; a test then usually calls FigureRagdoll.SetLimp, applies a force and steps the host
 * before it reads bones by name or particles by index. Gravity is static on PhysicsWorld, so the
 * tests that zero it do so after Setup has made the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Content;

namespace Game.Tests.Content;

using Ragdoll = Engine.Physics.Ragdoll;

[Collection(HostCollection.Name)]
public class FigureRagdollTests
{
    private const float Dt = 0.02f;

    private static readonly Figures.Outfit _outfit = new(Color.White, Color.White, Color.White, Color.White);

    private static (GameHost Host, SceneObject Figure, Ragdoll Ragdoll) Setup(bool floor = true, Figures.ArmPose pose = Figures.ArmPose.Aim)
    {
        var (host, _) = TestHost.Create(frameSeconds: Dt);
        if (floor)
        {
            // A centre at -0.15 and a height of 0.3 put the slab's top at y = 0, the height the
            // figure's feet stand at.
            var slab = new SceneObject("Floor") { Layer = Layers.Hard };
            slab.Transform.Position = new Vector3(0f, -0.15f, 0f);
            slab.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.3f, 20f);
        }
        var figure = Figures.Build("Enemy", Layers.Enemy, Tags.KillableRagdoll, _outfit, pose);
        return (host, figure, figure.GetComponent<Ragdoll>()!);
    }

    private static Transform Bone(SceneObject figure, string name) => figure.Transform.FindDeep(name)!;

    // Each bone's distance from its parent bone, the lengths the skeleton must keep.
    private static Dictionary<string, float> Lengths(SceneObject figure) =>
        Figures.Bones.Skip(1).ToDictionary(n => n, n =>
        {
            // Skip(1) leaves out the first name in the list, so each bone that gets here must have
            // a parent; the lookup would throw otherwise.
            var b = Bone(figure, n);
            return Vector3.Distance(b.Position, b.Parent!.Position);
        });

    /// <summary>
    /// Takes the lowest point of the joint spheres, centre height minus radius. With the floor's
    /// top at 0, a result of -0.02 means that a sphere has sunk 0.02 into it.
    /// </summary>
    private static float Lowest(Ragdoll r) =>
        Enumerable.Range(0, r.ParticleCount).Min(i => r.ParticlePosition(i).Y - r.ParticleRadius(i));

    [Fact]
    public void Every_bone_has_a_body_and_the_figure_stands_posed()
    {
        var (host, figure, ragdoll) = Setup();
        Assert.Equal(Figures.Bones.Length, ragdoll.BoneCount);
        Assert.All(Figures.Bones, n => Assert.True(Bone(figure, n).SceneObject.GetComponent<Rigidbody>()!.IsKinematic));
        var before = Figures.Bones.Select(n => Bone(figure, n).Position).ToArray();
        host.StepFrames(50);
        // The comparison is exact: while the bodies are kinematic, 50 steps must not shift a bone
        // by even a rounding error.
        Assert.Equal(before, Figures.Bones.Select(n => Bone(figure, n).Position).ToArray());
        // Joint spheres rest on the figure's feet line, not below the floor it stands on.
        Assert.InRange(Lowest(ragdoll), -0.03f, 0.03f);
    }

    [Theory]
    [InlineData(Figures.ArmPose.Aim, 0f)]
    [InlineData(Figures.ArmPose.HandsUp, 4f)]
    [InlineData(Figures.ArmPose.Aim, -4f)]
    public void A_limp_figure_falls_in_one_piece_and_rests_on_the_floor(Figures.ArmPose pose, float push)
    {
        var (host, figure, ragdoll) = Setup(pose: pose);
        var lengths = Lengths(figure);
        FigureRagdoll.SetLimp(ragdoll, true);
        // With a push of 0 the figure has to collapse under gravity alone; 4 and -4 throw the head
        // opposite ways along Z.
        ragdoll.AddForceAtPosition(new Vector3(0f, 0f, push), Bone(figure, "Head").Position, ForceMode.VelocityChange);
        // The minimum over all 250 steps, 5 seconds of 0.02, catches a short dip during the fall.
        // That may reach 0.06 deep, while the final rest is held to 0.03 either way.
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 250; i++)
        {
            host.Step(Dt);
            lowest = MathF.Min(lowest, Lowest(ragdoll));
        }
        Assert.True(lowest > -0.06f, $"sank to {lowest}");
        Assert.InRange(Lowest(ragdoll), -0.03f, 0.03f);
        Assert.True(Bone(figure, "Head").Position.Y < 0.5f, "it fell down");
        Assert.True(ragdoll.IsSleeping);
        foreach (var (name, length) in Lengths(figure))
            Assert.True(MathF.Abs(length - lengths[name]) < 0.03f, $"{name}: {lengths[name]} became {length}");
        // The bones carry their looks and colliders: the head's collider is where the head is.
        var headCollider = Bone(figure, "Head").SceneObject.GetComponent<Collider>()!;
        // Index 6 has to be the particle at the head, so a change in the order of the particles
        // breaks this check.
        Assert.True(headCollider.Bounds.Contains(ragdoll.ParticlePosition(6)));
    }

    [Fact]
    public void An_impulse_at_a_point_moves_the_bone_nearest_it_most()
    {
        var (host, figure, ragdoll) = Setup(floor: false);
        // With neither gravity nor a floor, the impulse is the one cause of motion, and the
        // distances compared below measure it alone.
        PhysicsWorld.Gravity = Vector3.Zero;
        FigureRagdoll.SetLimp(ragdoll, true);
        host.Step(Dt);
        var hand = Bone(figure, "LeftLowerArm");
        // The point lies 0.25 along the bone's own -Y, away from its joint. The next check makes
        // sure that the nearest bone to it is still this one.
        var point = hand.TransformPoint(new Vector3(0f, -0.25f, 0f));
        Assert.Equal(hand.SceneObject.GetComponent<Rigidbody>(), ragdoll.BoneBody(ragdoll.NearestBone(point)));
        var start = Figures.Bones.ToDictionary(n => n, n => Bone(figure, n).Position);
        using (var log = Engine.Log.Capture())
        {
            // Two non-finite pushes, a NaN force through the ragdoll and an infinite point through
            // a bone's body, must log exactly one error between them. A value that got into the
            // simulation would spoil the distances measured below.
            ragdoll.AddForceAtPosition(new Vector3(float.NaN, 0f, 0f), point, ForceMode.Impulse);
            hand.SceneObject.GetComponent<Rigidbody>()!.AddForceAtPosition(Vector3.UnitX, new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
            Assert.Single(log.Errors);
        }
        ragdoll.AddForceAtPosition(new Vector3(6f, 0f, 0f), point, ForceMode.Impulse);
        host.Step(Dt);
        var moved = Figures.Bones.ToDictionary(n => n, n => Vector3.Distance(start[n], Bone(figure, n).Position));
        Assert.Equal("LeftLowerArm", moved.MaxBy(m => m.Value).Key);
        // The push may spread through the joints but has to fade: if the left forearm moves 0.1,
        // the right one must move less than 0.02.
        Assert.True(moved["RightLowerArm"] < moved["LeftLowerArm"] * 0.2f);
        var velocity = hand.SceneObject.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(velocity.X > 1f, $"read back {velocity}");
    }

    [Fact]
    public void A_bone_body_pushed_at_its_end_turns_it()
    {
        var (host, figure, ragdoll) = Setup(floor: false);
        PhysicsWorld.Gravity = Vector3.Zero;
        FigureRagdoll.SetLimp(ragdoll, true);
        var shin = Bone(figure, "RightLowerLeg").SceneObject.GetComponent<Rigidbody>()!;
        var foot = shin.Transform.TransformPoint(new Vector3(0f, -0.42f, 0f));
        var knee = shin.Transform.Position;
        shin.AddForceAtPosition(new Vector3(0f, 0f, 3f), foot, ForceMode.Impulse);
        // The spin must be readable straight after the impulse, before any step has run.
        Assert.True(shin.AngularVelocity.Length() > 1f);
        host.StepFrames(3);
        // A turn shows as the foot end travelling more than three times as far along Z as the knee
        // end; a shin that only slid would move both ends equally.
        Assert.True(shin.Transform.TransformPoint(new Vector3(0f, -0.42f, 0f)).Z - foot.Z > 3f * (shin.Transform.Position.Z - knee.Z));
    }

    [Fact]
    public void A_posed_figure_follows_its_pose_and_keeps_its_motion_when_it_goes_limp()
    {
        var (host, figure, ragdoll) = Setup(floor: false);
        PhysicsWorld.Gravity = Vector3.Zero;
        var arm = Bone(figure, "RightUpperArm");
        for (var i = 0; i < 10; i++)
        {
            figure.Transform.Position += new Vector3(0.1f, 0f, 0f); // 5 units a second
            arm.LocalEulerAngles += new Vector3(0f, 0f, 5f);
            host.Step(Dt);
            // Particle 9 is compared with the joint below the turning upper arm, so both the
            // figure's travel and the arm's turn must reach the particles in the same step.
            Assert.True(Vector3.Distance(ragdoll.ParticlePosition(9), Bone(figure, "RightLowerArm").Position) < 1e-4f);
        }
        var hips = Bone(figure, "Hips").SceneObject.GetComponent<Rigidbody>()!;
        FigureRagdoll.SetLimp(ragdoll, true);
        Assert.InRange(hips.Velocity.X, 4.9f, 5.1f);
        var x = hips.Transform.Position.X;
        host.StepFrames(5);
        // Five steps of 0.02 s at 5 units a second would cover 0.5; the range leaves room for some
        // loss but hardly any gain.
        Assert.InRange(hips.Transform.Position.X - x, 0.4f, 0.52f);
    }

    [Fact]
    public void A_kinematic_bone_among_limp_ones_stays_pinned_where_it_is()
    {
        var (host, figure, ragdoll) = Setup(floor: false);
        FigureRagdoll.SetLimp(ragdoll, true);
        host.StepFrames(2);
        // As a bolt pins a body part: kinematic, then under the wall it went into.
        var wall = new SceneObject("Wall");
        var shin = Bone(figure, "LeftLowerLeg");
        shin.SceneObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        // This takes the shin out of the figure's hierarchy, where Bone could no longer find it by
        // name, so the reference fetched before is used from here on.
        shin.SetParent(wall.Transform);
        var pinned = shin.Position;
        host.StepFrames(60);
        Assert.True(Vector3.Distance(pinned, shin.Position) < 1e-3f);
        Assert.True(Bone(figure, "Head").Position.Y < pinned.Y, "the rest hangs from the pinned shin");
        // The joint must hold across the change of parent: the thigh's origin stays 0.45 from the
        // knee, within 0.03, although the two bones now hang under different roots.
        Assert.True(MathF.Abs(Vector3.Distance(Bone(figure, "LeftUpperLeg").Position, shin.Position) - 0.45f) < 0.03f);
    }

    [Fact]
    public void A_corpse_stays_hittable_and_can_be_pushed_again()
    {
        var (host, figure, ragdoll) = Setup();
        FigureRagdoll.SetLimp(ragdoll, true);
        host.StepFrames(250);
        Assert.True(ragdoll.IsSleeping);
        var spine = Bone(figure, "Spine");
        var above = spine.Position + Vector3.UnitY * 3f;
        // The ray starts 3 above the spine and reaches 5 down, so it passes through the body, and
        // the mask admits only the enemy layer, so the floor cannot answer for the corpse.
        Assert.True(PhysicsWorld.Raycast(above, -Vector3.UnitY, out var hit, 5f, 1 << Layers.Enemy));
        Assert.NotNull(hit.Rigidbody);
        Assert.Equal(figure.Transform, hit.Transform.Root);

        var before = hit.Rigidbody!.Transform.Position;
        hit.Rigidbody.AddForceAtPosition(new Vector3(0f, 0f, 40f), hit.Point, ForceMode.Impulse);
        // The push goes through the body that the ray found and must wake the whole ragdoll at
        // once, before a step is run.
        Assert.False(ragdoll.IsSleeping);
        host.StepFrames(10);
        Assert.True(Vector3.Distance(before, hit.Rigidbody.Transform.Position) > 0.1f);
        // Its colliders went with it.
        Assert.True(PhysicsWorld.Raycast(hit.Rigidbody.Transform.Position + Vector3.UnitY * 3f, -Vector3.UnitY, out var again, 5f, 1 << Layers.Enemy));
        Assert.Equal(figure.Transform, again.Transform.Root);
    }

    [Fact]
    public void A_figure_falling_beside_a_wall_stays_out_of_it()
    {
        var (host, figure, ragdoll) = Setup();
        var wall = new SceneObject("Wall") { Layer = Layers.Hard };
        // The wall's near face is at z = 0.6 - 0.125 = 0.475, so the limit of 0.5 below lets a
        // joint sphere press in by less than 0.025.
        wall.Transform.Position = new Vector3(0f, 1.5f, 0.6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.25f);
        FigureRagdoll.SetLimp(ragdoll, true);
        ragdoll.AddForceAtPosition(new Vector3(0f, 0f, 4f), Bone(figure, "Head").Position, ForceMode.VelocityChange);
        host.StepFrames(150);
        for (var i = 0; i < ragdoll.ParticleCount; i++)
            Assert.True(ragdoll.ParticlePosition(i).Z + ragdoll.ParticleRadius(i) < 0.5f, $"joint {i} at {ragdoll.ParticlePosition(i)}");
    }
}
