/*
 * Runs the loading scene frame by frame in a sandboxed host and checks when, and whether, it asks
 * for the gameplay scene. A loading test first prepares resources, store and kit, then Open builds
 * the scene with its controller, and RunUntilSwitch steps frames until the scene loader becomes
 * active or the time is up. The controller's store, its failure event and the game's settings are
 * static, so what a test sets is undone afterwards. A second, smaller class checks that clearing
 * resources drops cached file bytes but keeps catalogues already in use.
 */
using Engine;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Game.Loading;
using Game.Tests.Services;

namespace Game.Tests.Core.Loading;

/// <summary>The first scene: the configuration assets, the 2 s bar, the kit and consent gates, the store's 5 s, the switch.</summary>
[Collection(HostCollection.Name)]
public sealed class LoadingControllerTests : IDisposable
{
    private readonly KitSandbox _kit = new();
    /// <summary>
    /// Raised by the scene builder registered in the constructor, so it counts scenes really built,
    /// where SceneLoader.IsActive only tells that a switch is under way.
    /// </summary>
    private int _gameplayBuilds;
    private float _openedAt;

    public LoadingControllerTests()
    {
        // The reset comes before the registration, so that it cannot take this test's scene
        // builder with it.
        Game.GameStatics.ResetAll();
        SceneManager.Register(LoadingController.NextScene, _ => _gameplayBuilds++);
    }

    public void Dispose()
    {
        // Store is static: a SlowStore left here would still be set when the next test opens the
        // scene.
        LoadingController.Store = null;
        _kit.Dispose();
        Game.GameStatics.ResetAll();
    }

    private LoadingController Open(SceneObject? consent = null)
    {
        var scene = SceneManager.LoadSceneNow("Loading");
        var controller = new SceneObject("Loading", scene).AddComponent<LoadingController>();
        // Assigned after AddComponent but before any frame is stepped, so the gate sees the dialog
        // from the first frame on. Null stands for a scene without a dialog.
        controller.orvane_gdpr_ui = consent;
        _openedAt = Time.TimeSinceStart;
        return controller;
    }

    /// <summary>Steps frames until the switch is requested; the game seconds since the scene opened, or null.</summary>
    private float? RunUntilSwitch(float seconds)
    {
        // The limit counts from the opening of the scene, not from this call. After
        // RunUntilSwitch(4f) has given null, a call with 6f steps only about 2 s more.
        while (Time.TimeSinceStart - _openedAt < seconds)
        {
            _kit.Host.Step(1f / 60f);
            if (SceneLoader.IsActive) return Time.TimeSinceStart - _openedAt;
        }
        return null;
    }

    /// <summary>
    /// A store whose readiness is fixed when it is made: with false it stays unready for the whole
    /// test, so only the controller's own time limit can end the wait. The counters show how often
    /// it was called.
    /// </summary>
    private sealed class SlowStore(bool ready) : ILoadingStore
    {
        public int Setups, Restores;
        public bool Ready = ready;
        public void Setup() => Setups++;
        public bool IsInitialized() => Ready;
        public void TryRestore() => Restores++;
    }

    [Fact]
    public void Loads_that_end_before_the_bar_wait_for_it_and_the_registries_hold_the_assets()
    {
        _kit.StartKit();
        var controller = Open();

        var at = RunUntilSwitch(5f);

        // The slack of 0.04 s in the range below covers two frames of 1/60 s, about 0.033 s.
        Assert.NotNull(at);
        // The bar starts in the scene's first frame and the gate is tested in the frame it completes.
        Assert.InRange(at!.Value, LoadingController.BarSeconds, LoadingController.BarSeconds + 0.04f);
        Assert.Equal(1f, controller.Progress);
        Assert.Equal(6, controller.LoadersCount);
        Assert.NotEmpty(GlobalSettings.GetWorlds());
        Assert.NotNull(GlobalSettings.GetChunkPrefabConfig());
        Assert.False(controller.loading);

        // The request alone builds nothing; these frames let the loader finish. Exactly one build
        // also shows that the controller did not ask again meanwhile.
        _kit.Host.StepFrames(40);
        Assert.Equal(1, _gameplayBuilds);
    }

