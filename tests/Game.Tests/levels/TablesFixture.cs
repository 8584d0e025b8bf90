using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Resources;
using Game.Configs;
using OrvaneKit;
using OrvaneKit.Native;

namespace Game.Tests.Levels;

/// <summary>
/// Saved values in a temporary folder, a kit whose native side records the analytics events, a
/// server record the test can change, and the level tables forgotten before and after.
/// </summary>
public abstract class TablesFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tables-" + Guid.NewGuid().ToString("N"));
    private readonly string _root = AssetStore.Root;
    private readonly Services.FakeNative _native = new();

    protected TablesFixture()
    {
        Log.Sink = null;
        DataFolder.Override(_dir);
        PreferencesStore.Reset();
        Var.Reset();
        MainThread.Reset();
        ZQManager.Reset();
        RemoteConfigWrapper.Reset();
        ZQManager.Install(_native);
        GameRandom.SetSeed(77);
        ResetTables();
        Serve();
    }

    /// <summary>The server record; call <see cref="Serve"/> after changing it.</summary>
    protected OrvaneGameConfig Remote { get; } = new();

    /// <summary>Hands the record to the kit, as an update from the server.</summary>
    protected void Serve() =>
        ZQManager.Instance.OnRemoteConfigReceived(JsonSerializer.Serialize(new RemoteConfig { game_settings = Remote }, ZQManager.JsonOptions));

    /// <summary>The configuration-error events sent so far, as (extra1, extra2).</summary>
    protected List<(string Kind, string Detail)> ConfigErrors()
    {
        MainThread.RunPending();
        return _native.Calls
            .Where(c => c.Method == "trackEvent" && (string?)c["name"] == "tarvo_exception_custom")
            .Select(c => ((string)c["extra1"]!, (string)c["extra2"]!))
            .ToList();
    }

    /// <summary>Resource files of a temporary folder in place of the game's own.</summary>
    protected void UseResources(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(_dir, "res-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        AssetStore.Root = root;
    }

    public void Dispose()
    {
        ResetTables();
        ZQManager.Reset();
        RemoteConfigWrapper.Reset();
        MainThread.Reset();
        PreferencesStore.Reset();
        Var.Reset();
        AssetStore.Root = _root;
        DataFolder.Override(null);
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private static void ResetTables()
    {
        BonusLevelsConfig.Reset();
        DifficultyConfig.Reset();
        EventLevelsConfig.Reset();
        OverriddenLevelsConfig.Reset();
        WeaponCostConfigs.Reset();
        SceneLinks.Clear();
        GlobalSettings.ResetWorlds();
        GlobalSettings.ResetSelection();
    }

}
