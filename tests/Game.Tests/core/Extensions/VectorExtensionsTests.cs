/*
 * Checks vector helpers for blending, angle and grid distance, and the random point drawn inside a
 * box collider. The first three are pure calculations; the last needs a host, a scene object and a
 * seeded random source.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scene;
using Extensions;

namespace Game.Tests.core.Extensions;

[Collection(HostCollection.Name)]
public class VectorExtensionsTests
{
    /// <summary>
    /// A blend of 0.5 gives the midpoint 3,6,9; 1.5 stops at the second vector and -1 at the first.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4f, 8f, 12f)]
    [InlineData(-1f, 2f, 4f, 6f)]
    [InlineData(0.5f, 3f, 6f, 9f)]
    public void Lerp_clamps_its_blend_to_the_two_ends(float t, float x, float y, float z)
    {
        var from = new Vector3(2f, 4f, 6f);
        var to = new Vector3(4f, 8f, 12f);
        Assert.Equal(new Vector3(x, y, z), from.Lerp(to, t));
    }

    /// <summary>
    /// The result is the angle from the X axis in degrees plus 180: 0,1 lies at 90 and gives 270.
    /// The sign of zero matters: -1,0 lies at 180 and gives 360, while -1,-0 lies at -180 and gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 180f)]
    [InlineData(0f, 1f, 270f)]
    [InlineData(-1f, 0f, 360f)]
    [InlineData(-1f, -0f, 0f)]
    [InlineData(0f, -1f, 90f)]
    public void Rotation_is_the_angle_shifted_by_half_a_turn(float x, float y, float expected)
    {
        Assert.Equal(expected, new Vector2(x, y).Rotation(), 3);
    }

    [Fact]
    public void Manhattan_distance_outside_the_integer_range_is_an_overflow()
    {
        Assert.Equal(7, new Vector2Int(1, -2).ManhattanDistance(new Vector2Int(-2, 2)));
        // The X difference alone, int.MaxValue + 1, leaves the range; in the next line both
        // differences fit but their sum does not.
        Assert.Throws<OverflowException>(() => new Vector2Int(int.MaxValue, 0).ManhattanDistance(new Vector2Int(-1, 0)));
        Assert.Throws<OverflowException>(() => new Vector2Int(int.MaxValue, int.MaxValue).ManhattanDistance(new Vector2Int(0, 0)));
    }

    [Fact]
    public void Random_point_of_a_box_lies_around_its_object_origin_in_world_space()
    {
        KernelTestHost.Create();
        GameRandom.SetSeed(7);
        var obj = new SceneObject("Area");
        obj.Transform.Position = new Vector3(100f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 4f, 6f);
        box.Center = new Vector3(50f, 50f, 50f); // the centre offset is not part of the area

        for (var i = 0; i < 200; i++)
        {
            var p = box.GetRandomPointInCollider();
            // Half of size 2 times scale 2 reaches 2 to either side of X 100; Y and Z are
            // unscaled, so half of 4 and half of 6.
            Assert.InRange(p.X, 98f, 102f);
            Assert.InRange(p.Y, -2f, 2f);
            Assert.InRange(p.Z, -3f, 3f);
        }
    }
}
