using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game;
using Game.ChunkElements;
using Game.Content;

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

    /// <summary>A standing, armed window pane of the size and glass a level uses, ready to be shot.</summary>
    public static GlassDestroyer Pane(int index, Vector3 position)
    {
        var pane = new SceneObject("Pane" + index) { Layer = Layers.Soft };
        pane.Transform.Position = position;
        var glass = BreakableContent.MakeGlass(pane, new Vector2(2f, 2.4f), 0.05f, new Color(0.6f, 0.8f, 0.9f, 0.5f));
        glass.SetActive(true);
        return glass;
    }
}
