using System.Numerics;

namespace Engine.Physics;

/// <summary>Ray and distance tests of the primitive shapes.</summary>
internal static class Shapes
{
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float distance, out Vector3 normal)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        distance = 0f;
        normal = default;
        if (cc > 0f && b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f; // started inside
        if (t > maxDistance) return false;
        distance = t;
        var p = o + d * t;
        normal = p == c ? -d : Vector3.Normalize(p - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        var found = false;
        // Cylinder part.
        var ab = b - a;
        var abLen2 = Vector3.Dot(ab, ab);
        if (abLen2 > 1e-12f)
        {
            var ao = o - a;
            var abDotD = Vector3.Dot(ab, d);
            var abDotAo = Vector3.Dot(ab, ao);
            var qa = abLen2 - abDotD * abDotD;
            var qb = abLen2 * Vector3.Dot(ao, d) - abDotAo * abDotD;
            var qc = abLen2 * Vector3.Dot(ao, ao) - abDotAo * abDotAo - r * r * abLen2;
            if (MathF.Abs(qa) > 1e-12f)
            {
                var disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (qc < 0f) t = MathF.Max(t, 0f);
                    var along = abDotAo + t * abDotD;
                    if (t >= 0f && along >= 0f && along <= abLen2 && t <= maxDistance)
                    {
                        distance = t;
                        var p = o + d * t;
                        var axisPoint = a + ab * (along / abLen2);
                        normal = p == axisPoint ? -d : Vector3.Normalize(p - axisPoint);
                        found = true;
                    }
                }
            }
        }
        foreach (var cap in new[] { a, b })
        {
            if (RaySphere(o, d, cap, r, maxDistance, out var t, out var n) && t < distance)
            {
                distance = t;
                normal = n;
                found = true;
            }
        }
        if (!found) distance = 0f;
        return found;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
