/*
 * Checks that ChunkPrefabConfig finds a prefab by id and an id by prefab, whether its entries come
 * from the constructor or from JSON.
 */
using System.Text.Json;
using ChunkSaveSystem;
using Engine.Resources;

namespace Game.Tests.Levels.ChunkSaveSystem;

public class ChunkPrefabConfigTests
{
    private static ChunkPrefabConfig.ChunkPrefabObject Entry(ushort id, string prefab) => new() { Id = id, Prefab = prefab };

    [Fact]
    public void Lookups_take_the_first_matching_entry()
    {
        // Id 3 and Templates/Barrel each occur twice, so the lookups must stop at Guard and at id
        // 5.
        var config = new ChunkPrefabConfig(Entry(3, "Templates/Guard"), Entry(5, "Templates/Barrel"), Entry(3, "Templates/Other"),
            Entry(8, "Templates/Barrel"));

        Assert.True(config.TryGetPrefab(3, out var prefab));
        Assert.Equal("Templates/Guard", prefab);
        Assert.False(config.TryGetPrefab(4, out _));
        Assert.Equal((ushort)5, config.GetPrefabId("Templates/Barrel"));
        Assert.Equal((ushort)0, config.GetPrefabId("Templates/Unknown"));
    }

    [Fact]
    public void The_asset_reads_its_entries_from_json()
    {
        // The null entry still counts towards the length of 3, and the lookup of 65535, the
        // largest ushort, has to pass over it.
        const string json = """{ "_prefabs": [ { "Id": 12, "Prefab": "Templates/Guard" }, null, { "Id": 65535, "Prefab": "Templates/Glass" } ] }""";

        var config = JsonSerializer.Deserialize<ChunkPrefabConfig>(json, AssetStore.JsonOptions)!;

        Assert.Equal(3, config.Prefabs.Length);
        Assert.True(config.TryGetPrefab(65535, out var glass));
        Assert.Equal("Templates/Glass", glass);
        Assert.Equal((ushort)12, config.GetPrefabId("Templates/Guard"));
    }
}
