using System.Text.Json.Serialization;

namespace ChunkSaveSystem;

/// <summary>The chunk templates by id: each entry names the template path that objects with that id are built from.</summary>
public sealed class ChunkPrefabConfig
{
    /// <summary>Where the configuration asset lives in the resources.</summary>
    public const string AssetPath = "Configs/ChunkPrefabConfig";

    [JsonInclude]
    [JsonPropertyName("_prefabs")]
    private ChunkPrefabObject[] _prefabs = Array.Empty<ChunkPrefabObject>();

    public ChunkPrefabConfig() { }

    public ChunkPrefabConfig(params ChunkPrefabObject[] prefabs) => _prefabs = prefabs;

    // A damaged asset may hold "_prefabs": null; it reads as no entries.
    public ChunkPrefabObject[] Prefabs => _prefabs ?? [];

    /// <summary>The template of the first entry with the id; false when no entry has it.</summary>
    public bool TryGetPrefab(ushort id, out string prefab)
    {
        foreach (var entry in Prefabs)
        {
            if (entry == null || entry.Id != id) continue;
            prefab = entry.Prefab ?? "";
            return true;
        }
        prefab = "";
        return false;
    }

    /// <summary>The id of the first entry that names the template; 0 when none does (authoring).</summary>
    public ushort GetPrefabId(string prefab)
    {
        foreach (var entry in Prefabs)
            if (entry != null && string.Equals(entry.Prefab, prefab, StringComparison.Ordinal)) return entry.Id;
        return 0;
    }

    public sealed class ChunkPrefabObject
    {
        public ushort Id { get; set; }

        /// <summary>The template's path in the template registry.</summary>
        public string Prefab { get; set; } = "";
    }
}
