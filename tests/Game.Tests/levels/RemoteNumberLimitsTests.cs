/*
 * Feeds out-of-range numbers and malformed names through the remote config and checks that the
 * code reading them clamps or skips them, still returns a usable result and logs the bad value. A
 * test assigns fields of Remote, calls Serve() to put them in force, then calls the reader and
 * inspects both its result and the recorded config errors. Values set on Remote after Serve()
 * would not be the ones under test. The readers keep static state, so the constructor resets what
 * these tests depend on.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Resources;
using Game.Configs;
using Game.Configs.PatternConfigs;
using static Game.Configs.WeaponCustomizationConfig;

namespace Game.Tests.Levels;

/// <summary>One bad server value must not freeze or crash every player: what the readers make of numbers out of range.</summary>
[Collection(HostCollection.Name)]
public sealed class RemoteNumberLimitsTests : TablesFixture
{
    /// <summary>
    /// The kind under which a clamped value is recorded; the detail text that follows it begins
    /// with the key.
    /// </summary>
    private const string OutOfRange = "RemoteConfigWrapper;Value_out_of_range";

    /// <summary>
    /// Both the visitor and the worlds table are static, so leftovers of an earlier test would
    /// change the results here.
    /// </summary>
    public RemoteNumberLimitsTests()
    {
        GetPrefabsListVisitor.Reset();
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath));
    }

    /// <summary>
    /// The space after the key matters: without it, world_switch_period would also match reports
    /// about world_switch_period_override.
    /// </summary>
    private List<string> OutOfRangeEvents(string key) =>
        ConfigErrors().Where(e => e.Kind == OutOfRange && e.Detail.StartsWith(key + " ", StringComparison.Ordinal)).Select(e => e.Detail).ToList();

    private static RandomPatternsConfig TowerLevel() =>
        (RandomPatternsConfig)AssetStore.LoadJson<LevelsConfig>(LevelsConfig.Folder + "VandrelLevelsConfig2")!.RandomLevels[0];

    [Theory]
    [InlineData(int.MaxValue, 20)]
    [InlineData(100_000, 20)]
    [InlineData(0, 1)]
    [InlineData(int.MinValue, 1)]
    public void A_chunk_count_out_of_range_is_clamped_and_reported_once_naming_the_key(int value, int used)
    {
        // Int.MaxValue and 100,000 both come down to 20, while zero and int.MinValue both come up
        // to 1.
        Remote.chunks_per_level = value;
        Serve();
        Var.CurrentWorld = "default";
        var config = TowerLevel();

        // Building the level twice reads the key twice, which is what proves that the report is
        // not repeated. The list holds one entry more than the chunk count, so a clamp to 20 gives
        // 21.
        for (var level = 0; level < 2; level++)
        {
            var chunks = config.Accept(new GetPrefabsListVisitor(LevelType.Simple, 10));
            Assert.Equal(used + 1, chunks.Count);
        }
        // A second kind of pattern config reads the same key. Here the count has no extra entry,
        // even with a single asset to pick from.
        Assert.Equal(used, new AnyOfPatternsConfig([new TextAsset("One", [1])]).Accept(new GetPrefabsListVisitor(LevelType.Simple, 10)).Count);

        var report = Assert.Single(OutOfRangeEvents("chunks_per_level"));
        Assert.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), report);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(5_000)]
    public void A_stage_size_out_of_range_is_clamped_and_reported_once_naming_the_key(int value)
    {
        Remote.levels_on_stage = value;
        Serve();

        // Two regenerations read the bad size twice, yet only one report may follow.
        StageStructureManager.RegenerateStageStructure(1);
        StageStructureManager.RegenerateStageStructure(101);

        Assert.Equal(100, Var.StageStructure.Count);
        Assert.Equal(LevelType.Boss, Var.StageStructure[^1]);
        Assert.Single(OutOfRangeEvents("levels_on_stage"));
    }

    /// <summary>
    /// A hugely negative switch level could overflow when subtracted from the level. Clamped, level
    /// 30 falls in the second world (index 1) and level 1 in the first, while a switch too far
    /// ahead leaves level 30 before the rotation, at -1.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 30, 1)]
    [InlineData(-5, 1, 0)]
    [InlineData(int.MaxValue, 30, -1)]
    public void A_first_world_switch_out_of_range_cannot_overflow_the_world_index(int value, int level, int index)
    {
        Remote.first_world_switch = value;
        Serve();

        Assert.Equal(index, GlobalSettings.GetWorldIndex(level));
        GlobalSettings.GetHeroicSkin(level);
        Assert.Single(OutOfRangeEvents("first_world_switch"));
    }

    [Theory]
    [InlineData(int.MaxValue, "", "world_switch_period")]
    [InlineData(100_000_000, "", "world_switch_period")]
    [InlineData(20, "winter,2147483647", "world_switch_period_override")]
    public void A_world_period_out_of_range_is_clamped_and_reported_once_naming_the_key(int period, string overrides, string key)
    {
        Remote.world_switch_period = period;
        Remote.world_switch_period_override = overrides;
        Serve();
        var watch = Stopwatch.StartNew();

        // Clamped to 1,000 levels, the world of the first switch lasts 100 steps of ten levels.
        var first = overrides.Length == 0 ? 0 : 1;
        // Without an override this is level 1011, step 99 and so the last of the first world's
        // 100. With one, the first world keeps its 20 levels, winter starts at 41, and level 1031
        // is winter's last step.
        Assert.Equal(first, GlobalSettings.GetWorldIndex(21 + (overrides.Length == 0 ? 0 : 20) + 99 * 10));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
        Assert.Single(OutOfRangeEvents(key));
    }

    [Fact]
    public void A_lose_rate_table_of_many_rows_is_sorted_once_and_reads_as_before()
    {
        // 20,000 rows of a few bins, unordered and repeated: the first of equal bins in table order wins.
        var rows = new StringBuilder("{\"config\":[");
        for (var i = 0; i < 20_000; i++)
        {
            if (i > 0) rows.Append(',');
            var bin = 60 - i % 5 * 10;
            rows.Append("{\"gun_type\":\"pistol\",\"speed_bin\":").Append(bin).Append(",\"LR\":").Append(bin + i % 7).Append('}');
        }
        rows.Append("]}");
        Remote.random_levels_loserates = rows.ToString();
        Remote.predefined_levels_loserates = "{\"config\":[]}";
        Serve();
        var watch = Stopwatch.StartNew();

        // Speed 35 reads bin 40 and speed 5, below the whole table, reads the lowest bin, 20. LR
        // is a percentage, so 42 comes back as 0.42.
        var rate = DifficultyConfig.GetLoseRate(500, GunType.Pistol, 35f);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
        // Bin 40 first appears at row 2 with LR 40 + 2, bin 20 at row 4 with LR 20 + 4.
        Assert.Equal(0.42f, rate, 4);
        Assert.Equal(0.24f, DifficultyConfig.GetLoseRate(500, GunType.Pistol, 5f), 4);
    }

    [Fact]
    public void A_chunk_name_that_cannot_be_an_asset_path_is_reported_and_the_level_still_builds()
    {
        // The JSON escape turns into a real NUL character once parsed, and the log is expected to
        // print it escaped again.
        Remote.overridden_levels = "{\"config\":[{\"level\":3,\"type\":\"simple\",\"chunks\":[\"Tower_Floor_01\",\"Tower_Floor_\\u0000_02\",\"Tower_Roof_01\"]}]}";
        Serve();
        Var.CurrentWorld = "default";
        using var log = Log.Capture();

        var chunks = OverriddenLevelsConfig.Instance.GetPatternsConfig(3)!.Accept(new GetPrefabsListVisitor(LevelType.Simple, 3));

        Assert.DoesNotContain(null, chunks);
        // Three listed names still give four entries, none of them null, so the bad name does not
        // shorten the level.
        Assert.Equal(4, chunks.Count);
        Assert.Contains(log.Errors, e => e.Contains("Tower_Floor_\\u0000_02", StringComparison.Ordinal));
    }

    [Fact]
    public void A_generated_level_skips_a_listed_chunk_whose_name_cannot_be_an_asset_path()
    {
        Var.CurrentWorld = "default";
        var visitor = new GetPrefabsListVisitor(LevelType.Simple, 10);
        var kept = new List<TextAssetLink>();
        using var log = Log.Capture();

        // The links are filtered into the list passed in; the good one must survive next to the
        // bad one.
        visitor.FillCorrectPatterns([new TextAssetLink("Assets/Resources/ChunksData/Tower_Floor_01.bytes"),
            new TextAssetLink("Assets/Resources/ChunksData/Tower\0Floor.bytes")], kept);

        Assert.Equal(["Tower_Floor_01"], kept.Select(k => k.GetName()));
        Assert.Contains(log.Errors, e => e.Contains("Tower\\u0000Floor", StringComparison.Ordinal));
        Assert.Single(ConfigErrors(), e => e.Kind == "GetPrefabsListVisitor;Invalid_chunk_name");
    }
}
