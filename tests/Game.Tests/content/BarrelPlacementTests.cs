/*
 * Builds every chunk that contains barrels and sets off one barrel at a time, expecting at least
 * one enemy dead. xUnit asks ChunksWithBarrels for its names before it constructs the class, so
 * both that method and the constructor call ContentSetup.Start.
 */
using System.Numerics;
using ChunkSaveSystem;
using Engine.Resources;
using Engine.Scene;
using Game.Content;
using Game.Ragdoll;

namespace Game.Tests.Content;

/// <summary>Every shipped barrel is worth a shot: set off where its chunk puts it, it kills enemies of its floor.</summary>
[Collection(HostCollection.Name)]
public sealed class BarrelPlacementTests : IDisposable
{
    public BarrelPlacementTests() => ContentSetup.Start();

    public void Dispose() => GlobalSettings.ResetChunkPrefabConfig();

    public static TheoryData<string> ChunksWithBarrels()
    {
        ContentSetup.Start();
        var data = new TheoryData<string>();
        foreach (var name in ChunkNames.All)
            if (Read(name).Explosives.Count > 0) data.Add(name);
        return data;
    }

    private static ChunkFile Read(string name) => ChunkReader.Read(name, File.ReadAllBytes(ContentSetup.ChunkFile(name))).Chunk!;

    /// <summary>
    /// The chunk is rebuilt for each barrel, so three barrels mean three fresh builds and no kill
    /// carries over from an earlier blast.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChunksWithBarrels))]
    public void Each_barrel_set_off_alone_kills_an_enemy_of_its_floor(string name)
    {
        var count = Read(name).Explosives.Count;
        for (var i = 0; i < count; i++)
        {
            var platform = new SceneObject("Platform");
            var root = ChunkEditor.InstantiateChunk(TextAsset.Load($"{ChunkNames.Folder}/{name}"), platform.Transform)!;
            var chunk = root.GetComponent<PatternController>() ?? root.AddComponent<PatternController>();
            // One floor band over the whole chunk, as the level's floor limits would give it.
            chunk.ySize = MathF.Max(chunk.ySize, 3f);
            var enemies = root.GetComponentsInChildren<Enemy>(true);
            foreach (var ragdoll in root.GetComponentsInChildren<KillableRagdoll>(true)) ragdoll.Activate();
            var barrel = root.GetComponentsInChildren<Explosive>(true)[i];
            // The manager gets just this chunk, and the kill is checked with no step in between,
            // so it must happen within the call.
            new ExplosionManager(null, new[] { chunk }).ExplodeExplosive(barrel, false);
            Assert.True(enemies.Any(e => e.IsKilled), $"{name}: the barrel at {barrel.Transform.LocalPosition} kills nobody");
            // Removed at once, so the next build does not share the scene with this one's figures
            // and colliders.
            SceneObject.DestroyImmediate(platform);
        }
    }
}
