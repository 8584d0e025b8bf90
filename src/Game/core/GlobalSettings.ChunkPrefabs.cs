using ChunkSaveSystem;
using Engine;

public static partial class GlobalSettings
{
    private static ChunkPrefabConfig? chunkPrefabConfig;

    /// <summary>Registers the chunk template table that the chunk loader builds templated objects from.</summary>
    public static void SetChunkPrefabConfig(ChunkPrefabConfig? config)
    {
        // A missing asset is reported here, where it is found, rather than at the first chunk that needs it.
        if (config == null)
        {
            Log.Error($"GlobalSettings: the chunk template configuration \"{ChunkPrefabConfig.AssetPath}\" is missing");
            return;
        }
        chunkPrefabConfig = config;
    }

    /// <summary>The registered chunk template table; null before registration.</summary>
    public static ChunkPrefabConfig? GetChunkPrefabConfig() => chunkPrefabConfig;

    internal static void ResetChunkPrefabConfig() => chunkPrefabConfig = null;
}
