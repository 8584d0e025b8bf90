/*
 * Checks how the level generators lay a chunk list out on a platform in tower, street and cottage
 * modes, and what they do when chunks are missing or unreadable. The constructor rebuilds the
 * static game state; a test then makes chunks with Slab, hands them to Start, which attempts the
 * first floor, and calls Update by hand for the floors after it. The last entry of a list is its
 * roof and does not count as a floor. Expected heights are the platform's 10 plus the slabs below.
 * Tests that watch LevelGenerated also step the host before reading the result, and Dispose puts
 * static settings back.
 */
using System.Numerics;
using ChunkAuthoring;
using ChunkSaveSystem;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using Game.Configs.PatternConfigs;
using Game.Content;
using Game.Tests.Content;

namespace Game.Tests.Levels;

/// <summary>The generators: one floor a frame, placed for the mode, and what a broken list still builds.</summary>
[Collection(HostCollection.Name)]
public sealed class LevelGeneratorTests : IDisposable
{
    private readonly GameHost _host;
    private readonly ChunkPrefabConfig _config;
    private readonly Transform _platform;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this also runs before each theory row. The
    /// prefab config is reset before the templates are registered, so that the registration lands
    /// in the fresh config.
    /// </summary>
    public LevelGeneratorTests()
    {
        _config = ContentSetup.Start();
        ScratchData.Use();
        Game.GameStatics.ResetAll();
        GlobalSettings.ResetChunkPrefabConfig();
        ContentTemplates.RegisterWithConfig();
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath));
        _host = new GameHost(new HeadlessPlatform(1f / 60f));
        _platform = new SceneObject("Platform").Transform;
        // The base of the expected heights: a first floor stands at 10, and a roof over a single
        // slab of height 5 stands at 15.
        _platform.Position = new Vector3(0f, 10f, 0f);
    }

    /// <summary>
    /// The prefab config and the data folder override are static and would outlive this instance,
    /// so they are put back for whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        GlobalSettings.ResetChunkPrefabConfig();
        Engine.Persistence.DataFolder.Override(null);
    }

    /// <summary>
    /// Hands a generator exactly the chunks a test lists, so the expected layout does not depend on
    /// the real level tables.
    /// </summary>
    private sealed class Fixed(List<TextAsset?> chunks) : PatternsConfig
    {
        /// <summary>
        /// The visitor is ignored, so mode, difficulty and level type cannot change the choice.
        /// ToList gives the caller its own list, and changes to it do not reach the fixture.
        /// </summary>
        public override List<TextAsset?> Accept(GetPrefabsListVisitor visitor) => chunks.ToList();
    }

    // A chunk whose only collider is a slab of the given height resting on its origin.
    private TextAsset Slab(string name, float height)
    {
        var b = new ChunkBuilder(name, _config).RoundBounds();
        // Dividing by the template's thickness makes the slab as tall as asked: a height of twice
        // the thickness gives a vertical scale of 2. The stacking heights the tests expect rest on
        // this.
        b.Place(ContentTemplates.FloorSlab, Vector3.Zero, scale: new Vector3(1f, height / ContentTemplates.SlabThickness, 1f));
        return new TextAsset(name, ChunkWriter.Write(b.Build()));
    }

    /// <summary>
    /// The last chunk passed is the roof. StartGeneration already attempts the first floor, so
    /// three floors need two more Update calls. Tests subscribe to LevelGenerated only after this
    /// returns, so they rely on the event not being raised inside the start.
    /// </summary>
    private LevelGenerator Start(GameMode mode, params TextAsset?[] chunks)
    {
        var generator = ModeServicesFabric.GetLevelGenerator(mode, new Fixed(chunks.ToList()), _platform, GlobalSettings.GameDifficulty.Normal, LevelType.Simple, 1);
        generator.StartGeneration();
        return generator;
    }

    [Fact]
    public void Tower_floors_stack_one_a_frame_with_the_roof_on_top_and_report_once()
    {
        var generated = 0;
        var generator = Start(GameMode.AroundTower, Slab("A", 5f), Slab("B", 6f), Slab("C", 4f), Slab("Roof", 1f));
        generator.LevelGenerated += () => generated++;
        // The count is taken once before any Update and then after each of four, giving 1, 2, 3,
        // 3, 3: the floor from the start, two more, and no growth once the list is used up.
        var started = new List<int> { generator.Patterns.Count };
        for (var i = 0; i < 4; i++)
        {
            _host.StepFrames(1);
            generator.Update();
            started.Add(generator.Patterns.Count);
        }
        // Extra frames let a late report arrive, and would also expose a second one, before the
        // count is compared with 1.
        _host.StepFrames(2);

        Assert.Equal(3, generator.CountFloors);
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, started);
        // Each floor stands on the summed heights below it: 10, then 10 + 5 = 15, then 15 + 6 =
        // 21. The roof follows at 21 + 4 = 25, which is also the height of the base camera
        // position.
        Assert.Equal(new[] { 10f, 15f, 21f }, generator.Patterns.Select(p => p.Transform.Position.Y));
        var roof = _platform.Children.Single(c => c.Name == "Roof");
        Assert.Equal(25f, roof.Position.Y, 3);
        Assert.Equal(new Vector3(0f, 25f, 0f), generator.GetBaseCameraPosition());
        Assert.Equal(1, generated);
    }

    [Fact]
    public void Street_buildings_stand_fourteen_apart_each_with_its_roof()
    {
        var generator = Start(GameMode.BetweenBuildings, Slab("A", 3f), Slab("B", 3f), Slab("C", 3f), Slab("Roof", 1f));
        generator.Update();
        generator.Update();

        // The first chunk stands farthest out and the last at zero: with three buildings the
        // places are 2 × 14, 1 × 14 and 0. All stand at the platform's height instead of stacking.
        Assert.Equal(new[] { 28f, 14f, 0f }, generator.Patterns.Select(p => p.Transform.Position.X));
        Assert.All(generator.Patterns, p => Assert.Equal(10f, p.Transform.Position.Y, 3));
        var roofs = _platform.Children.Where(c => c.Name == "Roof").ToList();
        Assert.Equal(3, roofs.Count);
        // One roof chunk in the list is placed three times, at 10 + 3 = 13 over each building.
        Assert.All(roofs, r => Assert.Equal(13f, r.Position.Y, 3));
    }

    [Fact]
    public void Each_roof_is_carried_by_the_floor_it_stands_on_so_it_hides_with_it()
    {
        var tower = Start(GameMode.AroundTower, Slab("A", 5f), Slab("B", 6f), Slab("Roof", 1f));
        tower.Update();
        tower.Update();
        Assert.Null(tower.Patterns[0].Roof);
        // This lookup must come before the street level is built on the same platform, because
        // Single fails as soon as a second object named Roof is there.
        Assert.Same(_platform.Children.Single(c => c.Name == "Roof").SceneObject, tower.Patterns[1].Roof);

        var street = Start(GameMode.BetweenBuildings, Slab("A", 3f), Slab("B", 3f), Slab("Roof", 1f));
        street.Update();
        street.Update();
        // Comparing the X positions shows that a building holds the roof above itself and not a
        // neighbour's.
        Assert.All(street.Patterns, p => Assert.Equal(p.Transform.Position.X, p.Roof!.Transform.Position.X, 3));

        // A top floor that cannot be built leaves the roof on the highest floor that was.
        using var log = Log.Capture();
        var broken = Start(GameMode.AroundTower, Slab("A", 5f), new TextAsset("Broken", new byte[] { 1, 2, 3 }), Slab("Roof", 1f));
        broken.Update();
        broken.Update();
        // Only the slab A was built, so it is both the single pattern and the floor that must
        // carry the roof.
        Assert.NotNull(Assert.Single(broken.Patterns).Roof);
    }

    [Fact]
    public void The_cottage_camera_starts_beside_the_checkpoint_cottage()
    {
        Var.StartFromChunk = 1;
        var generator = Start(GameMode.Cottages, Slab("A", 1f), Slab("B", 1f), Slab("C", 1f), Slab("Roof", 1f));
        generator.Update();
        generator.Update();
        var layout = CottagesConfig.Load();

        // Checkpoint 1 of three cottages maps to layout position 3 - 1 = 2, since positions run
        // against the checkpoint number. The camera stands at that position plus the layout's
        // offset.
        Assert.Equal(layout.GetPosition(2) + layout.CameraOffset, generator.GetBaseCameraPosition());
        // Cottages place no object for the roof entry, although the list still has to end with
        // one.
        Assert.DoesNotContain(_platform.Children, c => c.Name == "Roof");
    }

    [Theory]
    [InlineData(GameMode.AroundTower)]
    [InlineData(GameMode.BetweenBuildings)]
    [InlineData(GameMode.Cottages)]
    public void A_floor_that_cannot_be_built_is_reported_with_its_level_and_the_rest_is_built(GameMode mode)
    {
        var generated = 0;
        using var log = Log.Capture();
        var broken = new TextAsset("Broken", new byte[] { 1, 2, 3 });
        // Two kinds of failure in one list: bytes that cannot be read as a chunk, and no asset at
        // all. The null is reported as floor 2 because floors are numbered from zero.
        var generator = Start(mode, Slab("A", 3f), broken, null, Slab("Roof", 1f));
        generator.LevelGenerated += () => generated++;
        generator.Update();
        generator.Update();
        _host.StepFrames(2);

        Assert.Single(generator.Patterns);
        // Failed floors must not hold the level back: it is still reported built, and once.
        Assert.Equal(1, generated);
        Assert.Contains(log.Errors, e => e.Contains("level 1, world ", StringComparison.Ordinal) && e.Contains("Broken", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("floor 2 has no chunk", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tower_whose_top_floor_cannot_be_built_is_still_closed_by_its_roof()
    {
        using var log = Log.Capture();
        var generator = Start(GameMode.AroundTower, Slab("A", 5f), new TextAsset("Broken", new byte[] { 1, 2, 3 }), Slab("Roof", 1f));
        generator.Update();
        generator.Update();
        _host.StepFrames(2);

        Assert.Single(generator.Patterns);
        var roof = _platform.Children.Single(c => c.Name == "Roof");
        // The failed floor adds no height, so the roof rests directly on A at 10 + 5 = 15.
        Assert.Equal(15f, roof.Position.Y, 3);
        Assert.Contains(log.Errors, e => e.Contains("Broken", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GameMode.AroundTower, 2)]
    [InlineData(GameMode.BetweenBuildings, 2)]
    [InlineData(GameMode.Cottages, 2)]
    [InlineData(GameMode.AroundTower, 1)] // its one floor fails within the start itself
    public void A_list_whose_every_chunk_fails_to_build_plays_the_built_in_level(GameMode mode, int floors)
    {
        var generated = 0;
        using var log = Log.Capture();
        var broken = new TextAsset("Broken", new byte[] { 1, 2, 3 });
        // The list is the same unreadable chunk repeated, then a sound roof. A roof alone
        // therefore does not count as a level that could be built.
        var generator = Start(mode, [.. Enumerable.Repeat<TextAsset?>(broken, floors), Slab("Roof", 1f)]);
        // A caller that asks at once is told to wait for the built-in level, not handed an empty one.
        Assert.False(generator.IsGenerated);
        generator.LevelGenerated += () => generated++;
        // Six rounds leave room for the failing list to be used up and for the built-in floors to
        // follow one by one.
        for (var i = 0; i < 6; i++)
        {
            generator.Update();
            _host.StepFrames(1);
        }
        _host.StepFrames(2);

        // The built-in list also ends with a roof, hence one pattern fewer than it has chunks. The
        // event count of 1 shows that the failed attempt was not reported as a generated level.
        Assert.Equal(BuiltInLevel.Chunks(mode).Count - 1, generator.Patterns.Count);
        Assert.Equal(1, generated);
        Assert.DoesNotContain(generator.Patterns, p => p.Name == "Broken");
        Assert.Contains(log.Errors, e => e.Contains("no chunk of the level could be built", StringComparison.Ordinal)
                                         && e.Contains("Broken", StringComparison.Ordinal) && e.Contains("built-in level", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three floors are built, so valid checkpoints run from 1 to 3: 9, 4 and 40 become 3, while -2
    /// and 0 become 1.
    /// </summary>
    [Theory]
    [InlineData(GameMode.AroundTower, 9, 3)]
    [InlineData(GameMode.AroundTower, -2, 1)]
    [InlineData(GameMode.BetweenBuildings, 4, 3)]
    [InlineData(GameMode.Cottages, 40, 3)]
    [InlineData(GameMode.Cottages, 0, 1)]
    public void A_saved_checkpoint_outside_the_built_chunks_is_clamped_before_the_level_is_reported_built(GameMode mode, int saved, int expected)
    {
        Var.StartFromChunk = saved;
        int? seen = null;
        using var log = Log.Capture();
        var generator = Start(mode, Slab("A", 1f), Slab("B", 1f), Slab("C", 1f), Slab("Roof", 1f));
        // The value is read inside the handler, so the test fails if the clamp happens only after
        // listeners have been told. A null in seen would mean the event never came.
        generator.LevelGenerated += () => seen = Var.StartFromChunk;
        generator.Update();
        generator.Update();
        _host.StepFrames(2);

        Assert.Equal(expected, seen);
        Assert.Contains(log.Errors, e => e.Contains($"saved checkpoint {saved} lies outside", StringComparison.Ordinal));
        if (mode != GameMode.Cottages) return;
        var layout = CottagesConfig.Load();
        // The camera uses the clamped value: 40 becomes 3 and gives position 0, while 0 becomes 1
        // and gives position 2. The raw value 40 would ask for position -37.
        Assert.Equal(layout.GetPosition(3 - expected) + layout.CameraOffset, generator.GetBaseCameraPosition());
        Assert.DoesNotContain(log.Errors, e => e.Contains("Unknown cottage points", StringComparison.Ordinal));
    }

    [Fact]
    public void A_list_with_nothing_to_build_plays_the_built_in_level()
    {
        using var log = Log.Capture();
        var generator = Start(GameMode.AroundTower, null, null);
        for (var i = 0; i < 3; i++) generator.Update();

        // The given list holds no chunk at all, so both patterns come from the built-in level.
        Assert.Equal(2, generator.Patterns.Count);
        Assert.Contains(log.Errors, e => e.Contains("built-in level", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_debug_test_chunk_a_street_world_builds_a_tower_of_it()
    {
        GlobalSettings.DebugTestChunk = true;
        GlobalSettings.DebugTestChunkName = ChunkNames.Middles[0];
        var generator = ModeServicesFabric.GetLevelGenerator(GameMode.BetweenBuildings, new Fixed([Slab("A", 3f), Slab("B", 3f), Slab("Roof", 1f)]),
            _platform, GlobalSettings.GameDifficulty.Normal, LevelType.Simple, 1);

        Assert.IsType<DebugTowerLevelGenerator>(generator);
        // The generator is never started here. Its prefab list alone shows that the named test
        // chunk has replaced A and B, and its type shows that the debug setting outranks the
        // requested street mode.
        Assert.Equal(new[] { ChunkNames.Middles[0], ChunkNames.Middles[0] }, generator.PatternPrefabs.Take(2).Select(a => a!.Name));
    }

    [Fact]
    public void The_backdrop_switcher_puts_one_backdrop_of_the_world_at_its_offset()
    {
        Var.CurrentWorld = "street";
        var switcher = new SceneObject("Background").AddComponent<BackgroundSwitcher>();

        Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance.Dispatch(new BackgroundSwitcher.UpdateWorldBackgroundEvent());

        var backdrop = Assert.Single(switcher.Transform.Children);
        // The offset is compared in local space, so it is measured from the switcher and not from
        // the scene's origin.
        Assert.Equal(GlobalSettings.GetCurrentWorld()!.BackgroundOffset, backdrop.LocalPosition);
        SceneObject.DestroyImmediate(switcher.SceneObject);
        // With the switcher destroyed, the same event is sent again. There is no assertion after
        // it: the test passes if the dispatch does not throw.
        Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance.Dispatch(new BackgroundSwitcher.UpdateWorldBackgroundEvent());
    }

    [Fact]
    public void After_the_scene_every_link_reads_none()
    {
        // The camera and curve links are filled first, so that their nulls afterwards are the work
        // of Clear and not links that were never set.
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        SceneLinks.InitMainCamera(camera);
        SceneLinks.CurveProgress = new Game.CurveProgresses.AroundTowerCurveProgress();

        SceneLinks.Clear();

        Assert.Null(SceneLinks.MainCamera);
        Assert.Null(SceneLinks.MainCameraTransform);
        Assert.Null(SceneLinks.CurveProgress);
        Assert.Null(SceneLinks.LevelController);
    }
}
