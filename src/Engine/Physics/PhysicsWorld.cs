using System.Numerics;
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

/// <summary>Ray casts and overlap tests over the enabled colliders; rigid bodies stepped each fixed step.</summary>
public static class PhysicsWorld
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2); // everything but "ignore ray cast"

    private static readonly List<Collider> _colliders = new();
    private static readonly List<Rigidbody> _bodies = new();
    private static bool _hooked;

    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public static bool QueriesHitTriggers { get; set; } = true;

    public static int ColliderCount => _colliders.Count;

    internal static void Add(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }
    internal static void Remove(Collider c) => _colliders.Remove(c);

    internal static void Add(Rigidbody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
        if (_hooked) return;
        Hosting.GameHost.PhysicsStep += Step;
        _hooked = true;
    }

    internal static void Remove(Rigidbody b) => _bodies.Remove(b);

    /// <summary>The nearest collider along the ray, within the distance, on the layers of the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var d = Vector3.Normalize(direction);
        var best = float.PositiveInfinity;
        var found = false;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!c.Raycast(origin, d, MathF.Min(maxDistance, best), out var dist, out var n) || dist >= best) continue;
            best = dist;
            hit = new RaycastHit(c, origin + d * dist, n, dist);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (direction.LengthSquared() < 1e-12f) return Array.Empty<RaycastHit>();
        var d = Vector3.Normalize(direction);
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, triggers) && c.Raycast(origin, d, maxDistance, out var dist, out var n))
                hits.Add(new RaycastHit(c, origin + d * dist, n, dist));
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>Every collider that comes within the radius of the point.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, triggers) && c.OverlapsSphere(position, radius)) found.Add(c);
        return found.ToArray();
    }

    /// <summary>Whether any collider comes within the radius of the point.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, triggers) && c.OverlapsSphere(position, radius)) return true;
        return false;
    }

    /// <summary>Every collider that meets an axis-aligned box.</summary>
    public static Collider[] OverlapBox(Vector3 centre, Vector3 halfExtents, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(centre, halfExtents, Quaternion.Identity, layerMask, triggers);

    /// <summary>Every collider that meets a box turned by the rotation.</summary>
    public static Collider[] OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var half = Vector3.Abs(halfExtents);
        var rotation = orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        var found = new List<Collider>();
        foreach (var c in _colliders)
            if (Accepts(c, layerMask, triggers) && c.OverlapsBox(centre, half, rotation)) found.Add(c);
        return found.ToArray();
    }

    private static bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if ((layerMask & (1 << c.Layer)) == 0) return false;
        if (!c.IsTrigger) return true;
        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    private static void Step(float dt)
    {
        foreach (var b in _bodies.ToArray()) b.Integrate(dt);
    }

    internal static void Reset()
    {
        _colliders.Clear();
        _bodies.Clear();
        _hooked = false;
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = true;
    }
}
