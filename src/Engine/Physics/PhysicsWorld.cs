using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>Whether a query finds trigger colliders; the default follows <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// Ray casts and overlap tests over the enabled colliders, behind three bounding-volume trees: one of
/// colliders that stay put, one of those that moved lately, and one of the colliders of free (dynamic,
/// not ragdoll) bodies, which bodies never collide with, so the contact search never walks it. Rigid
/// bodies and ragdolls are stepped on each fixed step, and bodies' contacts are reported to
/// <see cref="ICollisionListener"/> components.
/// </summary>
public static class PhysicsWorld
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2); // everything but "ignore ray cast"

    /// <summary>Fixed steps a moved collider must stay still before it goes back among the still ones.</summary>
    private const int SettleSteps = 25;

    private static readonly AabbTree _still = new(0f);
    private static readonly AabbTree _moving = new(0.2f);
    private static readonly AabbTree _free = new(0.2f);
    private static readonly List<Collider> _stale = new();
    private static readonly List<Collider> _movingList = new();
    private static readonly List<Rigidbody> _bodies = new();
    // The bodies that are no ragdoll's bone, in the same order: the step and the wake-ups pass bones over.
    private static readonly List<Rigidbody> _loose = new();
    private static readonly List<Ragdoll> _ragdolls = new();
    private static readonly ContactSolver _solver = new();
    private static readonly Dictionary<(Collider Self, Collider Other), PairState> _pairs = new();
    private static readonly List<(Collider Self, Collider Other)> _ended = new();
    private static readonly List<Collider> _scratch = new();
    private static Collider? _lastSelf, _lastOther;
    private static PairState? _lastPair;
    private static int _colliderCount;
    private static int _step;
    // The moved colliders are walked only when one is due to settle or one may have left the world since:
    // otherwise a walk would keep every one as it is.
    private static int _nextSettle;
    private static bool _settleDropPending;
    private static bool _hooked;
    private static bool _stepping;
    private static bool _syncing;

    internal sealed class PairState
    {
        public Collider? Other;
        public bool Listed; // still a key of the pairs: a collider's remembered pair is used only while it is
        public bool Touching, Seen;
        public Vector3 Impulse, RelativeVelocity;
        public readonly List<ContactPoint> Points = new();
    }

    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public static bool QueriesHitTriggers { get; set; } = true;

    public static int ColliderCount => _colliderCount;

    // ---- membership ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Add(Collider c)
    {
        if (c.InWorld) return;
        c.InWorld = true;
        _colliderCount++;
        MarkStale(c);
        Hook();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Remove(Collider c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        _colliderCount--;
        _settleDropPending = true;
        if (c.Leaf >= 0)
        {
            TreeOf(c.Tree).Remove(c.Leaf);
            c.Leaf = -1;
            c.Tree = TreeKind.Still;
            if (!c.IsTrigger) WakeAround(c.BoundsMin, c.BoundsMax);
        }
        if (c.ListedBody != null)
        {
            c.ListedBody.Colliders.Remove(c);
            c.ListedBody.MassChanged();
            c.ListedBody = null;
        }
    }

    internal static void MarkStale(Collider c)
    {
        if (c.QueuedStale) return;
        c.QueuedStale = true;
        _stale.Add(c);
    }

    internal static void Add(Rigidbody b)
    {
        if (!_bodies.Contains(b))
        {
            _bodies.Add(b);
            if (b.Ragdoll == null) _loose.Add(b);
        }
        Hook();
    }

    internal static void Remove(Rigidbody b)
    {
        if (_bodies.Remove(b) && b.Ragdoll == null) _loose.Remove(b);
    }

    /// <summary>A body just became a ragdoll's bone: the ragdoll steps it from now on.</summary>
    internal static void JoinedRagdoll(Rigidbody b) => _loose.Remove(b);

    internal static void Add(Ragdoll r)
    {
        if (!_ragdolls.Contains(r)) _ragdolls.Add(r);
        Hook();
    }

    internal static void Remove(Ragdoll r) => _ragdolls.Remove(r);

    private static void Hook()
    {
        if (_hooked) return;
        Hosting.GameHost.PhysicsStep += Step;
        _hooked = true;
    }

    /// <summary>Brings the trees up to date with every collider that was added, moved or changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Sync()
    {
        if (_stale.Count == 0 || _syncing) return;
        _syncing = true;
        try
        {
            SyncStale();
            // A level built collider by collider gets its tree built as a whole once.
            if (_still.InsertsSinceRebuild > 32 && _still.InsertsSinceRebuild * 4 > _still.Count) _still.Rebuild();
        }
        finally { _syncing = false; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SyncStale()
    {
        // Index loop: refreshing a collider can queue no other, but keep it safe against growth.
        for (var i = 0; i < _stale.Count; i++)
        {
            var c = _stale[i];
            c.QueuedStale = false;
            if (!c.InWorld) continue;
            var oldMin = c.BoundsMin;
            var oldMax = c.BoundsMax;
            var known = c.Leaf >= 0;
            c.EnsureFresh();
            if (c.ListedBody != c.Body)
            {
                c.ListedBody?.Colliders.Remove(c);
                c.ListedBody?.MassChanged();
                c.Body?.Colliders.Add(c);
                c.Body?.MassChanged();
                c.ListedBody = c.Body;
            }
            if (!known)
            {
                // New colliders start among the still ones; a level is built before anything queries it.
                c.Leaf = _still.Insert(c, c.BoundsMin, c.BoundsMax);
                c.Tree = TreeKind.Still;
                continue;
            }
            var kind = IsOfFreeBody(c) ? TreeKind.Free : TreeKind.Moving;
            if (c.Tree != kind)
            {
                if (c.Tree == TreeKind.Still)
                {
                    _movingList.Add(c);
                    _nextSettle = Math.Min(_nextSettle, _step + SettleSteps);
                }
                TreeOf(c.Tree).Remove(c.Leaf);
                c.Leaf = TreeOf(kind).Insert(c, c.BoundsMin, c.BoundsMax);
                c.Tree = kind;
            }
            else TreeOf(kind).Update(c.Leaf, c.BoundsMin, c.BoundsMax, (c.BoundsMin + c.BoundsMax - oldMin - oldMax) * 0.5f);
            c.LastMoveStep = _step;
            if (!c.IsTrigger && (c.Body == null || (c.Body.Ragdoll == null && c.Body.IsKinematic))) WakeAround(Vector3.Min(oldMin, c.BoundsMin), Vector3.Max(oldMax, c.BoundsMax));
        }
        _stale.Clear();
    }

    // Colliders that stayed still long enough go back to the tight tree.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Settle()
    {
        if (!_settleDropPending && _step < _nextSettle) return;
        _settleDropPending = false;
        var next = int.MaxValue;
        var kept = 0;
        for (var i = 0; i < _movingList.Count; i++)
        {
            var c = _movingList[i];
            if (!c.InWorld || c.Tree == TreeKind.Still || c.Leaf < 0) continue;
            if (_step - c.LastMoveStep < SettleSteps)
            {
                _movingList[kept++] = c;
                next = Math.Min(next, c.LastMoveStep + SettleSteps);
                continue;
            }
            TreeOf(c.Tree).Remove(c.Leaf);
            c.Leaf = _still.Insert(c, c.BoundsMin, c.BoundsMax);
            c.Tree = TreeKind.Still;
        }
        _movingList.RemoveRange(kept, _movingList.Count - kept);
        _nextSettle = next;
    }

    private static AabbTree TreeOf(TreeKind kind) => kind switch { TreeKind.Moving => _moving, TreeKind.Free => _free, _ => _still };

    // What the contact search passes over anyway: a dynamic body that is no ragdoll's bone.
    private static bool IsOfFreeBody(Collider c) => c.Body is { } b && b.Ragdoll == null && !b.IsKinematic;

    /// <summary>The enabled colliders that belong to the body (on it or below it, with no nearer body).</summary>
    internal static List<Collider> CollidersOf(Rigidbody body)
    {
        Sync();
        return body.Colliders;
    }

    /// <summary>Solid colliders a moving body or ragdoll meets: not triggers, not its own, not on other moving bodies.</summary>
    internal static void CollectSolid(Vector3 min, Vector3 max, List<Collider> into, Rigidbody? ownBody, Ragdoll? ownRagdoll)
    {
        var visitor = new SolidVisitor(into, ownBody, ownRagdoll);
        _still.Overlap(min, max, ref visitor);
        _moving.Overlap(min, max, ref visitor);
    }

    private struct SolidVisitor : IBoxVisitor
    {
        private readonly List<Collider> _into;
        private readonly Rigidbody? _body;
        private readonly Ragdoll? _ragdoll;

        public SolidVisitor(List<Collider> into, Rigidbody? body, Ragdoll? ragdoll)
        {
            _into = into;
            _body = body;
            _ragdoll = ragdoll;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Visit(Collider c)
        {
            if (c.IsTrigger) return true;
            var b = c.Body;
            if (b != null)
            {
                if (b == _body) return true;
                if (b.Ragdoll != null)
                {
                    if (b.Ragdoll == _ragdoll || !b.IsKinematic) return true;
                }
                else if (!b.IsKinematic) return true;
            }
            _into.Add(c);
            return true;
        }
    }

    /// <summary>Wakes sleeping bodies and ragdolls whose shapes reach into the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void WakeAround(Vector3 min, Vector3 max)
    {
        if (_stepping) return; // the step's own moves concern only awake bodies
        min -= new Vector3(0.05f);
        max += new Vector3(0.05f);
        foreach (var b in _loose)
        {
            if (!b.Sleeping || b.Ragdoll != null) continue;
            var (bMin, bMax) = b.ShapeBounds();
            if (AabbTree.Overlaps(min, max, bMin, bMax)) b.WakeUp();
        }
        foreach (var r in _ragdolls)
            if (r.IsSleeping && r.Overlaps(min, max)) r.WakeUp();
    }

    // ---- ray casts ----

    /// <summary>The nearest collider along the ray, within the distance, on the layers of the mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Prepare(origin, direction, ref maxDistance, out var d)) return false;
        var visitor = new NearestVisitor(origin, d, layerMask, Triggers(triggers));
        _still.Raycast(origin, d, ref maxDistance, ref visitor);
        _moving.Raycast(origin, d, ref maxDistance, ref visitor);
        _free.Raycast(origin, d, ref maxDistance, ref visitor);
        if (visitor.Best == null) return false;
        hit = new RaycastHit(visitor.Best, origin + d * visitor.Distance, visitor.Normal, visitor.Distance);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The colliders along the ray into the caller's buffer, nearest first; when more are hit than the
    /// buffer holds, the nearest are kept. Returns how many were written. No allocation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !Prepare(origin, direction, ref maxDistance, out var d)) return 0;
        var visitor = new AllVisitor(origin, d, results, layerMask, Triggers(triggers));
        _still.Raycast(origin, d, ref maxDistance, ref visitor);
        _moving.Raycast(origin, d, ref maxDistance, ref visitor);
        _free.Raycast(origin, d, ref maxDistance, ref visitor);
        return visitor.Count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[Math.Max(16, _colliderCount)];
        var count = RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, count).ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Prepare(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 d)
    {
        d = default;
        if (!Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        if (direction.LengthSquared() < 1e-12f) return false;
        // A unit direction is kept as given, so a cast repeats a collider's own cast bit for bit.
        var len2 = direction.LengthSquared();
        d = MathF.Abs(len2 - 1f) < 1e-6f ? direction : Vector3.Normalize(direction);
        Sync();
        return true;
    }

    private struct NearestVisitor(Vector3 origin, Vector3 direction, int mask, bool triggers) : IRayVisitor
    {
        public Collider? Best;
        public float Distance;
        public Vector3 Normal;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Visit(Collider c, ref float maxDistance)
        {
            if (!Accepts(c, mask, triggers)) return;
            if (!c.RaycastShape(origin, direction, maxDistance, out var dist, out var n)) return;
            if (Best != null && dist >= Distance) return;
            Best = c;
            Distance = dist;
            Normal = n;
            maxDistance = dist;
        }
    }

    private struct AllVisitor(Vector3 origin, Vector3 direction, RaycastHit[] results, int mask, bool triggers) : IRayVisitor
    {
        private readonly RaycastHit[] _results = results;
        public int Count;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Visit(Collider c, ref float maxDistance)
        {
            if (!Accepts(c, mask, triggers)) return;
            if (!c.RaycastShape(origin, direction, maxDistance, out var dist, out var n)) return;
            // Insertion into the sorted buffer; a full buffer drops its farthest and shortens the ray.
            int i;
            if (Count == _results.Length)
            {
                if (dist >= _results[Count - 1].Distance) return;
                i = Count - 1;
            }
            else i = Count++;
            while (i > 0 && _results[i - 1].Distance > dist)
            {
                _results[i] = _results[i - 1];
                i--;
            }
            _results[i] = new RaycastHit(c, origin + direction * dist, n, dist);
            if (Count == _results.Length) maxDistance = _results[Count - 1].Distance;
        }
    }

    // ---- overlaps ----

    /// <summary>Every collider that comes within the radius of the point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _scratch.Clear();
        var visitor = new SphereVisitor(position, radius, layerMask, Triggers(triggers), null, _scratch);
        RunSphere(position, radius, ref visitor);
        return _scratch.ToArray();
    }

    /// <summary>The colliders within the radius of the point, into the caller's buffer; returns how many. No allocation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0) return 0;
        var visitor = new SphereVisitor(position, radius, layerMask, Triggers(triggers), results, null);
        RunSphere(position, radius, ref visitor);
        return visitor.Count;
    }

    /// <summary>Whether any collider comes within the radius of the point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var visitor = new SphereVisitor(position, radius, layerMask, Triggers(triggers), Array.Empty<Collider>(), null) { StopAtFirst = true };
        RunSphere(position, radius, ref visitor);
        return visitor.Count > 0 || visitor.Found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RunSphere(Vector3 position, float radius, ref SphereVisitor visitor)
    {
        if (!Rigidbody.IsFinite(position) || !float.IsFinite(radius) || radius < 0f) return;
        Sync();
        var r = new Vector3(radius);
        _still.Overlap(position - r, position + r, ref visitor);
        if (!visitor.Done) _moving.Overlap(position - r, position + r, ref visitor);
        if (!visitor.Done) _free.Overlap(position - r, position + r, ref visitor);
    }

    private struct SphereVisitor : IBoxVisitor
    {
        private readonly Vector3 _centre;
        private readonly float _radius;
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly Collider[]? _buffer;
        private readonly List<Collider>? _list;
        public int Count;
        public bool StopAtFirst, Found, Done;

        public SphereVisitor(Vector3 centre, float radius, int mask, bool triggers, Collider[]? buffer, List<Collider>? list)
        {
            _centre = centre;
            _radius = radius;
            _mask = mask;
            _triggers = triggers;
            _buffer = buffer;
            _list = list;
            Count = 0;
            StopAtFirst = Found = Done = false;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Visit(Collider c)
        {
            if (!Accepts(c, _mask, _triggers) || !c.OverlapsSphere(_centre, _radius)) return true;
            Found = true;
            if (StopAtFirst) { Done = true; return false; }
            return Collect(c, _list, _buffer, ref Count, ref Done);
        }
    }

    /// <summary>Every collider that meets an axis-aligned box.</summary>
    public static Collider[] OverlapBox(Vector3 centre, Vector3 halfExtents, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(centre, halfExtents, Quaternion.Identity, layerMask, triggers);

    /// <summary>Every collider that meets a box turned by the rotation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Collider[] OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _scratch.Clear();
        var visitor = new BoxVisitor(layerMask, Triggers(triggers), null, _scratch);
        RunBox(centre, halfExtents, orientation, ref visitor);
        return _scratch.ToArray();
    }

    /// <summary>The colliders that meet a turned box, into the caller's buffer; returns how many. No allocation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int OverlapBoxNonAlloc(Vector3 centre, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var visitor = new BoxVisitor(layerMask, Triggers(triggers), results, null);
        RunBox(centre, halfExtents, orientation, ref visitor);
        return visitor.Count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RunBox(Vector3 centre, Vector3 halfExtents, Quaternion orientation, ref BoxVisitor visitor)
    {
        if (!Rigidbody.IsFinite(centre) || !Rigidbody.IsFinite(halfExtents)) return;
        if (visitor.Capacity == 0) return;
        Sync();
        var half = Vector3.Abs(halfExtents);
        var rotation = orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        var e = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rotation)) + Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rotation)) +
                Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rotation));
        visitor.Centre = centre;
        visitor.Half = half;
        visitor.Rotation = rotation;
        _still.Overlap(centre - e, centre + e, ref visitor);
        if (!visitor.Done) _moving.Overlap(centre - e, centre + e, ref visitor);
        if (!visitor.Done) _free.Overlap(centre - e, centre + e, ref visitor);
    }

    private struct BoxVisitor : IBoxVisitor
    {
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly Collider[]? _buffer;
        private readonly List<Collider>? _list;
        public Vector3 Centre, Half;
        public Quaternion Rotation;
        public int Count;
        public bool Done;

        public BoxVisitor(int mask, bool triggers, Collider[]? buffer, List<Collider>? list)
        {
            _mask = mask;
            _triggers = triggers;
            _buffer = buffer;
            _list = list;
            Centre = Half = default;
            Rotation = Quaternion.Identity;
            Count = 0;
            Done = false;
        }

        public readonly int Capacity => _list != null ? int.MaxValue : _buffer!.Length;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Visit(Collider c)
        {
            if (!Accepts(c, _mask, _triggers) || !c.OverlapsBox(Centre, Half, Rotation)) return true;
            return Collect(c, _list, _buffer, ref Count, ref Done);
        }
    }

    // An overlap's hit goes into the list, or into the caller's buffer until it is full, which ends the walk.
    private static bool Collect(Collider c, List<Collider>? list, Collider[]? buffer, ref int count, ref bool done)
    {
        if (list != null) { list.Add(c); return true; }
        buffer![count++] = c;
        if (count < buffer.Length) return true;
        done = true;
        return false;
    }

    private static bool Triggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.Layer)) != 0 && (triggers || !c.IsTrigger);

    // ---- the step ----

    // The step and its hot paths are compiled fully optimised on first use: a run loads level after
    // level, and the quick first tier each would start in lasts through much of it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Step(float dt)
    {
        _step++;
        Sync();
        _stepping = true;
        try
        {
            foreach (var b in _loose)
                if (b.Ragdoll == null && b.IsKinematic) b.TrackKinematic(dt);
            // A body's own callbacks may add or remove bodies: step a copy.
            var count = _loose.Count;
            var bodies = System.Buffers.ArrayPool<Rigidbody>.Shared.Rent(count);
            _loose.CopyTo(bodies);
            for (var i = 0; i < count; i++)
            {
                var b = bodies[i];
                if (b.Ragdoll != null || b.IsKinematic || !b.IsActiveAndEnabled) continue;
                b.Step(dt, _solver);
            }
            Array.Clear(bodies, 0, count);
            System.Buffers.ArrayPool<Rigidbody>.Shared.Return(bodies);

            for (var i = 0; i < _ragdolls.Count; i++) _ragdolls[i].Step(dt);
        }
        finally { _stepping = false; }
        DispatchContacts();
        Settle();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void ReportContact(Collider self, Collider other, Vector3 point, Vector3 normal, float separation, Vector3 impulse, Vector3 relativeVelocity)
    {
        // A body's points on one collider come one after another: the pair is looked up once for them.
        // A collider mostly touches what it touched the step before: its last pair is tried before the table.
        PairState? pair;
        if (self == _lastSelf && other == _lastOther) pair = _lastPair!;
        else if (self.LastPair is { Listed: true } known && known.Other == other) pair = known;
        else if (!_pairs.TryGetValue((self, other), out pair))
        {
            pair = new PairState { Other = other, Listed = true };
            _pairs[(self, other)] = pair;
        }
        self.LastPair = pair;
        _lastSelf = self;
        _lastOther = other;
        _lastPair = pair;
        if (!pair.Seen)
        {
            pair.Seen = true;
            pair.Impulse = Vector3.Zero;
            pair.RelativeVelocity = relativeVelocity;
            pair.Points.Clear();
        }
        pair.Impulse += impulse;
        pair.Points.Add(new ContactPoint(point, normal, separation, self, other));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DispatchContacts()
    {
        ForgetLastPair();
        if (_pairs.Count == 0) return;
        _ended.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Seen)
            {
                var entering = !pair.Touching;
                pair.Touching = true;
                pair.Seen = false;
                Send(key.Self, key.Other, pair, entering ? 0 : 1);
            }
            else if (key.Self.Body is { } body && body.IsSleeping() && key.Self.InWorld && key.Other.InWorld)
            {
                // A sleeping body still rests where it lay: no news, and no end either.
            }
            else
            {
                _ended.Add(key);
            }
        }
        foreach (var key in _ended)
        {
            _pairs.Remove(key, out var pair);
            pair!.Listed = false;
            Send(key.Self, key.Other, pair, 2);
        }
    }

    private static void ForgetLastPair()
    {
        _lastSelf = _lastOther = null;
        _lastPair = null;
    }

    // kind: 0 enter, 1 stay, 2 exit. The body's side sees normals towards itself; the other side the reverse.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Send(Collider self, Collider other, PairState pair, int kind)
    {
        var selfObj = self.SceneObject;
        var selfBody = self.Body?.SceneObject;
        var otherObj = other.SceneObject;
        var otherBody = other.Body?.SceneObject;
        var selfListens = HasListener(selfObj) || (selfBody != null && selfBody != selfObj && HasListener(selfBody));
        var otherListens = HasListener(otherObj) || (otherBody != null && otherBody != otherObj && HasListener(otherBody));
        if (!selfListens && !otherListens) return;
        var points = pair.Points.ToArray();
        if (selfListens)
        {
            var c = new Collision(self, other, pair.Impulse, -pair.RelativeVelocity, points);
            Deliver(selfObj, c, kind);
            if (selfBody != null && selfBody != selfObj) Deliver(selfBody, c, kind);
        }
        if (otherListens)
        {
            var flipped = new ContactPoint[points.Length];
            for (var i = 0; i < points.Length; i++)
                flipped[i] = new ContactPoint(points[i].Point, -points[i].Normal, points[i].Separation, other, self);
            var c = new Collision(other, self, -pair.Impulse, pair.RelativeVelocity, flipped);
            Deliver(otherObj, c, kind);
            if (otherBody != null && otherBody != otherObj) Deliver(otherBody, c, kind);
        }
    }

    private static bool HasListener(SceneObject obj)
    {
        // By index: a foreach through the read-only list would box its enumerator on every pair of every step.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ICollisionListener && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void Deliver(SceneObject obj, Collision collision, int kind)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ICollisionListener listener || !components[i].IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0: listener.OnCollisionEnter(collision); break;
                    case 1: listener.OnCollisionStay(collision); break;
                    default: listener.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Collision callback of {components[i].GetType().Name} on {obj.Name}");
            }
        }
    }

    internal static void Reset()
    {
        _still.Clear();
        _moving.Clear();
        _free.Clear();
        _stale.Clear();
        _movingList.Clear();
        _bodies.Clear();
        _loose.Clear();
        _ragdolls.Clear();
        foreach (var pair in _pairs.Values) pair.Listed = false;
        _pairs.Clear();
        ForgetLastPair();
        _scratch.Clear();
        _colliderCount = 0;
        _step = 0;
        _nextSettle = 0;
        _settleDropPending = false;
        _hooked = false;
        _stepping = false;
        _syncing = false;
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
    }
}
