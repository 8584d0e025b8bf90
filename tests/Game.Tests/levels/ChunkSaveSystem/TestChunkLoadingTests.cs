/*
 * Checks that TestChunkLoading builds its linked chunk during a host step, under its own object,
 * with an enemy in it and the chunk prefab config loaded.
 */
using ChunkSaveSystem;
using Engine.Scene;
using Game.Configs.PatternConfigs;
using Game.Content;

namespace Game.Tests.Levels.ChunkSaveSystem;

[Collection(HostCollection.Name)]
public sealed class TestChunkLoadingTests
{
    [Fact]
    public void The_developer_aid_builds_its_chunk_under_itself_when_it_starts()
    {
        var (host, _) = TestHost.Create();
        // The config is static, so it is cleared here to prove that the run loads it, and again at
        // the end so that no later test sees it.
        GlobalSettings.ResetChunkPrefabConfig();
        ContentTemplates.RegisterAll();
        var holder = new SceneObject("Holder");
        var aid = holder.AddComponent<TestChunkLoading>();
        aid._chunkLink = new TextAssetLink(ChunkNames.ProjectPath(ChunkNames.Middles[0]));

        host.Step(1f / 60f);

        Assert.NotNull(aid.Built);
        Assert.Same(holder.Transform, aid.Built!.Transform.Parent);
        Assert.NotNull(GlobalSettings.GetChunkPrefabConfig());
        Assert.NotNull(aid.Built.GetComponentInChildren<Game.Ragdoll.Enemy>());
        GlobalSettings.ResetChunkPrefabConfig();
    }
}
