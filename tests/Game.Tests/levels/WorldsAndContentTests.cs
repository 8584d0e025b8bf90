/*
 * Checks the world, cottage, chunk and level tables, partly with small JSON texts and temporary
 * resource files and partly against the tables that ship with the game. The three classes derive
 * from TablesFixture, whose constructor clears the static tables, seeds the random source and
 * serves the remote record. A test changes remote settings by writing to Remote and then calling
 * Serve; without that call the kit keeps the earlier record. The content tests gather chunk names
 * from the level assets, the overridden levels and the roofs of the worlds, and compare them with
 * the lists in ChunkNames.
 */
using System.Text.Json;
using Engine;
using Engine.Resources;
using Game.Configs;
using Game.Configs.PatternConfigs;
using Game.Content;

namespace Game.Tests.Levels;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because Var,
/// AssetStore.Root and the tables are static state.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class WorldsAndCottagesTests : TablesFixture
{
    [Fact]
    public void A_world_without_look_settings_gets_the_default_fog_skins_and_mode()
    {
        // The entry holds nothing but an id, so the values asserted below can come only from the
        // defaults of the world type.
        var world = JsonSerializer.Deserialize<WorldsConfig>("{\"_infos\":[{\"_id\":\"bare\"}]}", AssetStore.JsonOptions)!.Infos[0];

        Assert.Equal(new System.Numerics.Vector4(0.3037113f, 0.6483698f, 0.990566f, 1f), world.FogColor);
        Assert.Equal((15f, 60f), (world.FogStart, world.FogEnd));
        Assert.Equal(("default", "default"), (world.TerroristSkin, world.HeroicSkin));
        Assert.Equal(GameMode.AroundTower, world.GameMode);
        Assert.Null(world.RandomRoof);
        Assert.Null(world.GetKillableTexture(HealthType.Heroic));
        // C# lets an integer be cast to an enum without a check, so 9 reaches the method. It must
        // throw there, while a known type without a texture gives null as above.
        Assert.Throws<ArgumentException>(() => world.GetKillableTexture((HealthType)9));
    }

    [Fact]
    public void A_cottage_point_outside_the_layout_uses_point_zero_and_says_so()
    {
        // The first point leaves out its rotation and the second is turned 90 degrees about Y. The
        // two positions differ, so a result shows which point was used.
        var config = JsonSerializer.Deserialize<CottagesConfig>(
            "{\"_points\":[{\"_position\":{\"X\":1,\"Y\":2,\"Z\":3}},{\"_position\":{\"X\":4,\"Y\":0,\"Z\":0},\"_rotation\":{\"X\":0,\"Y\":90,\"Z\":0}}]}",
            AssetStore.JsonOptions)!;
        using var log = Log.Capture();

        Assert.Equal(new System.Numerics.Vector3(4, 0, 0), config.GetPosition(1));
        // Both an index past the end (5, with two points) and a negative one fall back to point
        // zero at (1, 2, 3), and each logs its own index.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), config.GetPosition(5));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), config.GetPosition(-1));
        Assert.True(log.Contains("Unknown cottage points by index: 5"));
        Assert.True(log.Contains("Unknown cottage points by index: -1"));
        // The rotation is checked by its effect: the Z axis (0, 0, 1) turned 90 degrees about Y
        // becomes (1, 0, 0). X is compared to five decimals because of float rounding.
        var forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, config.GetRotation(1));
        Assert.Equal(1f, forward.X, 5);
    }

    [Fact]
    public void Every_stage_gets_one_cottage_level_in_each_half_repeating_every_500_levels()
    {
        // ToList runs the queries at once. That matters because asking about a level is what fills
        // Var.CottageOverrideLevels, which is counted next.
        var cottage = Enumerable.Range(1, 1000).Where(CottageOverrideLevels.IsLevelCottageOverridden).ToList();

        // With ten levels to a stage, 500 levels make 50 stages, and two cottage levels in each
        // give 100 entries.
        Assert.Equal(100, Var.CottageOverrideLevels.Count);
        for (var stage = 0; stage < 50; stage++)
        {
            // Assert.Single demands exactly one match. For stage 3 the halves are levels 31 to 35
            // and 36 to 40.
            Assert.Single(cottage, l => l > stage * 10 && l <= stage * 10 + 5);
            Assert.Single(cottage, l => l > stage * 10 + 5 && l <= stage * 10 + 10);
        }
        // The stored list covers 500 levels, so a cottage level 7 must make level 507 a cottage
        // level too.
        Assert.All(cottage.Where(l => l <= 500), l => Assert.Contains(l + 500, cottage));
    }

    [Fact]
    public void A_new_stage_size_redraws_the_list_and_switching_cottages_off_leaves_it_alone()
    {
        // Called only for its side effect of drawing the list. The ToList after it takes a copy,
        // so the later comparison is against a snapshot and not the live list.
        _ = CottageOverrideLevels.IsLevelCottageOverridden(1);
        var drawn = Var.CottageOverrideLevels.ToList();

        // Both settings change in one update on purpose: the new stage size alone would cause a
        // redraw, so an unchanged list shows that the switch is tested before the size.
        Remote.disable_random_cottages = 1;
        Remote.levels_on_stage = 20;
        Serve();
        Assert.DoesNotContain(Enumerable.Range(1, 500), CottageOverrideLevels.IsLevelCottageOverridden);
        Assert.Equal(drawn, Var.CottageOverrideLevels);

        Remote.disable_random_cottages = 2; // only 1 switches them off
        Serve();
        _ = CottageOverrideLevels.IsLevelCottageOverridden(1);
        // With cottages on again the size of 20 takes effect: 500 / 20 is 25 stages, and two
        // levels in each make 50.
        Assert.Equal(50, Var.CottageOverrideLevels.Count);

        // A stage size of zero gives the same 100 entries as a size of ten, so it is replaced by a
        // usable size and not divided by.
        Remote.levels_on_stage = 0;
        Serve();
        _ = CottageOverrideLevels.IsLevelCottageOverridden(1);
        Assert.Equal(100, Var.CottageOverrideLevels.Count);
    }

    [Fact]
    public void A_chunk_link_is_named_after_its_file_and_loads_the_chunk()
    {
        // This replaces AssetStore.Root with a folder holding one file, which is why the link to
        // Missing loads null. The fixture puts the old root back in Dispose.
        UseResources(("ChunksData/Chunk_Roof.bytes", "roof"));
        var link = new TextAssetLink(ChunkNames.ProjectPath("Chunk_Roof"));

        Assert.Equal("Chunk_Roof", link.GetName());
        var asset = link.Load()!;
        Assert.Equal("Chunk_Roof", asset.Name);
        Assert.Null(new TextAssetLink(ChunkNames.ProjectPath("Missing")).Load());
    }

    [Theory]
    [InlineData("", "Configs/Levels/VandrelLevelsConfig2")]
    [InlineData("StreetLevelsConfig", "Configs/Levels/StreetLevelsConfig")]
    public void The_levels_asset_path_takes_its_name_from_remote_configuration(string remote, string path)
    {
        // Only a non-empty name is put in the record; otherwise the record served by the fixture's
        // constructor stays in force and the default path is expected.
        if (remote.Length > 0)
        {
            Remote.levels_config_path = remote;
            Serve();
        }

        Assert.Equal(path, LevelsConfig.ResourcePath);
        // The root is still the game's own here, so this also proves that the named asset ships
        // and can be read.
        Assert.NotNull(AssetStore.LoadJson<LevelsConfig>(LevelsConfig.ResourcePath));
    }
}

