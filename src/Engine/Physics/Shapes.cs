/*
 * Geometry tests for spheres, capsules and boxes that keep no state: each result depends only on
 * the arguments. The ray tests solve a quadratic for the first entry point, and the capsule test
 * reuses the sphere test for its round ends. The segment test samples the nearest point on a box
 * repeatedly, while the box overlap test looks for an axis that separates the two. Ray directions
 * must have unit length, because the equations leave out the direction's squared length and return
 * the root as a distance.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>Ray and distance tests of the primitive shapes.</summary>
internal static class Shapes
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float distance, out Vector3 normal)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        distance = 0f;
        normal = default;
        // Starting outside and heading away can't hit; without this exit the negative root would
        // be clamped to zero below and pass for a start inside.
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

    /// <summary>
    /// Takes the nearest of three hits: the side of the cylinder and a whole sphere at each end.
    /// For a=(0,0,0), b=(0,2,0), r=0.5, a ray from (-3,1,0) along +X gives qa=4, qb=-12, qc=35, so
    /// disc=4 and t=(12-2)/4=2.5, with normal (-1,0,0).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            // Zero when the ray runs parallel to the axis; then only the end spheres can be hit.
            if (MathF.Abs(qa) > 1e-12f)
            {
                var disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    // A negative qc means the start lies within the endless cylinder, so the hit
                    // counts from the start itself.
                    if (qc < 0f) t = MathF.Max(t, 0f);
                    // Position along the axis times its length, hence the range 0 to abLen2;
                    // outside it the end spheres decide.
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
        for (var i = 0; i < 2; i++)
        {
            if (RaySphere(o, d, i == 0 ? a : b, r, maxDistance, out var t, out var n) && t < distance)
            {
                distance = t;
                normal = n;
                found = true;
            }
        }
        // Replaces the starting maximum that let any first hit win.
        if (!found) distance = 0f;
        return found;
    }

    /// <summary>The point of a turned box (half sizes along its rotated axes) nearest a world point.</summary>
    public static Vector3 ClosestOnBox(Vector3 centre, Vector3 half, Quaternion rotation, Vector3 p)
    {
        // In the box's own frame the nearest point is a clamp per axis; a point inside comes back
        // as itself, at distance zero.
        var local = Vector3.Transform(p - centre, Quaternion.Inverse(rotation));
        return centre + Vector3.Transform(Vector3.Clamp(local, -half, half), rotation);
    }

    /// <summary>Whether a segment comes within the radius of a turned box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool SegmentNearBox(Vector3 a, Vector3 b, float radius, Vector3 centre, Vector3 half, Quaternion rotation)
    {
        // The distance to a convex box is convex along the segment, so a ternary search finds its least value.
        float Dist2(float t)
        {
            var p = a + (b - a) * t;
            return Vector3.DistanceSquared(ClosestOnBox(centre, half, rotation, p), p);
        }
        float lo = 0f, hi = 1f;
        // Each pass keeps two thirds of the range, so 40 leave about 1e-7 of the segment.
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (Dist2(m1) <= Dist2(m2)) hi = m2; else lo = m1;
        }
        return Dist2((lo + hi) * 0.5f) <= radius * radius;
    }

    /// <summary>Whether two boxes, each a centre and three half-axis vectors (scaled, even sheared), overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool BoxesOverlap(Vector3 ca, ReadOnlySpan<Vector3> a, Vector3 cb, ReadOnlySpan<Vector3> b)
    {
        var offset = cb - ca;
        for (var i = 0; i < 3; i++)
        {
            // Face normals come from cross products because a sheared box's half axes need not be
            // perpendicular to its faces.
            if (Separated(offset, a, b, Vector3.Cross(a[(i + 1) % 3], a[(i + 2) % 3]))) return false;
            if (Separated(offset, a, b, Vector3.Cross(b[(i + 1) % 3], b[(i + 2) % 3]))) return false;
        }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                if (Separated(offset, a, b, Vector3.Cross(a[i], b[j]))) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Separated(Vector3 offset, ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return false; // parallel edges give no axis
        var ra = MathF.Abs(Vector3.Dot(a[0], axis)) + MathF.Abs(Vector3.Dot(a[1], axis)) + MathF.Abs(Vector3.Dot(a[2], axis));
        var rb = MathF.Abs(Vector3.Dot(b[0], axis)) + MathF.Abs(Vector3.Dot(b[1], axis)) + MathF.Abs(Vector3.Dot(b[2], axis));
        // The axis needs no normalising, as its length scales both sides alike. Boxes that just
        // touch count as overlapping.
        return MathF.Abs(Vector3.Dot(offset, axis)) > ra + rb;
    }

    /// <summary>Contact of a sphere (c2, r2) with a sphere (c1, r1): normal from the first to the second, surface gap, point on the first.</summary>
    public static bool SphereSphere(Vector3 c1, float r1, Vector3 c2, float r2, float reach, out Vector3 normal, out float separation, out Vector3 point)
    {
        var offset = c2 - c1;
        var dist = offset.Length();
        separation = dist - r1 - r2;
        // Coincident centres have no direction, so up stands in and avoids a division by zero.
        normal = dist > 1e-7f ? offset / dist : Vector3.UnitY;
        point = c1 + normal * r1;
        return separation <= reach;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        // A segment of almost no length is treated as its first end, avoiding a division by zero.
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
