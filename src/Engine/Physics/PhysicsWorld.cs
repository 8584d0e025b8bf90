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
/// Ray casts and overlap tests over the enabled colliders, behind four bounding-volume trees: one of
/// colliders that stay put, one of those that moved lately, one of figures' moving bones, and one of the
/// colliders of free (dynamic, not ragdoll) bodies, which bodies never collide with, so the contact
/// search never walks it. A figure's bones are brought up to date only when a query may reach them
/// (see <see cref="PoseGroup"/>). Rigid bodies and ragdolls are stepped on each fixed step, and bodies'
/// contacts are reported to <see cref="ICollisionListener"/> components.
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
    private static readonly AabbTree _posedTree = new(0.2f);
    private static readonly List<Collider> _stale = new();
    private static readonly List<Collider> _movingList = new();
    private static readonly List<PoseGroup> _waiting = new();
    private static int _waitingLayers, _waitingLayerStamp, _waitingAdds;
    private static bool _waitingLayersKnown;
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
        c.SceneObject.CollidersInWorld++;
        _colliderCount++;
        MarkStale(c);
        Hook();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Remove(Collider c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        c.SceneObject.CollidersInWorld--;
        _colliderCount--;
        if (c.DeferredIn is { } pose)
        {
            pose.Drop(c);
            if (pose.Pending.Count == 0) Unlist(pose);
        }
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

    internal static void LayerChanged(Collider c)
    {
        if (c.Leaf >= 0) TreeOf(c.Tree).LayersChanged(c.Layer);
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
            var pose = PoseOf(c);
            if (pose != null)
            {
                // A figure's bone waits for a query that comes near it; it counts as moved now, as it would have.
                c.LastMoveStep = _step;
                if (c.DeferredIn == pose) continue;
                if (c.DeferredIn != null) Flush(c.DeferredIn);
                if (c.Tree != TreeKind.Posed)
                {
                    // Among the other figures' bones, where a refresh between two casts leaves the other trees' flat copies as they are.
                    _moving.Remove(c.Leaf);
                    c.Leaf = _posedTree.Insert(c, c.BoundsMin, c.BoundsMax);
                    c.Tree = TreeKind.Posed;
                }
                pose.Add(c);
                if (pose.ListIndex < 0)
                {
                    pose.ListIndex = _waiting.Count;
                    _waiting.Add(pose);
                    _waitingLayersKnown = false;
                }
                continue;
            }
            if (c.DeferredIn != null) Flush(c.DeferredIn);
            SyncOne(c, deferred: false);
        }
        _stale.Clear();
    }

    // The world data and the tree leaf of one moved, added or changed collider.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SyncOne(Collider c, bool deferred)
    {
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
            return;
        }
        var kind = deferred ? TreeKind.Posed : IsOfFreeBody(c) ? TreeKind.Free : TreeKind.Moving;
        if (c.Tree != kind)
        {
            if (c.Tree == TreeKind.Still) _movingList.Add(c);
            TreeOf(c.Tree).Remove(c.Leaf);
            c.Leaf = TreeOf(kind).Insert(c, c.BoundsMin, c.BoundsMax);
            c.Tree = kind;
        }
        else
        {
            // A bone that waited moved by several steps at once: it looks ahead by one step's share.
            var moved = (c.BoundsMin + c.BoundsMax - oldMin - oldMax) * 0.5f;
            if (deferred) moved /= Math.Max(1, _step - c.RefreshStep);
            TreeOf(kind).Update(c.Leaf, c.BoundsMin, c.BoundsMax, moved);
        }
        c.RefreshStep = _step;
        if (deferred) return; // its move was counted when it was queued
        c.LastMoveStep = _step;
        if (!c.IsTrigger && (c.Body == null || (c.Body.Ragdoll == null && c.Body.IsKinematic))) WakeAround(Vector3.Min(oldMin, c.BoundsMin), Vector3.Max(oldMax, c.BoundsMax));
    }

    // The figure whose bone the collider is, when its refresh can wait: a bone already among the moving
    // ones, of the body on its own object, which no refresh would change. Posed or limp, a figure moves
    // its bones every frame, and what bodies meet are other figures' posed bones only.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PoseGroup? PoseOf(Collider c)
    {
        if (c.Leaf < 0 || c.Tree is not (TreeKind.Moving or TreeKind.Posed) || !c.BodyKnown) return null;
        var b = c.Body;
        if (b == null || b.Ragdoll is not { } r || b != c.ListedBody || b.SceneObject != c.SceneObject || !b.IsActiveAndEnabled) return null;
        return r.Pose ??= new PoseGroup(r);
    }

    /// <summary>Refreshes a figure's waiting bones into the trees.</summary>
    private static void Flush(PoseGroup pose)
    {
        var pending = pose.Pending;
        for (var i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.DeferredIn = null;
            if (c.InWorld) SyncOne(c, deferred: true);
        }
        pending.Clear();
        Unlist(pose);
    }

    // Off the list of figures with waiting bones, by moving the last one into its place.
    private static void Unlist(PoseGroup pose)
    {
        var i = pose.ListIndex;
        if (i < 0) return;
        var last = _waiting[^1];
        _waiting[i] = last;
        last.ListIndex = i;
        _waiting.RemoveAt(_waiting.Count - 1);
        pose.ListIndex = -1;
        _waitingLayersKnown = false;
    }

    // The layers of every waiting bone: most casts look for none of them and need not weigh the figures one by one.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int WaitingLayers()
    {
        if (_waitingLayersKnown && _waitingLayerStamp == SceneObject.LayerChanges && _waitingAdds == PoseGroup.Adds) return _waitingLayers;
        var layers = 0;
        foreach (var pose in _waiting) layers |= pose.Layers;
        _waitingLayers = layers;
        _waitingLayerStamp = SceneObject.LayerChanges;
        _waitingAdds = PoseGroup.Adds;
        _waitingLayersKnown = true;
        return layers;
    }

    // Figures whose waiting bones a ray segment may reach, on the mask's layers, are refreshed before it is cast.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReachRay(Vector3 origin, Vector3 direction, float maxDistance, int mask)
    {
        if (_waiting.Count == 0 || (WaitingLayers() & mask) == 0) return;
        var inv = AabbTree.Inverse(direction);
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (i >= _waiting.Count) continue;
            var pose = _waiting[i];
            if ((pose.Layers & mask) == 0) continue;
            if (pose.Bounds(out var min, out var max) && !RayMeets(origin, inv, maxDistance, min, max)) continue;
            Flush(pose);
        }
    }

    // Figures whose waiting bones may lie in the box, on the mask's layers, are refreshed before it is searched.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReachBox(Vector3 boxMin, Vector3 boxMax, int mask)
    {
        if (_waiting.Count == 0 || (WaitingLayers() & mask) == 0) return;
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (i >= _waiting.Count) continue;
            var pose = _waiting[i];
            if ((pose.Layers & mask) == 0) continue;
            if (pose.Bounds(out var min, out var max) && !AabbTree.Overlaps(boxMin, boxMax, min, max)) continue;
            Flush(pose);
        }
    }

    // As ReachBox for what bodies meet: a figure's own bones, and the bones of a figure gone wholly limp, are never among them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ReachSolid(Vector3 boxMin, Vector3 boxMax, Ragdoll? own)
    {
        if (_waiting.Count == 0) return;
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            if (i >= _waiting.Count) continue;
            var pose = _waiting[i];
            if (pose.Ragdoll == own || !pose.Ragdoll.HasKinematicBone) continue;
            if (pose.Bounds(out var min, out var max) && !AabbTree.Overlaps(boxMin, boxMax, min, max)) continue;
            Flush(pose);
        }
    }

    // Whether the segment from the origin, up to the distance, may meet the box; true when it cannot be told.
    private static bool RayMeets(Vector3 origin, Vector3 inv, float maxDistance, Vector3 min, Vector3 max)
    {
        var enter = AabbTree.RaySpan(min, max, origin, inv, maxDistance, out var exit);
        return !(enter > exit);
    }

    // Colliders that stayed still long enough go back to the tight tree.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Settle()
    {
        var kept = 0;
        for (var i = 0; i < _movingList.Count; i++)
        {
            var c = _movingList[i];
            if (!c.InWorld || c.Tree == TreeKind.Still || c.Leaf < 0) continue;
            if (_step - c.LastMoveStep < SettleSteps) { _movingList[kept++] = c; continue; }
            if (c.DeferredIn != null && !SettledAfterWait(c)) { _movingList[kept++] = c; continue; }
            TreeOf(c.Tree).Remove(c.Leaf);
            c.Leaf = _still.Insert(c, c.BoundsMin, c.BoundsMax);
            c.Tree = TreeKind.Still;
        }
        _movingList.RemoveRange(kept, _movingList.Count - kept);
    }

    // A waiting bone that has not moved for a while is refreshed before it settles.
    private static bool SettledAfterWait(Collider c)
    {
        Flush(c.DeferredIn!);
        return c.InWorld && c.Tree != TreeKind.Still && c.Leaf >= 0;
    }

    private static AabbTree TreeOf(TreeKind kind) => kind switch { TreeKind.Moving => _moving, TreeKind.Free => _free, TreeKind.Posed => _posedTree, _ => _still };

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
        ReachSolid(min, max, ownRagdoll);
        var visitor = new SolidVisitor(into, ownBody, ownRagdoll);
        _still.Overlap(min, max, ref visitor);
        _moving.Overlap(min, max, ref visitor);
        _posedTree.Overlap(min, max, ref visitor);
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
            if (c.IsTrigger || c.DeferredIn != null) return true;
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
            if (!b.Sleeping) continue;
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
        ReachRay(origin, d, maxDistance, layerMask);
        var visitor = new NearestVisitor(origin, d, layerMask, Triggers(triggers));
        _still.Raycast(origin, d, ref maxDistance, ref visitor, layerMask);
        _moving.Raycast(origin, d, ref maxDistance, ref visitor, layerMask);
        _posedTree.RaycastNodes(origin, d, ref maxDistance, ref visitor, layerMask);
        _free.Raycast(origin, d, ref maxDistance, ref visitor, layerMask);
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
        ReachRay(origin, d, maxDistance, layerMask);
        var visitor = new AllVisitor(origin, d, results, layerMask, Triggers(triggers));
        _still.Raycast(origin, d, ref maxDistance, ref visitor, layerMask);
        _moving.Raycast(origin, d, ref maxDistance, ref visitor, layerMask);
        _posedTree.RaycastNodes(origin, d, ref maxDistance, ref visitor, layerMask);
        _free.Raycast(origin, d, ref maxDistance, ref visitor, layerMask);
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
            if (!Accepts(c, mask, triggers) || c.DeferredIn != null) return;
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
            if (!Accepts(c, mask, triggers) || c.DeferredIn != null) return;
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
        ReachBox(position - r, position + r, visitor.Mask);
        _still.Overlap(position - r, position + r, ref visitor);
        if (!visitor.Done) _moving.Overlap(position - r, position + r, ref visitor);
        if (!visitor.Done) _posedTree.Overlap(position - r, position + r, ref visitor);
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
        public readonly int Mask => _mask;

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
            if (!Accepts(c, _mask, _triggers) || c.DeferredIn != null || !c.OverlapsSphere(_centre, _radius)) return true;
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
        ReachBox(centre - e, centre + e, visitor.Mask);
        _still.Overlap(centre - e, centre + e, ref visitor);
        if (!visitor.Done) _moving.Overlap(centre - e, centre + e, ref visitor);
        if (!visitor.Done) _posedTree.Overlap(centre - e, centre + e, ref visitor);
        if (!visitor.Done) _free.Overlap(centre - e, centre + e, ref visitor);
    }

    private struct BoxVisitor : IBoxVisitor
    {
        private readonly int _mask;
        private readonly bool _triggers;
        private readonly Collider[]? _buffer;
        private readonly List<Collider>? _list;
        public readonly int Mask => _mask;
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
            if (!Accepts(c, _mask, _triggers) || c.DeferredIn != null || !c.OverlapsBox(Centre, Half, Rotation)) return true;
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
                if (b.IsKinematic) b.TrackKinematic(dt);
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
        _posedTree.Clear();
        _stale.Clear();
        _movingList.Clear();
        foreach (var pose in _waiting) pose.Clear();
        _waiting.Clear();
        _waitingLayersKnown = false;
        _bodies.Clear();
        _loose.Clear();
        _ragdolls.Clear();
        foreach (var pair in _pairs.Values) pair.Listed = false;
        _pairs.Clear();
        ForgetLastPair();
        _scratch.Clear();
        _colliderCount = 0;
        _step = 0;
        _hooked = false;
        _stepping = false;
        _syncing = false;
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
    }
}