/// <summary>The shipped tables: every one reads, and every chunk they name is one the authoring tool builds.</summary>
[Collection(HostCollection.Name)]
public sealed class LevelContentTests : TablesFixture
{
    /// <summary>
    /// Names are relative to the Configs folder, and each asset must be an object with a "config"
    /// array. A table missing from this list gets no check for an empty array.
    /// </summary>
    private static readonly string[] _outfiles =
    {
        "winscreen_chest_rewards", "weapons_cost_sale_1813", "predefined_levels_loserates", "random_levels_loserates",
        "overridden_levels", "bonus_levels", "event_data_config", "event_wave_rewards_config", "event_levels_config",
    };

    /// <summary>
    /// Appended to LevelsConfig.Folder by the tests that walk through the level tables, so a
    /// further shipped level asset has to be added here to be covered.
    /// </summary>
    private static readonly string[] _levelAssets = { "VandrelLevelsConfig2", "StreetLevelsConfig" };

    private static WorldsConfig LoadWorlds() => AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath)!;

    [Fact]
    public void Every_remote_table_asset_is_a_non_empty_config_array_and_parses_without_errors()
    {
        // Opened before the tables are used, so that errors logged while they are read reach the
        // Assert.Empty near the end.
        using var log = Log.Capture();
        foreach (var name in _outfiles)
        {
            using var doc = JsonDocument.Parse(AssetStore.LoadText("Configs/" + name)!);
            Assert.True(doc.RootElement.GetProperty("config").GetArrayLength() > 0, name);
        }
        Assert.NotNull(JsonSerializer.Deserialize<OrvaneKit.OrvaneGameConfig>(AssetStore.LoadText(RemoteConfigWrapper.LocalConfigAsset)!, AssetStore.JsonOptions));

        // The loop above only looks at raw JSON. These calls go through the typed tables, which
        // shows that their own reading accepts the same assets.
        Assert.NotNull(BonusLevelsConfig.Instance.GetBonusLevel("bonus_fun"));
        Assert.NotNull(OverriddenLevelsConfig.Instance.GetPatternsConfig(10));
        Assert.Equal(30, Enumerable.Range(1, 30).Count(l => EventLevelsConfig.Instance.GetChunksType(l).Length > 0));
        Assert.InRange(DifficultyConfig.GetLoseRate(50, WeaponCustomizationConfig.GunType.Shotgun, 40f), 0f, 1f);
        Assert.Empty(log.Errors);
        // ConfigErrors first runs the pending main-thread work and then looks through the recorded
        // events, so a problem reported only as an analytics event also fails the test.
        Assert.Empty(ConfigErrors());
    }

    // A hand-made level's chunks are the kind its type promises, and of the mode its world is flown in.
    [Fact]
    public void Hand_made_levels_hold_chunks_of_their_type_and_world()
    {
        // These three sets group chunks by kind across towers, cottages and streets, with the
        // tutorial chunks added by name. The cottages and street sets group by place, so one chunk
        // can be in a set of each sort.
        var hostage = ChunkNames.Hostage.Concat(ChunkNames.CottagesHostage).Concat(ChunkNames.StreetHostage).Append("Tutorial_Hostage_01").ToHashSet();
        var heroic = ChunkNames.Heroic.Concat(ChunkNames.CottagesHeroic).Concat(ChunkNames.StreetHeroic).ToHashSet();
        var armored = ChunkNames.Armored.Concat(ChunkNames.CottagesArmored).Concat(ChunkNames.StreetArmored).Append("Tutorial_Armored_01").ToHashSet();
        var cottages = ChunkNames.Cottages.Concat(ChunkNames.CottagesHostage).Concat(ChunkNames.CottagesHeroic).Concat(ChunkNames.CottagesArmored).ToHashSet();
        var street = ChunkNames.StreetStretches.Concat(ChunkNames.StreetHostage).Concat(ChunkNames.StreetHeroic).Concat(ChunkNames.StreetArmored).ToHashSet();
        var levels = new List<(string What, TutorialPatternsConfig Config)>();
        // A level without an override gives a null configuration, which the Where drops before the
        // null-forgiving operator is applied.
        levels.AddRange(Enumerable.Range(1, 100).Select(l => ($"overridden level {l}", OverriddenLevelsConfig.Instance.GetPatternsConfig(l)))
            .Where(c => c.Item2 != null).Select(c => (c.Item1, c.Item2!)));
        foreach (var asset in _levelAssets)
            levels.AddRange(AssetStore.LoadJson<LevelsConfig>(LevelsConfig.Folder + asset)!.TutorialLevels.OfType<TutorialPatternsConfig>()
                .Select((t, i) => ($"{asset} tutorial {i}", t)));

        // Without this an empty list would let the loop pass with nothing checked.
        Assert.NotEmpty(levels);
        foreach (var (what, config) in levels)
        {
            var names = config.PatternsSequence.Select(l => l.GetName()).ToList();
            var has = (HashSet<string> kind) => names.Any(kind.Contains);
            // A sequence with both a hostage and a boss chunk passes only as Boss. Simple levels
            // may hold armoured chunks, and a level type without a case here is not checked for
            // kind.
            switch (config.LevelType)
            {
                case LevelType.Simple: Assert.False(has(hostage) || has(heroic), $"{what} is simple but holds a hostage or boss chunk"); break;
                case LevelType.Hostage: Assert.True(has(hostage) && !has(heroic), $"{what} is a hostage level without its hostage"); break;
                case LevelType.Boss: Assert.True(has(heroic), $"{what} is a boss level without its boss"); break;
                case LevelType.Hard: Assert.True(has(armored) && !has(heroic), $"{what} is a hard level without armoured enemies, or with a boss"); break;
            }
            // The equality works both ways: a level in the cottages world may hold only cottage
            // chunks, and a level in another world none at all.
            var inCottages = config.World == WorldsConfig.WorldId.Cottages;
            Assert.True(names.All(n => cottages.Contains(n) == inCottages), $"{what}: its chunks are not all of its world's mode");
            // The street table's levels are flown along a street, where a tower floor shows one side only.
            if (what.StartsWith("StreetLevelsConfig", StringComparison.Ordinal))
                Assert.True(names.All(street.Contains), $"{what}: a street level holds a chunk that is not a street building");
        }
    }

    [Fact]
    public void Every_chunk_a_table_names_is_in_the_chunk_list()
    {
        var named = new List<string>();
        foreach (var asset in _levelAssets)
        {
            var levels = AssetStore.LoadJson<LevelsConfig>(LevelsConfig.Folder + asset)!;
            foreach (var config in levels.TutorialLevels.Concat(levels.RandomLevels).Concat(levels.EventLevels))
                named.AddRange(Links(config).Select(l => l.GetName()));
        }
        // Roofs are named by the worlds and not by the levels, so they are collected separately.
        named.AddRange(LoadWorlds().Infos.SelectMany(w => w.Roofs).Select(l => l.GetName()));
        named.AddRange(Enumerable.Range(1, 100).Select(OverriddenLevelsConfig.Instance.GetPatternsConfig)
            .Where(c => c != null).SelectMany(c => c!.PatternsSequence).Select(l => l.GetName()));

        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.Contains(n, ChunkNames.All));
        // Pins the path format that links depend on: the name Chunk_Roof must give
        // Assets/Resources/ChunksData/Chunk_Roof.bytes.
        Assert.All(named, n => Assert.Equal(ChunkNames.ProjectPath(n), $"Assets/Resources/ChunksData/{n}.bytes"));
    }

    [Fact]
    public void The_worlds_table_holds_every_world_the_rules_name_and_each_has_roofs()
    {
        var worlds = LoadWorlds();
        // Must come before the loop at the end, where GlobalSettings resolves the current world
        // from this table.
        GlobalSettings.SetWorldConfig(worlds);

        foreach (var id in new[] { "cuba", "winter", "default", "cottages", "Simple_light", "NightCity", "street" })
            Assert.NotNull(worlds.GetWorldById(id));
        Assert.Equal(GameMode.Cottages, worlds.GetWorldById(WorldsConfig.WorldId.Cottages)!.GameMode);
        Assert.Contains(worlds.Infos, w => w.GameMode == GameMode.BetweenBuildings);
        Assert.True(worlds.Infos.Count(w => w.GameMode == GameMode.AroundTower) >= 4);
        // RandomRoof is null for a world without roofs, as the bare world in the first test shows.
        Assert.All(worlds.Infos, w => Assert.NotNull(w.RandomRoof));

        // Every rotation world resolves, so world changes and boss skins never fall through.
        foreach (var level in Enumerable.Range(21, 80))
        {
            // The second argument of Range is a count, so levels 21 to 100 are tried. Comparing
            // ids, and not just testing for null, also catches a lookup that settles on another
            // world.
            Var.CurrentLevel = level;
            GlobalSettings.ChangeGameWorld();
            Assert.Equal(Var.CurrentWorld, GlobalSettings.GetCurrentWorld()!.Id);
        }
    }

    [Fact]
    public void Every_list_a_level_type_draws_from_is_filled_for_both_kinds_of_world()
    {
        foreach (var asset in _levelAssets)
        {
            var levels = AssetStore.LoadJson<LevelsConfig>(LevelsConfig.Folder + asset)!;
            Assert.NotEmpty(levels.TutorialLevels);
            // The direct cast throws for an entry of another kind, so the tutorial entries must
            // all be hand-made sequences. The Cast below makes the same demand of the random
            // levels.
            Assert.All(levels.TutorialLevels, t => Assert.NotEmpty(((TutorialPatternsConfig)t).PatternsSequence));
            Assert.All(levels.RandomLevels.Cast<RandomPatternsConfig>(), r =>
            {
                // Simple, Hostage, Boss and Hard levels, outside and inside the cottages world.
                Assert.NotEmpty(r.Entrances);
                Assert.NotEmpty(r.MiddlePatternsPrefabs);
                Assert.NotEmpty(r.HostageChunks);
                Assert.NotEmpty(r.HeroicTerroristChunks);
                Assert.True(r.ArmoredTerroristChunks.Length >= 2);
                Assert.True(r.CottagesChunks.Length >= 3);
                Assert.NotEmpty(r.CottagesHostageChunks);
                Assert.NotEmpty(r.CottagesHeroicChunks);
                Assert.NotEmpty(r.CottagesArmoredChunks);
            });
            var events = levels.EventLevels.Cast<EventPatternsConfig>().ToList();
            Assert.NotEmpty(events);
            // GetValues returns each declared chunk type, so a new enum member fails here until
            // every event level supplies patterns for it.
            foreach (EventLevelsConfig.EventChunksType type in Enum.GetValues<EventLevelsConfig.EventChunksType>())
                Assert.All(events, e => Assert.NotEmpty(e.GetPatterns(type)));
        }

        var types = Enumerable.Range(1, 100).Select(OverriddenLevelsConfig.Instance.GetPatternsConfig).Where(c => c != null).Select(c => c!.LevelType).ToHashSet();
        Assert.Contains(LevelType.Boss, types);
        Assert.Contains(LevelType.Hostage, types);
    }

    [Fact]
    public void The_cottage_layout_has_a_point_for_every_floor_of_a_cottage_level()
    {
        var layout = AssetStore.LoadJson<CottagesConfig>(CottagesConfig.ResourcePath)!;
        // Levels without an override are null and fail the world comparison. Max over ints throws
        // on an empty sequence, so at least one overridden cottage level must exist.
        var longest = Enumerable.Range(1, 100).Select(OverriddenLevelsConfig.Instance.GetPatternsConfig)
            .Where(c => c?.World == WorldsConfig.WorldId.Cottages).Max(c => c!.PatternsSequence.Count);

        // A floor beyond the layout would be placed on point zero, on top of the first one. If the
        // longest level has 5 chunks, 5 points are needed; if it has 2, the minimum is still 3.
        Assert.True(layout.Count >= Math.Max(longest, 3));
    }

    /// <summary>
    /// Flattens the chunk lists of a configuration by its type. A new list on one of these types
    /// must be added to its arm to be checked, and a type without an arm yields no links.
    /// </summary>
    private static IEnumerable<TextAssetLink> Links(PatternsConfig config) => config switch
    {
        TutorialPatternsConfig t => t.PatternsSequence,
        RandomPatternsConfig r => r.MiddlePatternsPrefabs.Concat(r.Entrances).Concat(r.HostageChunks).Concat(r.HeroicTerroristChunks)
            .Concat(r.ArmoredTerroristChunks).Concat(r.CottagesChunks).Concat(r.CottagesHostageChunks).Concat(r.CottagesHeroicChunks)
            .Concat(r.CottagesArmoredChunks),
        EventPatternsConfig e => e.EasyPatternsPrefabs.Concat(e.MediumPatternsPrefabs).Concat(e.HardPatternsPrefabs).Concat(e.BossPatternsPrefabs),
        _ => [],
    };
}

