using System.Numerics;
using ChunkSaveSystem;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Content;

namespace PhysicsBenchmarks;

/// <summary>A tower level built through the game's chunk loader: an entrance, six floors, a hostage floor and a roof.</summary>
public static class TowerLevel
{
    public static readonly string[] Chunks =
        new[] { ChunkNames.Entrances[0] }.Concat(ChunkNames.Middles).Append(ChunkNames.Hostage[0]).Append(ChunkNames.TowerRoofs[0]).ToArray();

    /// <summary>Builds the level in a fresh host and returns its height.</summary>
    public static float Build()
    {
        GameHost.ResetAll();
        Log.Sink = null;
        ContentTemplates.RegisterWithConfig();
        var platform = new SceneObject("Platform").Transform;
        var height = 0f;
        foreach (var name in Chunks)
        {
            var asset = TextAsset.Load($"{ChunkNames.Folder}/{name}") ?? throw new InvalidOperationException($"The chunk {name} is missing");
            var chunk = ChunkEditor.InstantiateChunk(asset, platform) ?? throw new InvalidOperationException($"{name} did not build");
            chunk.Transform.Position = new Vector3(chunk.Transform.Position.X, height, chunk.Transform.Position.Z);
            var top = chunk.GetComponentsInChildren<MeshRenderer>().Select(r => r.Bounds.Max.Y).DefaultIfEmpty(height).Max();
            height = MathF.Max(height + ContentTemplates.FloorHeight, top);
        }
        return height;
    }

    /// <summary>Every enabled collider of the scene, the set a loop without a broadphase would test.</summary>
    public static Collider[] Colliders() =>
        SceneManager.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Collider>()).Where(c => c.IsActiveAndEnabled).ToArray();

    /// <summary>Taps from the helicopter's ring around the tower into its floors.</summary>
    public static Ray[] Rays(int count, float height, int seed)
    {
        GameRandom.SetSeed(seed);
        var rays = new Ray[count];
        for (var i = 0; i < count; i++)
        {
            var angle = GameRandom.Range(0f, MathF.Tau);
            var y = GameRandom.Range(0f, height);
            var origin = new Vector3(MathF.Cos(angle) * 18f, y + GameRandom.Range(0f, 4f), MathF.Sin(angle) * 18f);
            var target = new Vector3(GameRandom.Range(-7f, 7f), y, GameRandom.Range(-7f, 7f));
            rays[i] = new Ray(origin, target - origin);
        }
        return rays;
    }
}
