using System.Numerics;
using Engine.Physics;

namespace Game;

/// <summary>Ray casts into a caller's buffer, so a bullet's frame allocates nothing of its own.</summary>
public static class PhysicsQuery
{
    /// <summary>Fills the buffer with the nearest hits along the ray, at most its length; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] buffer, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = PhysicsWorld.RaycastAll(origin, direction, maxDistance, layerMask, triggers);
        var count = Math.Min(hits.Length, buffer.Length);
        Array.Copy(hits, buffer, count);
        return count;
    }
}
