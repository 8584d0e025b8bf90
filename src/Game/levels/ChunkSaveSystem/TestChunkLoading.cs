using Engine.Resources;
using Engine.Scene;
using Game.Configs.PatternConfigs;

namespace ChunkSaveSystem;

/// <summary>A developer aid: builds one chunk under its own object when it starts.</summary>
public sealed class TestChunkLoading : Component
{
    public TextAssetLink _chunkLink = new();

    /// <summary>The chunk's root once built; null before or when the build failed.</summary>
    public SceneObject? Built { get; private set; }

    protected internal override void Start()
    {
        GlobalSettings.SetChunkPrefabConfig(AssetStore.LoadJson<ChunkPrefabConfig>(ChunkPrefabConfig.AssetPath));
        Built = ChunkEditor.InstantiateChunk(_chunkLink.Load(), Transform);
    }
}
