using Engine.Persistence;

namespace Desktop.Tests;

/// <summary>A run started for a world plays that world's levels table, and leaves later runs as they were.</summary>
[Collection(HostCollection.Name)]
public sealed class RunWorldTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-world-" + Guid.NewGuid().ToString("N"));

    public RunWorldTests()
    {
        Game.GameStatics.ResetAll();
        DataFolder.Override(_dir);
        Assert.True(DataFolder.TryPrepare(out _));
        GlobalSettings.SetWorldConfig(Engine.Resources.AssetStore.LoadJson<Game.Configs.WorldsConfig>(Game.Configs.WorldsConfig.ResourcePath));
    }

    public void Dispose()
    {
        Game.GameStatics.ResetAll();
        DataFolder.Override(null);
        Directory.Delete(_dir, recursive: true);
    }

    // The default table's tower floors show a street one side only, so a street world plays its own table.
    [Theory]
    [InlineData("street", null, "street", "StreetLevelsConfig")]
    [InlineData("street", "VandrelLevelsConfig2", "street", "VandrelLevelsConfig2")]
    [InlineData("cottages", null, "cottages", "VandrelLevelsConfig2")]
    [InlineData("default", "StreetLevelsConfig", "default", "StreetLevelsConfig")]
    [InlineData(null, null, "default", "VandrelLevelsConfig2")]
    public void The_run_plays_the_world_asked_for_in_its_table_and_a_later_run_without_it_does_not(
        string? world, string? levelsConfig, string playedWorld, string playedTable)
    {
        Assert.Null(RunWorld.Check(world, levelsConfig));

        RunWorld.Apply(world, levelsConfig);

        Assert.Equal(playedWorld, GlobalSettings.GetCurrentWorld()?.Id);
        Assert.Equal(playedTable, GlobalSettings.LevelConfigPath);

        // The run ends as a window run does; the next one starts without --world or --levels-config.
        PreferencesStore.Save();
        Game.GameStatics.ResetAll();
        DataFolder.Override(_dir);
        GlobalSettings.SetWorldConfig(Engine.Resources.AssetStore.LoadJson<Game.Configs.WorldsConfig>(Game.Configs.WorldsConfig.ResourcePath));

        Assert.False(File.Exists(Path.Combine(_dir, "remote_config.json")));
        Assert.Equal("", RemoteConfigWrapper.ForceWorld);
        Assert.Equal("VandrelLevelsConfig2", GlobalSettings.LevelConfigPath);
        Assert.Equal("default", GlobalSettings.GetCurrentWorld()?.Id);
    }

    [Theory]
    [InlineData("atlantis", null, "Unknown --world 'atlantis'")]
    [InlineData("street", "NoSuchTable", "Unknown --levels-config 'NoSuchTable'")]
    public void A_world_or_table_that_does_not_exist_is_refused_in_one_line(string? world, string? levelsConfig, string reason) =>
        Assert.StartsWith(reason, RunWorld.Check(world, levelsConfig));
}
