using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>A probe sphere that meets a shape: which probe, the normal towards it and the gap.</summary>
internal readonly record struct ProbeHit(int Probe, Vector3 Normal, float Separation);

/// <summary>Which of the world's trees holds a collider's leaf.</summary>
internal enum TreeKind : byte { Still, Moving, Free, Posed }

/// <summary>A shape that ray casts and overlap tests find; it takes its object's layer.</summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private bool _stale = true;
    private bool _subscribed;
    private bool _bodyKnown;
    private Action? _onMoved;

    /// <summary>A trigger is found by queries that include triggers, never by those that ignore them, and bodies pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // A floor that turns into a trigger must let resting bodies fall.
            if (InWorld) PhysicsWorld.WakeAround(BoundsMin, BoundsMax);
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body on this object or an ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the shape.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            EnsureFresh();
            return (BoundsMin, BoundsMax);
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureFresh();
            return Bounds.FromMinMax(BoundsMin, BoundsMax);
        }
    }

    /// <summary>The nearest hit of this collider alone along the ray, within the distance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        EnsureFresh();
        hit = default;
        if (!RaycastShape(ray.Origin, ray.Direction, maxDistance, out var distance, out var normal)) return false;
        hit = new RaycastHit(this, ray.Origin + ray.Direction * distance, normal, distance);
        return true;
    }

    /// <summary>The point of the shape nearest a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsureFresh();
        return ClosestPointOnShape(point);
    }

    // Cached world data, current once EnsureFresh ran.
    internal Vector3 BoundsMin, BoundsMax;
    internal Rigidbody? Body;
    internal Rigidbody? ListedBody;
    internal bool InWorld;
    internal int Leaf = -1;
    internal TreeKind Tree;
    internal int LastMoveStep;
    internal int RefreshStep;
    internal bool QueuedStale;
    internal PhysicsWorld.PairState? LastPair; // the contact pair it was last reported in, as its body's side

    /// <summary>The posed figure whose refresh this collider waits for, while its moves are not yet in the trees.</summary>
    internal PoseGroup? DeferredIn;

    /// <summary>The posed figure this collider was last deferred with, and how far its shape reaches from that figure's root.</summary>
    internal PoseGroup? Pose;
    internal int ReachEpoch = -1;
    internal float ChainReach;
    internal Vector3 ReachCentre;

    internal bool BodyKnown => _bodyKnown;

    /// <summary>How far from the object's origin the shape can reach, in the object's own units before any scale.</summary>
    internal abstract float LocalReach { get; }

    /// <summary>The nearest hit of a world ray within the distance, along a normalised direction.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Whether the shape comes within the radius of a world point.</summary>
    internal abstract bool OverlapsSphere(Vector3 centre, float radius);

    /// <summary>Whether the shape meets a box of half sizes turned by the rotation about a world centre.</summary>
    internal abstract bool OverlapsBox(Vector3 centre, Vector3 half, Quaternion rotation);

    internal abstract Vector3 ClosestPointOnShape(Vector3 point);

    /// <summary>
    /// Contact of a sphere with the shape: the normal points from the shape to the sphere, the separation
    /// is the gap between the surfaces (negative when they overlap), the point lies on the shape's surface.
    /// A sphere deep inside leaves towards the side of the hint point (the centre of what it belongs to).
    /// </summary>
    internal abstract bool SphereContact(Vector3 centre, float radius, float reach, Vector3 hint, out Vector3 normal, out float separation, out Vector3 point);

    /// <summary>The contacts of several spheres (centre and radius in each) with the shape, in their order, as <see cref="SphereContact"/> finds them.</summary>
    internal virtual int SphereContacts(ReadOnlySpan<Vector4> probes, float reach, Vector3 hint, Span<ProbeHit> hits)
    {
        var n = 0;
        for (var i = 0; i < probes.Length; i++)
        {
            var p = probes[i];
            if (!SphereContact(new Vector3(p.X, p.Y, p.Z), p.W, reach, hint, out var normal, out var separation, out _)) continue;
            hits[n++] = new ProbeHit(i, normal, separation);
        }
        return n;
    }

    /// <summary>Recomputes the world data from the transform.</summary>
    protected abstract void UpdateShape();

    /// <summary>Points with radii that stand for the shape when it moves as part of a body, in world space.</summary>
    internal abstract int Probes(Span<Vector4> probes);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void EnsureFresh()
    {
        if (!_stale && InWorld) return;
        UpdateShape();
        // A body on the collider's own object stays the nearest whatever the parents do, until a body
        // comes or goes, which says so through Invalidate.
        if (!_bodyKnown || Body == null || Body.SceneObject != SceneObject || !Body.IsActiveAndEnabled) Body = FindBody();
        _bodyKnown = true;
        _stale = false;
    }

    // The nearest enabled body on this object or above it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    protected void ShapeChanged()
    {
        Pose?.ReachChanged();
        if (SceneObject == null) { _stale = true; return; }
        OnMoved();
    }

    private void OnMoved()
    {
        _stale = true;
        if (InWorld && !QueuedStale) PhysicsWorld.MarkStale(this);
    }

    internal void LayerChanged()
    {
        if (InWorld) PhysicsWorld.LayerChanged(this);
    }

    /// <summary>Forces the cached data to be rebuilt, as when a rigid body above it comes or goes.</summary>
    internal void Invalidate()
    {
        _bodyKnown = false;
        OnMoved();
    }

    protected internal override void OnEnable()
    {
        if (!_subscribed)
        {
            _onMoved ??= OnMoved;
            Transform.WorldChanged += _onMoved;
            _subscribed = true;
        }
        _stale = true;
        _bodyKnown = false;
        PhysicsWorld.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_subscribed)
        {
            Transform.WorldChanged -= _onMoved;
            _subscribed = false;
        }
        PhysicsWorld.Remove(this);
    }

    protected static (Vector3, Vector3) BoundsOfLocalBox(in Matrix4x4 m, Vector3 centre, Vector3 half)
    {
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
    private Vector3 _size = Vector3.One;
    private Matrix4x4 _m, _inv, _invTranspose;
    private bool _degenerate, _frameKnown;
    private Vector3 _worldCentre, _ax, _ay, _az, _axisScale, _half;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override float LocalReach => Center.Length() + (_size / 2f).Length();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void UpdateShape()
    {
        _m = Transform.LocalToWorldMatrix;
        _frameKnown = false;
        var half = _size / 2f;
        _half = Vector3.Abs(half);
        _worldCentre = Vector3.Transform(Center, _m);
        _ax = Vector3.TransformNormal(new Vector3(half.X, 0, 0), _m);
        _ay = Vector3.TransformNormal(new Vector3(0, half.Y, 0), _m);
        _az = Vector3.TransformNormal(new Vector3(0, 0, half.Z), _m);
        var e = Vector3.Abs(_ax) + Vector3.Abs(_ay) + Vector3.Abs(_az);
        BoundsMin = _worldCentre - e;
        BoundsMax = _worldCentre + e;
    }

    // The local frame is worked out when a query first needs it: most moves of a box (a falling shard,
    // an animated bone) are never looked at closely before the next one.
    private void EnsureFrame()
    {
        if (_frameKnown) return;
        _frameKnown = true;
        // A box scaled to nothing has no local frame and no surface to hit.
        _degenerate = !Matrix4x4.Invert(_m, out _inv);
        _invTranspose = Matrix4x4.Transpose(_inv);
        _axisScale = new Vector3(Vector3.TransformNormal(Vector3.UnitX, _m).Length(), Vector3.TransformNormal(Vector3.UnitY, _m).Length(),
            Vector3.TransformNormal(Vector3.UnitZ, _m).Length());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        EnsureFrame();
        if (_degenerate) return false;
        // Slab test in the local frame; distances come back in world units.
        var o = Vector3.Transform(origin, _inv) - Center;
        var d = Vector3.TransformNormal(direction, _inv);
        var half = _size / 2f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMax < 0f) return false;
        var inside = tMin < 0f; // a ray that starts inside hits at once
        // The local parameter is the world distance: the direction was carried through the inverse unscaled.
        distance = inside ? 0f : tMin;
        if (distance > maxDistance) return false;
        if (inside || axis < 0) { normal = -direction; return true; }
        var n = (axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ) * sign;
        // Normals go through the inverse transpose, so a mirrored or sheared box still faces the ray.
        normal = Vector3.Normalize(Vector3.TransformNormal(n, _invTranspose));
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool OverlapsSphere(Vector3 centre, float radius) =>
        Vector3.DistanceSquared(ClosestPointOnShape(centre), centre) <= radius * radius;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool OverlapsBox(Vector3 centre, Vector3 half, Quaternion rotation)
    {
        Span<Vector3> own = stackalloc Vector3[] { _ax, _ay, _az };
        Span<Vector3> query = stackalloc Vector3[]
        {
            Vector3.Transform(new Vector3(half.X, 0, 0), rotation),
            Vector3.Transform(new Vector3(0, half.Y, 0), rotation),
            Vector3.Transform(new Vector3(0, 0, half.Z), rotation),
        };
        return Shapes.BoxesOverlap(_worldCentre, own, centre, query);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Vector3 ClosestPointOnShape(Vector3 point)
    {
        EnsureFrame();
        if (_degenerate) return _worldCentre;
        var local = Vector3.Transform(point, _inv) - Center;
        var half = _size / 2f;
        var clamped = Vector3.Clamp(local, -half, half);
        return Vector3.Transform(clamped + Center, _m);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool SphereContact(Vector3 centre, float radius, float reach, Vector3 hint, out Vector3 normal, out float separation, out Vector3 point)
    {
        EnsureFrame();
        if (!_degenerate) return Contact(centre, radius, reach, hint, out normal, out separation, out point);
        normal = default;
        separation = 0f;
        point = default;
        return false;
    }

    // A body's probes meet the same box one after another: the frame is looked at once for them all.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override int SphereContacts(ReadOnlySpan<Vector4> probes, float reach, Vector3 hint, Span<ProbeHit> hits)
    {
        EnsureFrame();
        if (_degenerate) return 0;
        var n = 0;
        var lo = BoundsMin;
        var hi = BoundsMax;
        for (var i = 0; i < probes.Length; i++)
        {
            var p = probes[i];
            // Most probes are clear of the box's bounds by more than their reach, which rounding cannot
            // undo: no contact, without the turns into the box's frame and back.
            var gap = p.W + reach + FarMargin;
            if (p.X < lo.X - gap || p.X > hi.X + gap || p.Y < lo.Y - gap || p.Y > hi.Y + gap || p.Z < lo.Z - gap || p.Z > hi.Z + gap) continue;
            if (!Contact(new Vector3(p.X, p.Y, p.Z), p.W, reach, hint, out var normal, out var separation, out _)) continue;
            hits[n++] = new ProbeHit(i, normal, separation);
        }
        return n;
    }

    /// <summary>Far more than the rounding of a contact's distance anywhere in a level.</summary>
    private const float FarMargin = 0.05f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Contact(Vector3 centre, float radius, float reach, Vector3 hint, out Vector3 normal, out float separation, out Vector3 point)
    {
        normal = default;
        separation = 0f;
        point = default;
        var local = Vector3.Transform(centre, _inv) - Center;
        var half = _half;
        var clamped = Vector3.Clamp(local, -half, half);
        if (clamped != local)
        {
            point = Vector3.Transform(clamped + Center, _m);
            var offset = centre - point;
            var dist = offset.Length();
            separation = dist - radius;
            if (separation > reach) return false;
            normal = dist > 1e-7f ? offset / dist : Vector3.UnitY;
            return true;
        }
        // Inside: out through the face the hint lies beyond most (or is nearest to), in world units, so
        // every point of one body leaves the same way.
        var h = Vector3.Transform(hint, _inv) - Center;
        var most = float.NegativeInfinity;
        var axis = 1;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var s = _axisScale[i];
            if (s < 1e-9f) continue;
            var beyond = (MathF.Abs(h[i]) - half[i]) * s;
            if (beyond > most) { most = beyond; axis = i; sign = h[i] < 0f ? -1f : 1f; }
        }
        var best = (half[axis] - local[axis] * sign) * _axisScale[axis];
        var n = (axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ) * sign;
        normal = Vector3.Normalize(Vector3.TransformNormal(n, _invTranspose));
        separation = -best - radius;
        point = centre + normal * best;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override int Probes(Span<Vector4> probes)
    {
        var i = 0;
        for (var x = -1; x <= 1; x += 2)
        for (var y = -1; y <= 1; y += 2)
        for (var z = -1; z <= 1; z += 2)
        {
            var p = _worldCentre + _ax * x + _ay * y + _az * z;
            probes[i++] = new Vector4(p, 0f);
        }
        // The centre with the smallest half size catches a deep overlap that no corner sees.
        var inner = MathF.Min(_ax.Length(), MathF.Min(_ay.Length(), _az.Length()));
        probes[i++] = new Vector4(_worldCentre, inner);
        return i;
    }
}

/// <summary>A sphere around a centre; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _c;
    private float _r;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override float LocalReach => Center.Length() + MathF.Abs(_radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void UpdateShape()
    {
        _c = Transform.TransformPoint(Center);
        _r = MathF.Abs(_radius) * MaxScale;
        BoundsMin = _c - new Vector3(_r);
        BoundsMax = _c + new Vector3(_r);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Shapes.RaySphere(origin, direction, _c, _r, maxDistance, out distance, out normal);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        var r = _r + radius;
        return Vector3.DistanceSquared(_c, centre) <= r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool OverlapsBox(Vector3 centre, Vector3 half, Quaternion rotation) =>
        Vector3.DistanceSquared(Shapes.ClosestOnBox(centre, half, rotation, _c), _c) <= _r * _r;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Vector3 ClosestPointOnShape(Vector3 point)
    {
        var d = point - _c;
        var len = d.Length();
        return len <= _r ? point : _c + d / len * _r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool SphereContact(Vector3 centre, float radius, float reach, Vector3 hint, out Vector3 normal, out float separation, out Vector3 point) =>
        Shapes.SphereSphere(_c, _r, centre, radius, reach, out normal, out separation, out point);

    internal override int Probes(Span<Vector4> probes)
    {
        probes[0] = new Vector4(_c, _r);
        return 1;
    }
}

/// <summary>A capsule along one local axis (0 X, 1 Y, 2 Z); the height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _a, _b;
    private float _r;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    // The caps' ends lie within half the height of the centre, or within the radius when it is the longer.
    internal override float LocalReach => Center.Length() + MathF.Max(MathF.Abs(_height) / 2f, MathF.Abs(_radius));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void UpdateShape()
    {
        var axis = _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var s = Vector3.Abs(Transform.LossyScale);
        var axisScale = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        var radialScale = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        _r = MathF.Abs(_radius) * radialScale;
        // The caps never overlap: a capsule shorter than its width is a sphere.
        var half = MathF.Max(0f, _height * axisScale / 2f - _r);
        var c = Transform.TransformPoint(Center);
        var dir = Vector3.Normalize(Transform.TransformDirection(axis));
        _a = c + dir * half;
        _b = c - dir * half;
        var rv = new Vector3(_r);
        BoundsMin = Vector3.Min(_a, _b) - rv;
        BoundsMax = Vector3.Max(_a, _b) + rv;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Shapes.RayCapsule(origin, direction, _a, _b, _r, maxDistance, out distance, out normal);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        var p = Shapes.ClosestOnSegment(_a, _b, centre);
        var rr = _r + radius;
        return Vector3.DistanceSquared(p, centre) <= rr * rr;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool OverlapsBox(Vector3 centre, Vector3 half, Quaternion rotation) =>
        Shapes.SegmentNearBox(_a, _b, _r, centre, half, rotation);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Vector3 ClosestPointOnShape(Vector3 point)
    {
        var p = Shapes.ClosestOnSegment(_a, _b, point);
        var d = point - p;
        var len = d.Length();
        return len <= _r ? point : p + d / len * _r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool SphereContact(Vector3 centre, float radius, float reach, Vector3 hint, out Vector3 normal, out float separation, out Vector3 point) =>
        Shapes.SphereSphere(Shapes.ClosestOnSegment(_a, _b, centre), _r, centre, radius, reach, out normal, out separation, out point);

    internal override int Probes(Span<Vector4> probes)
    {
        probes[0] = new Vector4(_a, _r);
        probes[1] = new Vector4(_b, _r);
        probes[2] = new Vector4((_a + _b) * 0.5f, _r);
        return 3;
    }
}
