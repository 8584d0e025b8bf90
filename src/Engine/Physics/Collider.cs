using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>A shape that ray casts and overlap tests find; it takes its object's layer.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger is found by queries that include triggers, never by those that ignore them.</summary>
    public bool IsTrigger { get; set; }

    public Vector3 Center { get; set; }

    /// <summary>The rigid body on this object or an ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the shape.</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds { get; }

    /// <summary>The nearest hit of a world ray within the distance, along a normalised direction.</summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Whether the shape comes within the radius of a world point.</summary>
    internal abstract bool OverlapsSphere(Vector3 centre, float radius);

    /// <summary>Whether the shape meets a box of half sizes turned by the rotation about a world centre.</summary>
    internal abstract bool OverlapsBox(Vector3 centre, Vector3 half, Quaternion rotation);

    /// <summary>The point of the shape nearest a world point (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    protected internal override void OnEnable() => PhysicsWorld.Add(this);
    protected internal override void OnDisable() => PhysicsWorld.Remove(this);

    protected static (Vector3, Vector3) BoundsOfLocalBox(Transform t, Vector3 centre, Vector3 half)
    {
        var m = t.LocalToWorldMatrix;
        var c = Vector3.Transform(centre, m);
        var ax = Vector3.Abs(Vector3.TransformNormal(new Vector3(half.X, 0, 0), m));
        var ay = Vector3.Abs(Vector3.TransformNormal(new Vector3(0, half.Y, 0), m));
        var az = Vector3.Abs(Vector3.TransformNormal(new Vector3(0, 0, half.Z), m));
        var e = ax + ay + az;
        return (c - e, c + e);
    }

    protected float MaxScale
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}

/// <summary>A box of a size around a centre, in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public override (Vector3 Min, Vector3 Max) WorldBounds => BoundsOfLocalBox(Transform, Center, Size / 2f);

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // Slab test in the local frame; distances come back in world units.
        // A box scaled to nothing has no local frame and no surface to hit.
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) { distance = 0; normal = default; return false; }
        var o = Vector3.Transform(origin, inv) - Center;
        var d = Vector3.TransformNormal(direction, inv);
        var half = Size / 2f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Comp(o, i);
            var di = Comp(d, i);
            var hi = Comp(half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { distance = 0; normal = default; return false; }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { distance = 0; normal = default; return false; }
        }
        var tHit = tMin >= 0f ? tMin : 0f; // a ray that starts inside hits at once
        if (tMax < 0f) { distance = 0; normal = default; return false; }
        var localHit = o + d * tHit;
        var worldHit = Vector3.Transform(localHit + Center, Transform.LocalToWorldMatrix);
        distance = Vector3.Distance(origin, worldHit);
        if (distance > maxDistance) { normal = default; return false; }
        var n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, 2 => Vector3.UnitZ, _ => -direction } * (axis >= 0 ? sign : 1f);
        // Normals go through the inverse transpose, so a mirrored or sheared box still faces the ray.
        normal = axis >= 0 ? Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(inv))) : Vector3.Normalize(n);
        return true;
    }

    internal override bool OverlapsSphere(Vector3 centre, float radius) =>
        Vector3.DistanceSquared(ClosestPoint(centre), centre) <= radius * radius;

    internal override bool OverlapsBox(Vector3 centre, Vector3 half, Quaternion rotation)
    {
        var m = Transform.LocalToWorldMatrix;
        var h = Size / 2f;
        var own = new[]
        {
            Vector3.TransformNormal(new Vector3(h.X, 0, 0), m),
            Vector3.TransformNormal(new Vector3(0, h.Y, 0), m),
            Vector3.TransformNormal(new Vector3(0, 0, h.Z), m),
        };
        var query = new[]
        {
            Vector3.Transform(new Vector3(half.X, 0, 0), rotation),
            Vector3.Transform(new Vector3(0, half.Y, 0), rotation),
            Vector3.Transform(new Vector3(0, 0, half.Z), rotation),
        };
        return Shapes.BoxesOverlap(Vector3.Transform(Center, m), own, centre, query);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Vector3.Transform(point, Transform.WorldToLocalMatrix) - Center;
        var half = Size / 2f;
        var clamped = Vector3.Clamp(local, -half, half);
        return Vector3.Transform(clamped + Center, Transform.LocalToWorldMatrix);
    }

    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}

/// <summary>A sphere around a centre; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    private Vector3 WorldCentre => Transform.TransformPoint(Center);
    private float WorldRadius => Radius * MaxScale;

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get { var c = WorldCentre; var r = new Vector3(WorldRadius); return (c - r, c + r); }
    }

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Shapes.RaySphere(origin, direction, WorldCentre, WorldRadius, maxDistance, out distance, out normal);

    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        var r = WorldRadius + radius;
        return Vector3.DistanceSquared(WorldCentre, centre) <= r * r;
    }

    internal override bool OverlapsBox(Vector3 centre, Vector3 half, Quaternion rotation)
    {
        var c = WorldCentre;
        var r = WorldRadius;
        return Vector3.DistanceSquared(Shapes.ClosestOnBox(centre, half, rotation, c), c) <= r * r;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCentre;
        var d = point - c;
        var len = d.Length();
        return len <= WorldRadius ? point : c + d / len * WorldRadius;
    }
}

/// <summary>A capsule along one local axis (0 X, 1 Y, 2 Z); the height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    private (Vector3 A, Vector3 B, float R) WorldSegment
    {
        get
        {
            var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
            var s = Vector3.Abs(Transform.LossyScale);
            var axisScale = Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
            var radialScale = Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
            var r = Radius * radialScale;
            // The caps never overlap: a capsule shorter than its width is a sphere.
            var half = MathF.Max(0f, Height * axisScale / 2f - r);
            var c = Transform.TransformPoint(Center);
            var dir = Vector3.Normalize(Transform.TransformDirection(axis));
            var a = c + dir * half;
            var b = c - dir * half;
            return (a, b, r);
        }
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var (a, b, r) = WorldSegment;
            var rv = new Vector3(r);
            return (Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv);
        }
    }

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var (a, b, r) = WorldSegment;
        return Shapes.RayCapsule(origin, direction, a, b, r, maxDistance, out distance, out normal);
    }

    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        var (a, b, r) = WorldSegment;
        var p = Shapes.ClosestOnSegment(a, b, centre);
        var rr = r + radius;
        return Vector3.DistanceSquared(p, centre) <= rr * rr;
    }

    internal override bool OverlapsBox(Vector3 centre, Vector3 half, Quaternion rotation)
    {
        var (a, b, r) = WorldSegment;
        return Shapes.SegmentNearBox(a, b, r, centre, half, rotation);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment;
        var p = Shapes.ClosestOnSegment(a, b, point);
        var d = point - p;
        var len = d.Length();
        return len <= r ? point : p + d / len * r;
    }
}
