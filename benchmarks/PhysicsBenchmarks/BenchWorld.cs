using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;
using Game;

namespace PhysicsBenchmarks;

internal static class BenchWorld
{
    /// <summary>A quiet headless host with one hard floor slab, the ground the physics benchmarks drop things on.</summary>
    public static GameHost HostWithFloor(Vector3 floorCentre, Vector3 floorSize)
    {
        GameHost.ResetAll();
        Log.Sink = null;
        var host = new GameHost(new HeadlessPlatform(Engine.Timing.Time.DefaultFixedDeltaTime));
        var floor = new SceneObject("Floor") { Layer = Layers.Hard };
        floor.Transform.Position = floorCentre;
        floor.AddComponent<BoxCollider>().Size = floorSize;
        return host;
    }
}
