/*
 * Puts the process-wide host, configuration and asset state back to a known start for content
 * tests and points the asset store at the source tree's resource folder, so a test calls Start
 * before it loads any asset.
 */
using ChunkAuthoring;
using ChunkSaveSystem;
using Engine.Hosting;
using Engine.Resources;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>A fresh host over the committed resource folder, with the game's templates and template table registered.</summary>
internal static class ContentSetup
{
    public static string Resources =>
        AuthoringPaths.SourceResources() ?? throw new InvalidOperationException("The source tree's resource folder was not found");

    public static ChunkPrefabConfig Start()
    {
        GameHost.ResetAll();
        // Both resets come before the root and the templates are set, so neither can undo them.
        GlobalSettings.ResetChunkPrefabConfig();
        AssetStore.Root = Resources;
        ContentTemplates.RegisterWithConfig();
        return GlobalSettings.GetChunkPrefabConfig() ?? throw new InvalidOperationException("The chunk template configuration did not load");
    }

    public static string ChunkFile(string name) => Path.Combine(Resources, ChunkNames.Folder, name + ".bytes");

    public static TheoryData<string> ChunkNameData() => new(ChunkNames.All);
}
