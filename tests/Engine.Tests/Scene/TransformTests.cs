/*
 * Checks rotation conventions, world poses through parent chains, reparenting, child lookup and
 * the exact bits of the local matrix. The hierarchy tests build small trees of scene objects,
 * change a local pose or a parent, and compare the world values read back with ones worked out by
 * hand or from the local rotations. Several read a world value before changing it, because a
 * result kept from that read is what could go stale. Comparisons use a small tolerance, except
 * where exact bits or exact change counts are the point.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Scene;

[Collection(HostCollection.Name)]
public class TransformTests
{
    /// <summary>
    /// The tolerance is a distance in world units, not a per-component limit. A NaN in either
    /// vector fails the check, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The columns are the three angles in degrees, the vector to turn and the expected result. The
    /// two-angle rows fix the order. With (0, 90, 90), Z takes +X to +Y and Y then leaves it there;
    /// with Y first the result would be -Z. With (90, 90, 0), X takes +Y to +Z and Y carries that
    /// on to +X.
    /// </summary>
    [Theory]
    // A turn about Y carries forward towards +X; about X, towards -Y; about Z, right towards +Y.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // Z first, then X, then Y: roll the right axis up, pitch leaves it, yaw turns it to -Z.
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void Euler_angles_rotate_in_the_left_handed_ZXY_order(float x, float y, float z,
        float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), MathUtil.Euler(x, y, z)));
    }

    /// <summary>
    /// The rows with X at 90 and 270 look straight down and straight up, where turns about Y and Z
    /// act on the same axis and many angle triples give one rotation. The test therefore compares
    /// rotations and not the angles.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 185f, 5f)]
    [InlineData(89.9f, 45f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 200f, 0f)]
    public void Euler_extraction_rebuilds_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.99999 allows about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void World_pose_composes_through_parents_and_points_round_trip()
    {
        GameHost_Reset();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled by 2 to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0),
        // then moved by (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // Forward keeps unit length: the parent's scale of 2 must not show in it.
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        var p = new Vector3(3, -4, 5);
        Near(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)));
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformDirection(child.Transform.TransformDirection(Vector3.UnitZ)));

        // Moving the parent moves the child.
        parent.Transform.Position = new Vector3(0, 5, 0);
        // The turned and scaled offset (2, 0, 0) is unchanged, and only the parent's position is
        // new.
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_not_to()
    {
        GameHost_Reset();
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(1, 2, 3);

        // By default the world pose stays, so the local pose is worked out anew against the turned
        // and shifted parent.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.DoesNotContain(b, SceneManager.ActiveScene.RootObjects);

        var c = new SceneObject("C");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // With the local pose kept, the parent's 45 degree turn and its position put the child at
        // about (5.71, 0, -0.71).
        Assert.NotEqual(new Vector3(1, 0, 0), c.Transform.Position);

        // A null parent detaches the object: it keeps its world pose and returns to the scene's
        // roots.
        b.Transform.SetParent(null);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Contains(b, SceneManager.ActiveScene.RootObjects);
        // C is already a child of A, so putting A under C would close a loop in the tree. The call
        // is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    // The world rotation is kept between changes: every way the pose above can change must show at once.
    [Theory]
    [InlineData("grandparent turns")]
    [InlineData("parent turns after the child's position was read")]
    [InlineData("child moves to another parent")]
    [InlineData("child turns itself")]
    public void A_read_world_rotation_follows_every_later_change_above_or_here(string change)
    {
        var grand = new SceneObject("G").Transform;
        var parent = new SceneObject("P").Transform;
        var other = new SceneObject("O").Transform;
        var child = new SceneObject("C").Transform;
        parent.SetParent(grand);
        child.SetParent(parent);
        other.LocalRotation = MathUtil.Euler(0f, 0f, 30f);
        parent.LocalRotation = MathUtil.Euler(0f, 40f, 0f);
        child.LocalRotation = MathUtil.Euler(10f, 0f, 0f);
        // These reads make the transform work out its world rotation, position and inverse before
        // the change. Without them nothing would have been kept, and a stale value could not show
        // up below.
        _ = child.Rotation;
        _ = child.Position;
        _ = child.InverseTransformPoint(Vector3.One);

        switch (change)
        {
            case "grandparent turns": grand.LocalRotation = MathUtil.Euler(25f, 0f, 0f); break;
            case "parent turns after the child's position was read": parent.LocalRotation = MathUtil.Euler(0f, -70f, 0f); break;
            // The local rotation must stay as it is here. If the world pose were kept instead, the
            // old world rotation would still be right and the case would prove nothing.
            case "child moves to another parent": child.SetParent(other, worldPositionStays: false); break;
            default: child.LocalRotation = MathUtil.Euler(0f, 0f, 55f); break;
        }

        // Rebuilds the world rotation from local rotations alone, from the child up to the root.
        // Each parent goes on the left because the right-hand quaternion of a product is applied
        // first.
        var expected = Quaternion.Identity;
        for (var t = child; t != null; t = t.Parent) expected = Quaternion.Normalize(t.LocalRotation * expected);
        Near(Vector3.Transform(Vector3.UnitZ, expected), child.Forward);
        Near(Vector3.Transform(Vector3.UnitX, expected), child.Right);
        var point = new Vector3(1f, -2f, 3f);
        // Going there and back fails if only one of the two directions still uses the old pose, so
        // both orders are tried.
        Near(point, child.TransformPoint(child.InverseTransformPoint(point)));
        Near(point, child.InverseTransformPoint(child.TransformPoint(point)));
    }

    // A root's own rotation and scale are its local ones; reading them through a child must still let the
    // root's next change reach the child.
    [Fact]
    public void A_child_read_before_its_root_turns_again_follows_the_turn()
    {
        var root = new SceneObject("R").Transform;
        var child = new SceneObject("C").Transform;
        child.SetParent(root);
        root.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
        root.LocalScale = new Vector3(2f, 2f, 2f);
        // Reading through the child brings both poses up to date after the root's first change.
        // The second change below must then mark the child as out of date again.
        _ = child.Rotation;
        _ = child.LossyScale;

        root.LocalRotation = MathUtil.Euler(0f, 80f, 0f);
        root.LocalScale = new Vector3(3f, 3f, 3f);

        Near(Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, 80f, 0f)), child.Forward);
        // The child's own scale is still one, so its world scale is the root's latest.
        Near(new Vector3(3f, 3f, 3f), child.LossyScale);
    }

    [Fact]
    public void Children_are_found_by_name_and_by_path_in_order()
    {
        GameHost_Reset();
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(arm.Transform);
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(root.Transform);

        // Children are indexed in the order they were attached.
        Assert.Same(arm.Transform, root.Transform.GetChild(0));
        Assert.Same(leg.Transform, root.Transform.GetChild(1));
        Assert.Same(hand.Transform, root.Transform.Find("Arm/Hand"));
        // Empty path segments are skipped, so leading, doubled and trailing slashes make no
        // difference.
        Assert.Same(hand.Transform, root.Transform.Find("/Arm//Hand/"));
        Assert.Same(root.Transform, root.Transform.Find(""));
        // A segment must match the whole name, so a prefix finds nothing.
        Assert.Null(root.Transform.Find("Arm/Han"));
        Assert.Null(root.Transform.Find("Arm/Hand/Finger"));
        // Find matches its first segment against direct children only, while FindDeep searches
        // further down.
        Assert.Null(root.Transform.Find("Hand"));
        Assert.Same(hand.Transform, root.Transform.FindDeep("Hand"));
        // A scene path begins with the root's own name, whereas a path given to a transform begins
        // below it.
        Assert.Same(hand, SceneManager.ActiveScene.Find("Root/Arm/Hand"));
        leg.Transform.SetAsFirstSibling();
        Assert.Same(leg.Transform, root.Transform.GetChild(0));
    }

    // The local matrix is built in place; it must keep the bits of scale * rotation * translation,
    // signed zeros and poisoned inputs included, or replays of the same options would drift.
    public static TheoryData<Vector3, Quaternion, Vector3> LocalPoses() => new()
    {
        { Vector3.One, Quaternion.Identity, Vector3.Zero },
        { new Vector3(2f, 0.5f, -3f), Quaternion.Normalize(new Quaternion(0.3f, -0.2f, 0.9f, 0.1f)), new Vector3(4f, -5f, 6f) },
        { new Vector3(-0f, 1f, -1f), MathUtil.Euler(90f, 0f, 0f), new Vector3(-0f, 0f, -0f) },
        { new Vector3(0f, -2f, 0f), MathUtil.Euler(0f, 180f, 90f), new Vector3(1e30f, -1e-30f, 0f) },
        { Vector3.One, new Quaternion(float.NaN, 0f, 0f, 1f), new Vector3(1f, 2f, 3f) },
        { Vector3.One, Quaternion.Identity, new Vector3(float.PositiveInfinity, 0f, 0f) },
        { new Vector3(float.NegativeInfinity, 1f, 1f), Quaternion.Identity, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(LocalPoses))]
    public void The_local_matrix_has_the_bits_of_the_three_matrices_multiplied(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        // Vectors are rows in System.Numerics, so the leftmost matrix acts first: scale, then
        // rotation, then translation.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var actual = Transform.LocalMatrix(scale, rotation, position);
        // Comparing integers tells -0 from 0 and one NaN pattern from another, which comparing
        // floats would not.
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
                Assert.Equal(BitConverter.SingleToInt32Bits(expected[row, column]), BitConverter.SingleToInt32Bits(actual[row, column]));
    }

    [Fact]
    public void Writing_the_same_pose_keeps_the_world_pose_and_a_signed_zero_still_counts_as_a_change()
    {
        GameHost_Reset();
        var parent = new SceneObject("P").Transform;
        var child = new SceneObject("C").Transform;
        child.SetParent(parent);
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        child.LocalPosition = new Vector3(0f, 1f, 0f);
        var changes = 0;
        child.WorldChanged += () => changes++;
        // Brings the world pose up to date, so that any later change has something to invalidate
        // and report.
        _ = child.LocalToWorldMatrix;

        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
        // The parent was given its present position again, and the child its default rotation and
        // scale. None of these writes may raise the event.
        Assert.Equal(0, changes);

        // Since -0 == 0 is true for floats, an ordinary comparison would drop this write. The
        // change test has to look at the bits.
        child.LocalPosition = new Vector3(-0f, 1f, 0f);
        Assert.Equal(1, changes);
        Assert.Equal(new Vector3(1f, 3f, 3f), child.Position);
        // After the skipped writes, a real change in the parent must still reach the child.
        parent.LocalPosition = new Vector3(1f, 2f, 4f);
        Assert.Equal(new Vector3(1f, 3f, 4f), child.Position);
    }

    /// <summary>
    /// Called for its effect on the shared scene state, so the returned host is dropped.
    /// </summary>
    private static void GameHost_Reset() => TestHost.Create();
}