    [Fact]
    public void Nothing_switches_while_the_kit_has_not_started_or_the_consent_dialog_is_open()
    {
        // Open loads another scene after this object is made, so it goes into the persistent scene
        // to outlive that load.
        var consent = new SceneObject("Consent", SceneManager.PersistentScene);
        Open(consent);

        // The gates are opened one at a time. At 4 s the bar is full but the kit is not started;
        // then the kit runs and only the dialog holds the switch.
        Assert.Null(RunUntilSwitch(4f));
        _kit.StartKit();
        Assert.Null(RunUntilSwitch(6f));

        consent.SetActive(false);
        // One frame is enough, so no further delay follows the closing of the dialog.
        _kit.Host.Step(1f / 60f);
        Assert.True(SceneLoader.IsActive);
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 0f)]
    public void The_store_gets_up_to_five_seconds_and_pending_purchases_are_restored_once(bool ready, float wait)
    {
        var store = new SlowStore(ready);
        LoadingController.Store = store;
        _kit.StartKit();
        Open();

        var at = RunUntilSwitch(12f);

        Assert.NotNull(at);
        // The store's wait is added to the bar and does not run beside it. With a 2 s bar, an
        // unready store switches at about 7 s and a ready one at about 2 s.
        Assert.InRange(at!.Value, LoadingController.BarSeconds + wait - 0.1f, LoadingController.BarSeconds + wait + 0.1f);
        _kit.Host.StepFrames(10);
        // Restoring is tried once even for the store that never became ready.
        Assert.Equal((1, 1), (store.Setups, store.Restores));
    }

    [Fact]
    public void An_optional_asset_that_cannot_load_is_reported_by_name_and_the_game_still_starts()
    {
        // Read before UseResources changes what the store sees, because the real files are copied
        // from here.
        var root = AssetStore.Root;
        _kit.UseResources(
            ("Configs/WorldsConfig.json", File.ReadAllText(Path.Combine(root, "Configs/WorldsConfig.json"))),
            ("Configs/ChunkPrefabConfig.json", File.ReadAllText(Path.Combine(root, "Configs/ChunkPrefabConfig.json"))),
            ("Configs/UiPrefabMapping.json", File.ReadAllText(Path.Combine(root, "Configs/UiPrefabMapping.json"))),
            ("Configs/PoolConfig.json", "{ broken"));
        _kit.StartKit();
        using var log = Log.Capture();
        Open();

        Assert.NotNull(RunUntilSwitch(5f));
        // The two failures differ: PoolConfig is there but cannot be parsed, while HealthConfig is
        // not among the files given at all.
        Assert.Contains(log.Errors, e => e.Contains("Configs/PoolConfig", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("Configs/HealthConfig", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    [InlineData("""{"mapping": []}""")]
    public void Screen_templates_that_cannot_be_read_end_loading_with_one_line_naming_them(string? text)
    {
        var root = AssetStore.Root;
        var files = new List<(string, string)>
        {
            ("Configs/WorldsConfig.json", File.ReadAllText(Path.Combine(root, "Configs/WorldsConfig.json"))),
            ("Configs/ChunkPrefabConfig.json", File.ReadAllText(Path.Combine(root, "Configs/ChunkPrefabConfig.json"))),
        };
        // Null leaves the file out. The other rows supply one that is broken, or valid with an
        // empty mapping, and all three must give the same line.
        if (text != null) files.Add(("Configs/UiPrefabMapping.json", text));
        _kit.UseResources(files.ToArray());
        _kit.StartKit();
        string? failure = null;
        void OnFailed(string line) => failure = line;
        // The event is static, so the handler is a named local function that the finally block can
        // remove again even when an assertion fails.
        LoadingController.LoadingFailed += OnFailed;
        try
        {
            Open();

            Assert.Null(RunUntilSwitch(4f));
            Assert.Equal("Configuration asset Configs/UiPrefabMapping could not be loaded; the game cannot start without it", failure);
        }
        finally
        {
            LoadingController.LoadingFailed -= OnFailed;
        }
    }

    // A template table that reads but holds no entry would leave every level, the built-in one too, unbuilt.
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"_prefabs": []}""")]
    [InlineData("""{"_prefabs": null}""")]
    [InlineData("null")]
    public void A_chunk_template_table_with_no_entry_ends_loading_with_one_line_naming_it(string text)
    {
        var root = AssetStore.Root;
        // UiPrefabMapping is left out too, yet the expected line names ChunkPrefabConfig, so the
        // chunk table's failure is the one that must reach the handler.
        _kit.UseResources(
            ("Configs/WorldsConfig.json", File.ReadAllText(Path.Combine(root, "Configs/WorldsConfig.json"))),
            ("Configs/ChunkPrefabConfig.json", text));
        _kit.StartKit();
        string? failure = null;
        void OnFailed(string line) => failure = line;
        LoadingController.LoadingFailed += OnFailed;
        try
        {
            Open();

            Assert.Null(RunUntilSwitch(4f));
            Assert.Equal("Configuration asset Configs/ChunkPrefabConfig could not be loaded; the game cannot start without it", failure);
        }
        finally
        {
            LoadingController.LoadingFailed -= OnFailed;
        }
    }

    [Fact]
    public void A_required_asset_that_cannot_load_ends_loading_with_one_line_naming_it_instead_of_hanging()
    {
        // A worlds table with no entries is not what gets named here; the absent chunk table is.
        _kit.UseResources(("Configs/WorldsConfig.json", "{\"_infos\": []}"));
        _kit.StartKit();
        string? failure = null;
        void OnFailed(string line) => failure = line;
        LoadingController.LoadingFailed += OnFailed;
        try
        {
            var controller = Open();

            Assert.Null(RunUntilSwitch(4f));
            Assert.False(controller.loading);
            Assert.Equal("Configuration asset Configs/ChunkPrefabConfig could not be loaded; the game cannot start without it", failure);
        }
        finally
        {
            LoadingController.LoadingFailed -= OnFailed;
        }
    }
}

/// <summary>
/// Needs no host, but shares the collection because it touches the same static settings and asset
/// cache; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ResourcesCleanerTests : IDisposable
{
    public ResourcesCleanerTests() => Game.GameStatics.ResetAll();

    public void Dispose() => Game.GameStatics.ResetAll();

    [Fact]
    public void Clearing_drops_the_file_bytes_read_so_far_and_keeps_the_catalogues()
    {
        GlobalSettings.SetWeaponConfig(Game.Configs.WeaponCustomizationConfig.Load());
        GlobalSettings.SetCharactersConfig(Game.Configs.CharacterCustomizationConfig.Load());
        var weapons = GlobalSettings.GetWeaponInfos();
        var bytes = AssetStore.LoadBytes(Game.Configs.WorldsConfig.ResourcePath);

        ResourcesCleaner.Clear();

        // A cached file would come back as the same array. A new array with equal content proves
        // that the bytes were read again.
        Assert.NotSame(bytes, AssetStore.LoadBytes(Game.Configs.WorldsConfig.ResourcePath));
        Assert.Equal(bytes, AssetStore.LoadBytes(Game.Configs.WorldsConfig.ResourcePath));
        Assert.Same(weapons, GlobalSettings.GetWeaponInfos());
        Assert.NotEmpty(weapons);
    }
}
