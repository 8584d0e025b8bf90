/*
 * Adds component-wise vector helpers that return new values and leave their arguments unchanged,
 * plus a random point picker for box colliders.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Extensions;

public static class Vector3Extensions
{
    /// <summary>A uniform point of the box's extent around its object's origin (the box's centre offset is not added), in world space.</summary>
    public static Vector3 GetRandomPointInCollider(this BoxCollider area)
    {
        // Half extents centre the range on the local origin: a size of 4 on x gives -2 to 2.
        var half = area.Size / 2f;
        var local = new Vector3(
            GameRandom.Range(-half.X, half.X),
            GameRandom.Range(-half.Y, half.Y),
            GameRandom.Range(-half.Z, half.Z));
        return area.Transform.TransformPoint(local);
    }

    /// <summary>
    /// Multiplies all three components, so (2, 3, 4) gives 24 and a single zero gives 0.
    /// </summary>
    public static int Area(this Vector3Int vector) => vector.X * vector.Y * vector.Z;

    public static Vector3 Divide(this Vector3 dividend, Vector3 divisor) => dividend / divisor;

    public static Vector3 Multiply(this Vector3 vector, Vector3 multiplier) => vector * multiplier;

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector3 Lerp(this Vector3 vector, Vector3 other, float lerpValue)
    {
        // Clamping keeps the result between the two vectors: 1.5 counts as 1 and yields the other
        // one.
        lerpValue = Math.Clamp(lerpValue, 0f, 1f);
        return vector + (other - vector) * lerpValue;
    }
}
