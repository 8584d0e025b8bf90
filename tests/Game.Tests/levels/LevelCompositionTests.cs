/*
 * Passes pattern configs to a GetPrefabsListVisitor and compares the names of the chunks it
 * returns with the lists they should come from. Much of the outcome rests on static state: Var
 * holds the current world, the restart flag and the saved index records, GlobalSettings holds the
 * worlds, and the visitor's bag outlives a single visitor. Tests therefore set Var, and assign
 * Remote values and call Serve(), before they compose. Replay tests compose again with the saved
 * record in place and expect the same chunks; a level counted as won must draw new ones.
 */
using System.Text.Json;
using Engine;
using Engine.Persistence;
using Engine.Resources;
using Game.Configs;
using Game.Configs.PatternConfigs;

namespace Game.Tests.Levels;

/// <summary>Which chunks a level of a world, mode and type is composed of, over the shipped tables.</summary>
[Collection(HostCollection.Name)]
public sealed class LevelCompositionTests : TablesFixture
{
    private const string Tower = "VandrelLevelsConfig2";
    private const string Street = "StreetLevelsConfig";

    public LevelCompositionTests()
    {
        // xUnit constructs the class anew for each test case, so each one starts with an empty bag
        // and the shipped worlds, even after a test that put its own in with UseWorld.
        GetPrefabsListVisitor.Reset();
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath));
    }

    public static TheoryData<string, string, LevelType, int> WorldsAndTypes()
    {
        var data = new TheoryData<string, string, LevelType, int>();
        var worlds = new[] { (Tower, "default"), (Tower, "winter"), (Tower, "cottages"), (Tower, "NightCity"), (Street, "street") };
        foreach (var (asset, world) in worlds)
        foreach (var type in Enum.GetValues<LevelType>())
        foreach (var n in new[] { 3, 5 })
            data.Add(asset, world, type, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(WorldsAndTypes))]
    public void A_generated_level_takes_each_slot_from_the_list_its_world_and_type_give(string asset, string worldId, LevelType type, int n)
    {
        Remote.chunks_per_level = n;
        Serve();
        Var.CurrentWorld = worldId;
        var config = (RandomPatternsConfig)Levels(asset).RandomLevels[0];
        // The cottages world has its own lists, and there entrances and middles come from the same
        // one.
        var cottages = worldId == "cottages";
        var entrances = Names(cottages ? config.CottagesChunks : config.Entrances);
        var middles = Names(cottages ? config.CottagesChunks : config.MiddlePatternsPrefabs);
        var hostages = Names(cottages ? config.CottagesHostageChunks : config.HostageChunks);
        var heroic = Names(cottages ? config.CottagesHeroicChunks : config.HeroicTerroristChunks);
        var armored = Names(cottages ? config.CottagesArmoredChunks : config.ArmoredTerroristChunks);
        var roofs = Names(GlobalSettings.GetCurrentWorld()!.Roofs);
        using var log = Log.Capture();

        // Several levels in a row, so the bag and its releases take part.
        for (var level = 0; level < 6; level++)
        {
            var chunks = Compose(config, type);

            Assert.DoesNotContain(null, chunks);
            Assert.Contains(chunks[^1], roofs);
            // Boss and hard levels have a fixed shape of opener, armored chunk, middle and roof,
            // so they give 4 chunks whether n is 3 or 5.
            if (type is LevelType.Boss or LevelType.Hard)
            {
                Assert.Equal(4, chunks.Count);
                Assert.Contains(chunks[0], type == LevelType.Boss ? heroic : armored);
                Assert.Contains(chunks[1], armored);
                Assert.Contains(chunks[2], middles);
                // A hard level draws its first two slots from the one armored list, so they must
                // differ unless that list holds a single chunk.
                if (type == LevelType.Hard && armored.Length > 1) Assert.NotEqual(chunks[0], chunks[1]);
                Assert.Equal(4, Var.RestartRandomSequence.Count);
                continue;
            }

            Assert.Equal(n + 1, chunks.Count);
            // The record holds one index per slot, roof included: 4 entries for n = 3 and 6 for n
            // = 5.
            Assert.Equal(n + 1, Var.RestartRandomSequence.Count);
            // Only the floors 0 to n - 1 are searched; the roof in slot n is left out.
            var hostageSlots = Enumerable.Range(0, n).Where(i => hostages.Contains(chunks[i])).ToList();
            if (type == LevelType.Hostage)
            {
                // Exactly one floor holds a hostage chunk, and the saved floor and index must
                // point at that chunk, since a restart rebuilds the level from them.
                Assert.Equal([Var.RestartHostageFloor], hostageSlots);
                Assert.Equal(hostages[Var.RestartHostageIndex], chunks[Var.RestartHostageFloor]);
            }
            else
            {
                Assert.Empty(hostageSlots);
            }
            // The hostage chunk may take any floor, the entrance's included, so slot 0 is checked
            // against the entrances only when it was not taken. The same exception applies to the
            // middles in slots 1 to n - 1.
            if (!hostageSlots.Contains(0)) Assert.Contains(chunks[0], entrances);
            Assert.All(Enumerable.Range(1, n - 1).Except(hostageSlots), i => Assert.Contains(chunks[i], middles));
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_bag_draws_a_list_out_before_a_release_and_never_the_same_chunk_twice_in_a_row()
    {
        var visitor = new GetPrefabsListVisitor(LevelType.Simple, 1);
        var other = Links("X", "Y");
        // X is already in the bag before the other list is drawn from, which later shows whether a
        // release touches only its own list.
        var basket = new List<TextAssetLink> { other[0] };
        var three = Links("A", "B", "C");
        var draws = new List<int>();

        for (var i = 0; i < 60; i++) draws.Add(visitor.GetRandomIntWithBasket(basket, three));

        // The first three draws take each index once, in an order that is random, hence the sort.
        Assert.Equal([0, 1, 2], draws.Take(3).Order());
        Assert.All(Enumerable.Range(1, draws.Count - 1), i => Assert.NotEqual(draws[i - 1], draws[i]));
        // The chunk held back at a release comes in the next round, so no chunk is left out for long.
        Assert.All(Enumerable.Range(0, draws.Count - 3), i => Assert.Equal(3, draws.Skip(i).Take(4).Distinct().Count()));
        // Releasing one list leaves the other list's draws in the bag.
        Assert.Contains(other[0], basket);
        // X is still in the bag, so index 1 is the only one left to draw.
        Assert.Equal(1, visitor.GetRandomIntWithBasket(basket, other));

        var one = Links("Only");
        // With a single chunk a repeat cannot be avoided, so index 0 comes up each time. The bag
        // must still hold that chunk only once after five draws, so a release has to remove the
        // old entry before the new one goes in.
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal(0, visitor.GetRandomIntWithBasket(basket, one)));
        Assert.Single(basket, one[0]);

        using var log = Log.Capture();
        // An empty list has no index to give: the draw returns -1 and logs an error instead of
        // throwing.
        Assert.Equal(-1, visitor.GetRandomIntWithBasket(basket, new List<TextAssetLink>()));
        Assert.NotEmpty(log.Errors);
    }

    [Theory]
    [InlineData(LevelType.Simple)]
    [InlineData(LevelType.Hostage)]
    [InlineData(LevelType.Boss)]
    [InlineData(LevelType.Hard)]
    public void A_lost_level_is_rebuilt_from_the_same_chunks_and_a_won_one_draws_and_saves_anew(LevelType type)
    {
        Var.CurrentWorld = "default";
        var config = (RandomPatternsConfig)Levels(Tower).RandomLevels[0];

        var first = Compose(config, type);
        var saved = Var.RestartRandomSequence;

        Var.IsRestarted = true;
        // Composing twice shows that a replay neither uses up nor changes the record it reads.
        Assert.Equal(first, Compose(config, type));
        Assert.Equal(first, Compose(config, type));
        Assert.Equal(saved, Var.RestartRandomSequence);

        Var.IsRestarted = false;
        var next = Compose(config, type);
        // The bag does not give a list's chunk twice in a row, so with more than one chunk to
        // choose from a new draw cannot repeat the saved indexes by chance.
        Assert.NotEqual(saved, Var.RestartRandomSequence);
        Var.IsRestarted = true;
        Assert.Equal(next, Compose(config, type));
    }

    [Fact]
    public void A_saved_index_that_no_longer_fits_gives_a_fresh_pick_for_that_slot_only_and_is_not_saved()
    {
        Var.CurrentWorld = "default";
        var config = (RandomPatternsConfig)Levels(Tower).RandomLevels[0];
        Var.IsRestarted = true;
        // The four entries stand for three floors and the roof. Entries 1 and 2 fit their lists,
        // 99 lies past the end of the middles and -3 is negative, so slots 1 and 3 are the ones
        // picked afresh.
        Var.RestartRandomSequence = [1, 99, 2, -3];

        var chunks = Compose(config, LevelType.Simple);

        Assert.Equal(config.Entrances[1].GetName(), chunks[0]);
        Assert.Contains(chunks[1], Names(config.MiddlePatternsPrefabs));
        Assert.Equal(config.MiddlePatternsPrefabs[2].GetName(), chunks[2]);
        Assert.Contains(chunks[3], Names(GlobalSettings.GetCurrentWorld()!.Roofs));
        // The fresh picks are not written back, so the record keeps its bad entries as they were.
        Assert.Equal([1, 99, 2, -3], Var.RestartRandomSequence);

        // A boss record needs exactly four entries; three start the level over.
        Var.RestartRandomSequence = [0, 0, 0];
        Assert.Equal(4, Compose(config, LevelType.Boss).Count);
        Assert.Equal(4, Var.RestartRandomSequence.Count);
    }

    /// <summary>
    /// Floors run from 0 to 2 because slot 3 is the roof, so floors 3 and -1 cannot be kept. The
    /// last argument only switches on the check that a fitting placement is unchanged; a redrawn
    /// one may be any that fits.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 1, true)]
    [InlineData(-1, 1, true)]
    [InlineData(0, 2, true)]
    public void A_restarted_hostage_level_keeps_a_fitting_placement_and_redraws_one_that_does_not(int floor, int index, bool redrawn)
    {
        Var.CurrentWorld = "default";
        var config = (RandomPatternsConfig)Levels(Tower).RandomLevels[0];
        // This first level fills the index record that the restart reads; the hostage placement is
        // then overwritten with the values under test.
        _ = Compose(config, LevelType.Hostage);
        Var.IsRestarted = true;
        Var.RestartHostageFloor = floor;
        Var.RestartHostageIndex = index;

        var chunks = Compose(config, LevelType.Hostage);

        var hostages = Names(config.HostageChunks);
        Assert.InRange(Var.RestartHostageFloor, 0, 2);
        Assert.InRange(Var.RestartHostageIndex, 0, hostages.Length - 1);
        Assert.Equal(hostages[Var.RestartHostageIndex], chunks[Var.RestartHostageFloor]);
        // A redraw must not leave a second hostage chunk behind in the slot it moved from.
        Assert.Single(chunks, c => hostages.Contains(c));
        if (!redrawn) Assert.Equal((floor, index), (Var.RestartHostageFloor, Var.RestartHostageIndex));
    }

    [Fact]
    public void In_the_cottages_world_entrance_and_middles_share_one_list_and_stay_distinct()
    {
        Var.CurrentWorld = "cottages";
        var config = (RandomPatternsConfig)Levels(Tower).RandomLevels[0];

        // Twenty levels draw 60 floor chunks from the one list, so the three floors have to stay
        // distinct across the bag's releases too, not just in the first draws.
        for (var level = 0; level < 20; level++)
        {
            var chunks = Compose(config, LevelType.Simple);
            Assert.Equal(3, chunks.Take(3).Distinct().Count());
            Assert.All(chunks.Take(3), c => Assert.Contains(c, Names(config.CottagesChunks)));
            Assert.Equal("Cottage_Roof_01", chunks[3]);
        }
    }

    /// <summary>
    /// With boss levels on, the level number does not matter and only the ignored names can reject
    /// the chunk. With them off, levels 0, 4 and 8 let it pass while 1 and 5 do not. Ignored names
    /// are split at commas and matched whole, so Block_hstg_ does not reject Block_hstg_1.
    /// </summary>
    [Theory]
    [InlineData(true, 5, "", true)]
    [InlineData(false, 0, "", true)]
    [InlineData(false, 4, "", true)]
    [InlineData(false, 8, "", true)]
    [InlineData(false, 5, "", false)]
    [InlineData(false, 1, "", false)]
    [InlineData(true, 4, "Block_hstg_1", false)]
    [InlineData(true, 4, "Other,Block_hstg_1", false)]
    [InlineData(true, 4, "Block_hstg_", true)]
    public void Hostage_chunks_pass_the_filter_every_allowed_level_while_boss_levels_are_off(bool bossLevels, int level, string ignored, bool passes)
    {
        Remote.boss_levels_enabled = bossLevels ? 1 : 0;
        Remote.ignored_patterns = ignored;
        Serve();

        var visitor = new GetPrefabsListVisitor(LevelType.Simple, level);

        Assert.Equal(passes, visitor.CanAddPattern(Links("Block_hstg_1")[0]));
        // A chunk without the hostage mark in its name passes in each row, so the level rule must
        // not touch it.
        Assert.True(visitor.CanAddPattern(Links("Block_plain_1")[0]));
    }

    [Theory]
    [InlineData(8, true)]
    [InlineData(5, false)]
    public void With_boss_levels_off_hostage_chunks_join_the_middles_on_allowed_levels(int level, bool hostageAppears)
    {
        // Each list holds one chunk, so the names in the result show directly which lists the
        // middles were drawn from.
        UseResources(("ChunksData/Entry.bytes", "e"), ("ChunksData/Middle.bytes", "m"), ("ChunksData/Block_hstg_1.bytes", "h"), ("ChunksData/Roof.bytes", "r"));
        UseWorld("{\"_infos\":[{\"_id\":\"default\",\"_roofs\":[{\"_path\":\"Assets/Resources/ChunksData/Roof.bytes\"}]}]}");
        Remote.boss_levels_enabled = 0;
        Serve();
        var config = Read<RandomPatternsConfig>(
            "{\"_entrances\":[" + Link("Entry") + "],\"_middlePatternsPrefabs\":[" + Link("Middle") + "],\"_hostageChunks\":[" + Link("Block_hstg_1") + "]}");

        var chunks = config.Accept(new GetPrefabsListVisitor(LevelType.Simple, level)).Select(c => c?.Name).ToList();

        Assert.Equal(("Entry", "Roof"), (chunks[0], chunks[3]));
        // On level 8 the two middle slots share a pool of two chunks and the bag gives each once,
        // in either order, hence the sort. On level 5 only Middle is left, so it fills both slots.
        Assert.Equal(hostageAppears ? new[] { "Block_hstg_1", "Middle" } : new[] { "Middle", "Middle" }, chunks.Skip(1).Take(2).Order());
    }

    [Fact]
    public void An_event_level_lost_is_rebuilt_from_its_record_and_a_won_one_walks_the_running_indexes()
    {
        Var.CurrentWorld = "NightCity";
        Var.NightCityEventLevel = 1; // easy, easy, medium
        var config = (EventPatternsConfig)Levels(Tower).EventLevels[0];

        var first = Compose(config);

        // The first event level stores a seed; later levels reuse it, which keeps the shuffled
        // order the same from one level to the next.
        Assert.True(PreferencesStore.HasKey("EventRandomSeed"));
        // The record has one index for each of the three floors and then the roof's. The running
        // indexes go up by one per level, not per floor, so both stand at 1 afterwards.
        Assert.Equal("0,1,0,0", Var.LastEventPatterns);
        Assert.Equal((1, 1), (Var.EventMiddleRandomIndex, Var.EventRoofRandomIndex));
        Assert.Contains(first[0], Names(config.MediumPatternsPrefabs)); // the types are taken from the last
        Assert.All(first.Skip(1).Take(2), c => Assert.Contains(c, Names(config.EasyPatternsPrefabs)));
        // After composing, the shared generator is seeded from the frame count and no longer from
        // the event seed.
        Assert.Equal(GameRandom.Seed, Engine.Timing.Time.FrameCount);

        // Lost: the same seed and the record give the same chunks; the running indexes stay.
        Assert.Equal(first, Compose(config));
        Assert.Equal((1, 1), (Var.EventMiddleRandomIndex, Var.EventRoofRandomIndex));

        // Won: the record is cleared, so the indexes walk on through the same shuffles.
        Var.LastEventPatterns = "";
        var next = Compose(config);
        // Moving the running indexes from 1 to 2 flips each entry between 0 and 1, so 0,1,0,0
        // becomes 1,0,1,1.
        Assert.Equal("1,0,1,1", Var.LastEventPatterns);
        Assert.Equal((2, 2), (Var.EventMiddleRandomIndex, Var.EventRoofRandomIndex));
        // Every list holds two chunks, so each slot moved to the other one.
        Assert.All(Enumerable.Range(0, 4), i => Assert.NotEqual(first[i], next[i]));
    }

    [Fact]
    public void The_event_seed_decides_the_order_each_event_list_is_walked_in()
    {
        Var.CurrentWorld = "NightCity";
        Var.NightCityEventLevel = 1;
        var config = (EventPatternsConfig)Levels(Tower).EventLevels[0];
        var firstChunks = new HashSet<string?>();

        for (var seed = 0; seed < 20; seed++)
        {
            // The seed is the only thing that varies between rounds. The indexes and the record
            // are cleared with it, and again before the second compose, which would otherwise
            // replay the record and prove nothing about the seed.
            Var.EventRandomSeed = seed;
            (Var.EventMiddleRandomIndex, Var.EventRoofRandomIndex, Var.LastEventPatterns) = (0, 0, "");
            var chunks = Compose(config);
            firstChunks.Add(chunks[0]);

            (Var.EventMiddleRandomIndex, Var.EventRoofRandomIndex, Var.LastEventPatterns) = (0, 0, "");
            Assert.Equal(chunks, Compose(config));
        }

        // Slot 0 takes a medium chunk, and over 20 seeds each medium chunk must have come up
        // there, so the seed does change the order.
        Assert.Equal(Names(config.MediumPatternsPrefabs).Order(), firstChunks.Order());
    }

    /// <summary>
    /// The record needs n + 1 readable entries. Its four entries fit n = 3, but n = 2 asks for
    /// three and n = 4 for five; x is not a number, and 1,0,1 is one entry short.
    /// </summary>
    [Theory]
    [InlineData(2, "1,0,1,1", false)]
    [InlineData(4, "1,0,1,1", false)]
    [InlineData(3, "1,0,x,1", false)]
    [InlineData(3, "1,0,1", false)]
    [InlineData(3, "1,0,1,1", true)]
    public void An_event_record_is_reused_only_when_it_holds_one_readable_index_per_chunk_and_the_roof(int n, string record, bool reused)
    {
        Remote.chunks_per_level = n;
        Serve();
        Var.CurrentWorld = "NightCity";
        Var.NightCityEventLevel = 1;
        var config = (EventPatternsConfig)Levels(Tower).EventLevels[0];
        Var.LastEventPatterns = record;

        var chunks = Compose(config);

        // Three types give three chunks and a roof whatever the chunk count says.
        Assert.Equal(4, chunks.Count);
        // A rejected record is replaced by a fresh draw from index 0, which writes 0,1,0,0 and
        // moves both running indexes to 1. A reused one leaves the record and the indexes alone.
        Assert.Equal(reused ? "1,0,1,1" : "0,1,0,0", Var.LastEventPatterns);
        Assert.Equal(reused ? (0, 0) : (1, 1), (Var.EventMiddleRandomIndex, Var.EventRoofRandomIndex));
    }

    [Fact]
    public void A_missing_hand_made_chunk_falls_back_to_a_middle_reported_and_the_sequence_is_not_filtered()
    {
        Var.CurrentWorld = "winter";
        Remote.ignored_patterns = "Tower_Floor_02";
        Serve();
        // The first link exists but is on the ignored list, and must be used all the same; the
        // second names a chunk that has no asset.
        var config = TutorialPatternsConfig.CreateInstance(
            [new TextAssetLink("Assets/Resources/ChunksData/Tower_Floor_02.bytes"), new TextAssetLink("Assets/Resources/ChunksData/Gone_01.bytes")],
            LevelType.Simple, "", "");
        var middles = Names(((RandomPatternsConfig)Levels(Tower).RandomLevels[0]).MiddlePatternsPrefabs);
        using var log = Log.Capture();

        var chunks = Compose(config);

        Assert.Equal(3, chunks.Count);
        Assert.Equal("Tower_Floor_02", chunks[0]);
        Assert.Contains(chunks[1], middles);
        Assert.Contains(chunks[2], Names(GlobalSettings.GetCurrentWorld()!.Roofs));
        // The fallback is drawn at random, so the expected text is built from the chunk that was
        // actually returned. The log puts the config's name before this text, while the config
        // error keeps it apart under its own key.
        var message = "chunk with name Gone_01 does not exist. Falling back to " + chunks[1] + ".";
        Assert.True(log.Contains("OverriddenLevelsConfig; " + message));
        Assert.Equal(new[] { ("OverriddenLevelsConfig;Chunk_not_exists", message) }, ConfigErrors());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void An_any_of_level_repeats_one_chunk_for_every_floor_and_the_roof(int n)
    {
        Remote.chunks_per_level = n;
        Serve();
        var config = new AnyOfPatternsConfig([new TextAsset("One", [1]), new TextAsset("Two", [2])]);

        var chunks = Compose(config);

        // The total is n with the roof slot included, where a random level would give n + 1.
        Assert.Equal(n, chunks.Count);
        Assert.Single(chunks.Distinct());
    }

    /// <summary>
    /// The swap happens only if an event is running, the energy tutorial is not done and the level
    /// is not an event play itself; the last three rows each break one of these. The world decides
    /// which tutorial chunk is used.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "default", "Tutorial_event_An_midl_20")]
    [InlineData(true, false, false, "cottages", "Tutorial_event_An_cot_116")]
    [InlineData(false, false, false, "default", "B")]
    [InlineData(true, true, false, "default", "B")]
    [InlineData(true, false, true, "default", "B")]
    public void While_an_event_runs_the_energy_tutorial_takes_the_place_of_the_chunk_played_first(
        bool eventRunning, bool tutorialDone, bool eventPlay, string world, string firstPlayed)
    {
        UseResources(("ChunksData/Tutorial_event_An_midl_20.bytes", "t"), ("ChunksData/Tutorial_event_An_cot_116.bytes", "c"));
        UseWorld("{\"_infos\":[{\"_id\":\"default\"},{\"_id\":\"cottages\"}]}");
        Var.CurrentWorld = world;
        if (tutorialDone) Var.CompleteTutorial(BaseTutorial.TutorialType.EnergySphere);
        Var.IsEventPlayActive = eventPlay;
        var chunks = new List<TextAsset?> { new("A", [1]), new("B", [2]), new("Roof", [3]) };

        GetPrefabsListVisitor.PrepareForBuild(chunks, eventRunning);

        // The chunk played first is the one just before the roof, so B is replaced and A stays.
        Assert.Equal(new[] { "A", firstPlayed, "Roof" }, chunks.Select(c => c?.Name));
        // The generator must run on the stored generation seed in each row, whether or not a chunk
        // was swapped.
        Assert.Equal(PreferencesStore.GetInt("generationSeed", -1), GameRandom.Seed);
    }

    [Fact]
    public void Every_shipped_tutorial_random_and_event_configuration_composes_without_errors()
    {
        using var log = Log.Capture();
        var composed = 0;
        foreach (var (asset, world) in new[] { (Tower, "default"), (Tower, "cottages"), (Street, "street") })
        {
            Var.CurrentWorld = world;
            var levels = Levels(asset);
            var roofs = Names(GlobalSettings.GetCurrentWorld()!.Roofs);
            // Tutorial configs run once, random ones once per level type, and event ones for 30
            // event levels, because the event level decides which chunk types are asked for.
            var configs = levels.TutorialLevels.Select(c => (c, LevelType.Simple))
                .Concat(levels.RandomLevels.SelectMany(c => Enum.GetValues<LevelType>().Select(t => (c, t))))
                .Concat(levels.EventLevels.SelectMany(c => Enumerable.Range(1, 30).Select(_ => (c, LevelType.Simple))));
            var eventLevel = 0;
            foreach (var (config, type) in configs)
            {
                // The counter moves only on event configs and starts again for each world.
                if (config is EventPatternsConfig) Var.NightCityEventLevel = ++eventLevel;
                var chunks = Compose(config, type);
                Assert.DoesNotContain(null, chunks);
                Assert.Contains(chunks[^1], roofs);
                composed++;
            }
        }

        foreach (var level in Enumerable.Range(1, 100))
        {
            var config = OverriddenLevelsConfig.Instance.GetPatternsConfig(level);
            if (config == null) continue;
            // An empty world name means the level has none of its own, so it is composed in the
            // default world.
            Var.CurrentWorld = config.World.Length > 0 ? config.World : "default";
            var chunks = Compose(config, config.LevelType);
            // Each entry of the hand-made sequence gives one floor, and the roof is added to them.
            Assert.Equal(config.PatternsSequence.Count + 1, chunks.Count);
            Assert.DoesNotContain(null, chunks);
            composed++;
        }

        // Without this bound, empty tables would let the loops pass without checking anything.
        Assert.True(composed > 40);
        Assert.Empty(log.Errors);
        Assert.Empty(ConfigErrors());
    }

    /// <summary>
    /// Each call makes a new visitor, so whatever carries over between levels comes from static
    /// state. A missing chunk stays in the list as null, which lets the tests look for it.
    /// </summary>
    private static List<string?> Compose(PatternsConfig config, LevelType type = LevelType.Simple, int level = 10) =>
        config.Accept(new GetPrefabsListVisitor(type, level)).Select(c => c?.Name).ToList();

    private static LevelsConfig Levels(string asset) => AssetStore.LoadJson<LevelsConfig>(LevelsConfig.Folder + asset)!;

    private static string[] Names(IEnumerable<TextAssetLink> links) => links.Select(l => l.GetName()).ToArray();

    private static List<TextAssetLink> Links(params string[] names) =>
        names.Select(n => new TextAssetLink("Assets/Resources/ChunksData/" + n + ".bytes")).ToList();

    /// <summary>
    /// Uses the same path form as Links, so chunks named in JSON and in code resolve alike.
    /// </summary>
    private static string Link(string name) => "{\"_path\":\"Assets/Resources/ChunksData/" + name + ".bytes\"}";

    /// <summary>
    /// Reads with the asset store's own options, so test JSON is parsed under the same rules as the
    /// shipped tables.
    /// </summary>
    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, AssetStore.JsonOptions)!;

    private static void UseWorld(string json) => GlobalSettings.SetWorldConfig(Read<WorldsConfig>(json));
}