/// <summary>
/// Uses hand-written JSON because the reading of "$type" is under test, with the different kinds
/// side by side in one asset.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class PatternsConfigReadingTests : TablesFixture
{
    [Fact]
    public void Each_kind_of_pattern_configuration_reads_back_as_its_own_type()
    {
        // Only One.bytes is written. Gone is missing so that the failed lookup can be seen, and E
        // needs no file because a link takes its name from its path without loading.
        UseResources(("ChunksData/One.bytes", "1"), ("Configs/Levels/Mixed.json",
            "{\"_tutorialLevels\":[{\"$type\":\"tutorial\",\"_patternsSequence\":[{\"_path\":\"Assets/Resources/ChunksData/One.bytes\"}],\"_levelType\":\"Boss\",\"_world\":\"cottages\"}]," +
            "\"_randomLevels\":[{\"$type\":\"anyOf\",\"_prefabs\":[\"ChunksData/One\",\"ChunksData/Gone\"]},{\"$type\":\"random\",\"_entrances\":[{\"_path\":\"x/Resources/E.bytes\"}]}]," +
            "\"_eventLevels\":[{\"$type\":\"event\"}]}"));
        using var log = Log.Capture();

        var levels = AssetStore.LoadJson<LevelsConfig>("Configs/Levels/Mixed")!;

        var tutorial = Assert.IsType<TutorialPatternsConfig>(levels.TutorialLevels[0]);
        Assert.Equal((LevelType.Boss, "cottages", "One"), (tutorial.LevelType, tutorial.World, tutorial.PatternsSequence[0].GetName()));
        var anyOf = Assert.IsType<AnyOfPatternsConfig>(levels.RandomLevels[0]);
        // The "anyOf" entry names chunks by resource path and holds loaded assets: the missing one
        // is left out with a log message, not kept as null.
        Assert.Equal(["One"], anyOf.Prefabs.Select(p => p.Name));
        Assert.True(log.Contains("Chunk not found: ChunksData/Gone"));
        Assert.Equal("E", Assert.IsType<RandomPatternsConfig>(levels.RandomLevels[1]).Entrances[0].GetName());
        // The event entry has no lists in the JSON, and an absent list must read as empty and not
        // as null.
        Assert.Empty(Assert.IsType<EventPatternsConfig>(levels.EventLevels[0]).BossPatternsPrefabs);
    }
}
