using System.Numerics;
using Engine;

namespace Extensions;

public static class Vector2Extensions
{
    private const float RadToDeg = 57.29578f;

    /// <summary>Throws <see cref="OverflowException"/> when a step leaves the 32-bit range.</summary>
    public static int ManhattanDistance(this Vector2Int a, Vector2Int b) =>
        checked(Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y));

    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };

    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };

    public static float Cross(this Vector2 v, Vector2 other) => v.X * other.Y - v.Y * other.X;

    public static float SqrDistance(this Vector2 v, Vector2 other)
    {
        var dx = v.X - other.X;
        var dy = v.Y - other.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>The direction's angle in degrees, shifted by 180 into [0, 360].</summary>
    public static float Rotation(this Vector2 v) => MathF.Atan2(v.Y, v.X) * RadToDeg + 180f;
}
