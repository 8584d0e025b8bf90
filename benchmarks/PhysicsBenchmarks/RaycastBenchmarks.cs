using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Engine.Scene;

namespace PhysicsBenchmarks;

/// <summary>Nearest-hit ray casts into a built tower, every collider counting: through the trees against a loop over them all.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    public const int RayCount = 4096;
    private const float Reach = 60f;

    private Ray[] _rays = Array.Empty<Ray>();
    private Collider[] _colliders = Array.Empty<Collider>();

    [GlobalSetup]
    public void Setup()
    {
        var height = TowerLevel.Build();
        _colliders = TowerLevel.Colliders();
        _rays = TowerLevel.Rays(RayCount, height, seed: 7);
        // Both ways must find the same thing, or the comparison means nothing.
        if (Broadphase() != BruteForce()) throw new InvalidOperationException("The broadphase and the loop disagree");
    }

    public int ColliderCount => _colliders.Length;

    [Benchmark(OperationsPerInvoke = RayCount)]
    public int Broadphase()
    {
        var hits = 0;
        foreach (var ray in _rays)
            if (PhysicsWorld.Raycast(ray, out _, Reach, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide)) hits++;
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RayCount)]
    public int BruteForce()
    {
        var hits = 0;
        foreach (var ray in _rays)
        {
            var best = Reach;
            var found = false;
            foreach (var c in _colliders)
            {
                if (!c.Raycast(ray, out var hit, best)) continue;
                best = hit.Distance;
                found = true;
            }
            if (found) hits++;
        }
        return hits;
    }
}
