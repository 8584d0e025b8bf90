/*
 * Checks how level and lose-rate tables delivered as remote JSON text are read, what they answer
 * when data is missing or malformed, and what they report. A test writes text into Remote, calls
 * Serve and then queries a table, which parses its text on first use and keeps the result. A later
 * Serve therefore does not change a table that has already been read, unless it is reset. Reports
 * are checked in the captured log and in ConfigErrors, a list of kind and detail pairs. Points
 * builds the rows of a lose-rate table, with rates in percent.
 */
using Engine;
using Game.Configs;
using Game.Configs.PatternConfigs;
using static Game.Configs.WeaponCustomizationConfig;

namespace Game.Tests.Levels;

/// <summary>
/// Tests that share a collection do not run in parallel, which matters here because the tables and
/// the remote values are static.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class RemoteLevelTablesTests : TablesFixture
{
    /// <summary>
    /// Names the remote text a row breaks. Predefined and Random are two texts read by the same
    /// class, so both report under DifficultyConfig.
    /// </summary>
    public enum Table { Bonus, Overridden, Event, Predefined, Random }

    // A text the reader rejects, a value of the wrong kind, and no table at all.
    public static readonly TheoryData<Table, string, string> BrokenTables = new()
    {
        { Table.Bonus, "{\"config\":[{\"id\":\"a\"", "BonusLevelsConfig" },
        { Table.Bonus, "{\"config\":[{\"id\":\"a\",\"reward\":\"lots\"}]}", "BonusLevelsConfig" },
        { Table.Bonus, "", "BonusLevelsConfig" },
        { Table.Overridden, "{\"config\":{\"level\":3}}", "OverriddenLevelsConfig" },
        { Table.Overridden, "{\"config\":[{\"level\":\"ten\",\"type\":\"simple\"}]}", "OverriddenLevelsConfig" },
        { Table.Overridden, "", "OverriddenLevelsConfig" },
        { Table.Event, "not json", "EventLevelsConfig" },
        { Table.Event, "{\"config\":[{\"level\":1,\"chunks_type\":\"easy\"}]}", "EventLevelsConfig" },
        { Table.Predefined, "{\"config\":[{\"level\":1,\"LR\":\"high\"}]}", "DifficultyConfig" },
        { Table.Random, "[", "DifficultyConfig" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_reported_once_and_answers_as_an_empty_table(Table table, string text, string className)
    {
        using var log = Log.Capture();
        switch (table)
        {
            case Table.Bonus: Remote.bonus_levels = text; break;
            case Table.Overridden: Remote.overridden_levels = text; break;
            case Table.Event: Remote.event_levels_config = text; break;
            // The other lose-rate text is set to a valid empty table here and in the next case, so
            // a parsing error can come from the broken text alone.
            case Table.Predefined: Remote.predefined_levels_loserates = text; Remote.random_levels_loserates = "{\"config\":[]}"; break;
            case Table.Random: Remote.random_levels_loserates = text; Remote.predefined_levels_loserates = "{\"config\":[]}"; break;
        }
        Serve();

        // The second round shows that a failed parse is remembered: the answer stays the same and
        // no further parsing error is added.
        for (var ask = 0; ask < 2; ask++)
        {
            switch (table)
            {
                case Table.Bonus: Assert.Null(BonusLevelsConfig.Instance.GetBonusLevel("a")); break;
                case Table.Overridden: Assert.Null(OverriddenLevelsConfig.Instance.GetPatternsConfig(3)); break;
                // With no record to read, the difficulty falls back to the default speed of 40.
                // The default case below covers both lose-rate tables, which answer 0.5 without
                // points.
                case Table.Event: Assert.Equal(40f, EventLevelsConfig.Instance.GetDifficulty(1)); break;
                default: Assert.Equal(0.5f, DifficultyConfig.GetLoseRate(1, GunType.Pistol, 40f)); break;
            }
        }

        // Filtering by kind is needed because asking the event table for a level it lacks adds a
        // NoSuchLevel error each time, beside the single parsing error.
        var parsing = ConfigErrors().Where(e => e.Kind == className + ";JSON_Parsing").ToList();
        Assert.Single(parsing);
        Assert.NotEmpty(parsing[0].Detail);
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void One_broken_lose_rate_table_leaves_the_other_built()
    {
        Remote.predefined_levels_loserates = "{broken";
        Remote.random_levels_loserates = Points(("shotgun", 40, 20));
        Serve();

        // Level 1 has no hand-made points left, so the random table answers: the first shotgun bin
        // at or above 35 is 40, and its rate of 20 percent gives 0.2.
        Assert.Equal(0.2f, DifficultyConfig.GetLoseRate(1, GunType.Shotgun, 35f), 5);
        Assert.Equal(["DifficultyConfig;JSON_Parsing"], ConfigErrors().Select(e => e.Kind));
    }

    [Theory]
    [InlineData(35f, GunType.Shotgun, 0.40f)]  // the first Shotgun bin at or above
    [InlineData(40f, GunType.Shotgun, 0.40f)]
    [InlineData(45f, GunType.Shotgun, 0.50f)]  // above every Shotgun bin: Pistol at its own place first
    [InlineData(55f, GunType.Shotgun, 0.40f)]  // above both: back to the highest Shotgun bin
    [InlineData(10f, GunType.Laser, 0.03f)]    // a kind without points uses Pistol
    public void Lose_rates_step_from_the_weapon_list_to_the_pistol_list_and_back(float speed, GunType gun, float expected)
    {
        Remote.predefined_levels_loserates = "{\"config\":[]}";
        // The rows are out of order on purpose for the lookup: speed 10 gives 0.03 from Pistol bin
        // 30, though bin 50 comes first in the text, so bins are searched by speed. "Shotgun" and
        // "shotgun" fill one list.
        Remote.random_levels_loserates = Points(("Shotgun", 30, 30), ("shotgun", 40, 40), ("pistol", 50, 50), ("pistol", 30, 3), ("pistol", 40, 4));
        Serve();

        Assert.Equal(expected, DifficultyConfig.GetLoseRate(7, gun, speed), 5);
    }

    /// <summary>
    /// An unknown or empty word does not throw. It yields Pistol, the same kind that lookups fall
    /// back to.
    /// </summary>
    [Theory]
    [InlineData("Shotgun", GunType.Shotgun)]
    [InlineData("SMG", GunType.Smg)]
    [InlineData("special", GunType.Special)]
    [InlineData("minigun", GunType.Pistol)]
    [InlineData("", GunType.Pistol)]
    public void Weapon_words_of_the_lose_rate_tables_ignore_case_and_unknown_words_are_pistols(string word, GunType expected) =>
        Assert.Equal(expected, DifficultyConfig.ParseGunType(word));

    [Fact]
    public void Hand_made_levels_use_their_own_table_a_rate_is_capped_at_one_and_no_points_give_one_half()
    {
        Remote.predefined_levels_loserates = "{\"config\":[{\"level\":3,\"gun_type\":\"pistol\",\"speed_bin\":40,\"LR\":150}]}";
        Remote.random_levels_loserates = Points(("pistol", 40, 10));
        Serve();

        // 150 percent would be 1.5 and is capped at 1. Level 4 has no record in the hand-made
        // table, so the next line reads 10 percent from the random one.
        Assert.Equal(1f, DifficultyConfig.GetLoseRate(3, GunType.Pistol, 40f));
        Assert.Equal(0.1f, DifficultyConfig.GetLoseRate(4, GunType.Pistol, 40f), 5);
        // Level 3 has no Rocket points, so its own Pistol points are used: bin 40 is the first at
        // or above 30, and its capped rate is 1.
        Assert.Equal(1f, DifficultyConfig.GetLoseRate(3, GunType.Rocket, 30f));

        // Without this reset the points parsed above would stay in use and the empty table would
        // not be read.
        DifficultyConfig.Reset();
        Remote.random_levels_loserates = "{\"config\":[]}";
        Serve();
        Assert.Equal(0.5f, DifficultyConfig.GetLoseRate(4, GunType.Pistol, 40f));
    }

    [Fact]
    public void A_missing_event_level_gives_three_easy_chunks_and_the_default_difficulty_reported_each_time()
    {
        Remote.event_levels_config = "{\"config\":[{\"level\":1,\"chunks_type\":[\"easy\",\"wild\",\"hard\"],\"difficulty\":42.5}]}";
        Remote.movement_speed_default = 41f;
        Serve();
        // Capturing starts after Serve and still catches the complaint about "wild", because the
        // table is read on first use, not when it is served.
        using var log = Log.Capture();

        var table = EventLevelsConfig.Instance;
        // The unknown word "wild" counts as easy and keeps its place in the list. Given an index,
        // the next call returns that chunk alone, counted from zero, so 2 is "hard".
        Assert.Equal("easy,easy,hard,42.5", table.GetAnalyticsChunkDifficulty(1));
        Assert.Equal("hard,42.5", table.GetAnalyticsChunkDifficulty(1, 2));
        Assert.True(log.Contains("String type is not supported: wild"));

        Assert.All(table.GetChunksType(9), t => Assert.Equal(EventLevelsConfig.EventChunksType.Easy, t));
        Assert.Equal(3, table.GetChunksType(9).Length);
        Assert.Equal(41f, table.GetDifficulty(9));
        Assert.True(log.Contains("EventLevelsConfig; No Such Level 9"));
        // Level 9 was asked for three times above, twice for its chunk types and once for its
        // difficulty, and each call adds a report. The unsupported chunk type is not in this list;
        // it goes to the log.
        Assert.Equal(Enumerable.Repeat(("EventLevelsConfig;NoSuchLevel", "9"), 3), ConfigErrors());
    }

    [Fact]
    public void An_event_record_without_difficulty_keeps_the_default_of_the_moment_it_was_parsed()
    {
        Remote.event_levels_config = "{\"config\":[{\"level\":2,\"chunks_type\":[\"boss\"]}]}";
        Remote.movement_speed_default = 43f;
        Serve();
        // This query parses the table, so the default of 43 is stored in the record at this point.
        Assert.Equal(43f, EventLevelsConfig.Instance.GetDifficulty(2));

        Remote.movement_speed_default = 47f;
        Serve();
        // The new default of 47 does not reach the record, which already holds 43.
        Assert.Equal(43f, EventLevelsConfig.Instance.GetDifficulty(2));
    }

    [Fact]
    public void An_event_level_without_chunk_types_plays_as_three_easy_chunks()
    {
        // Level 4 has an empty list and level 5 has no list at all; both must end up with three
        // chunks.
        Remote.event_levels_config = "{\"config\":[{\"level\":4,\"chunks_type\":[]},{\"level\":5}]}";
        Serve();

        Assert.Equal(3, EventLevelsConfig.Instance.GetChunksType(4).Length);
        Assert.Equal(3, EventLevelsConfig.Instance.GetChunksType(5).Length);
    }

    [Fact]
    public void Overridden_chunks_are_stored_with_the_chunk_played_first_last()
    {
        Remote.overridden_levels = "{\"config\":[{\"level\":12,\"type\":\"hostage\",\"chunks\":[\"A\",\"B\",\"C\"],\"world\":\"cottages\",\"bonuslevel\":\"nope\"}]}";
        Serve();

        var level = OverriddenLevelsConfig.Instance.GetPatternsConfig(12)!;
        // The text lists A, B, C in playing order, and the stored sequence is reversed, so index 0
        // is C, the last chunk played.
        Assert.Equal(["C", "B", "A"], level.PatternsSequence.Select(l => l.GetName()));
        Assert.Equal("Assets/Resources/ChunksData/C.bytes", level.PatternsSequence[0].ToString());
        Assert.Equal(LevelType.Hostage, level.LevelType);
        Assert.Equal("cottages", level.World);
        // The bonus id "nope" matches no record, so the level simply has no bonus instead of
        // failing.
        Assert.Null(level.BonusLevel);
    }

    [Theory]
    [InlineData(20, LevelType.Boss, "Boss")]
    [InlineData(21, LevelType.Simple, "Simple")]
    public void An_unknown_level_type_falls_back_by_stage_slot_and_is_reported(int number, LevelType expected, string name)
    {
        // "mini" is not a known type, so the level number decides: 20 falls back to Boss and 21 to
        // Simple.
        Remote.overridden_levels = "{\"config\":[{\"level\":" + number + ",\"type\":\"mini\",\"chunks\":[\"A\"]}]}";
        Serve();
        using var log = Log.Capture();

        Assert.Equal(expected, OverriddenLevelsConfig.Instance.GetPatternsConfig(number)!.LevelType);
        Assert.True(log.Contains($"OverriddenLevelsConfig; Level type is incorrect: mini, level: {number}, falling back to {name}"));
        // Exact equality also checks that the fallback is reported once, with the same detail as
        // in the log.
        Assert.Equal([("OverriddenLevelsConfig;Incorrect_level_type", $"type: mini, level: {number}, falling back to {name}")], ConfigErrors());
    }

    [Fact]
    public void Tables_are_parsed_once_and_later_remote_changes_do_not_reach_them()
    {
        Remote.overridden_levels = "{\"config\":[{\"level\":5,\"type\":\"simple\",\"chunks\":[\"A\"]}]}";
        Serve();
        Assert.NotNull(OverriddenLevelsConfig.Instance.GetPatternsConfig(5));

        Remote.overridden_levels = "{\"config\":[]}";
        Serve();
        // Level 5 is gone from the served text but is still answered from the table parsed at the
        // first query.
        Assert.NotNull(OverriddenLevelsConfig.Instance.GetPatternsConfig(5));
    }

    [Fact]
    public void Bonus_levels_keep_their_defaults_and_hand_made_levels_find_them_by_id()
    {
        // "extra" is an unknown field and must be ignored. b1 leaves out "blood", which then
        // defaults to true, while b2 turns it off explicitly.
        Remote.bonus_levels = "{\"config\":[{\"id\":\"b1\",\"reward\":300,\"extra\":1},{\"id\":\"b2\",\"blood\":false}]}";
        Serve();

        var b1 = BonusLevelsConfig.Instance.GetBonusLevel("b1")!;
        Assert.True(b1.Blood);
        Assert.Equal(300, b1.Reward);
        Assert.False(BonusLevelsConfig.Instance.GetBonusLevel("b2")!.Blood);

        // The level gets the table's own object, not a copy, so state set on it, such as
        // levelStarted, is seen through both. An unknown id and an empty id both give null.
        Assert.Same(b1, TutorialPatternsConfig.CreateInstance([], LevelType.Simple, "b1", "").BonusLevel);
        Assert.Null(TutorialPatternsConfig.CreateInstance([], LevelType.Simple, "b3", "").BonusLevel);
        Assert.Null(TutorialPatternsConfig.CreateInstance([], LevelType.Simple, "", "").BonusLevel);
    }

    [Fact]
    public void Applying_a_bonus_level_switches_the_world_only_on_the_players_accept()
    {
        Remote.bonus_levels = "{\"config\":[{\"id\":\"fun\",\"weaponname\":\"FunGun\",\"skin\":\"Clown\",\"world\":\"winter\"},{\"id\":\"here\",\"skin\":\"Zombie\"}]}";
        Serve();
        Var.CurrentWorld = "cuba";
        var fun = BonusLevelsConfig.Instance.GetBonusLevel("fun")!;

        // Without the player's accept, the level is marked as started and its skin is applied, but
        // the world stays as it was.
        BonusLevelsConfig.ApplyBonusLevel(fun, false);
        Assert.True(fun.levelStarted);
        Assert.True(GlobalSettings.NonLetalExplosions);
        Assert.Equal("Clown", GlobalSettings.BonusLevelTerroristSkin);
        Assert.Equal("cuba", Var.CurrentWorld);

        // "here" names no world, so even an accepted bonus keeps the current world and does not
        // set IsRevived.
        BonusLevelsConfig.ApplyBonusLevel(BonusLevelsConfig.Instance.GetBonusLevel("here"), true);
        Assert.Equal("cuba", Var.CurrentWorld);
        Assert.False(Var.IsRevived);

        // With both an accept and a world, the switch happens, and the world left behind is
        // remembered in PrevBonusWorld.
        BonusLevelsConfig.ApplyBonusLevel(fun, true);
        Assert.Equal("winter", Var.CurrentWorld);
        Assert.Equal("cuba", Var.PrevBonusWorld);
        Assert.True(Var.IsRevived);

        // A null level must be accepted without throwing. The two settings below are static and
        // are put back by hand so that later tests do not inherit them.
        BonusLevelsConfig.ApplyBonusLevel(null, true);
        GlobalSettings.NonLetalExplosions = false;
        GlobalSettings.BonusLevelTerroristSkin = "";
    }

    /// <summary>
    /// Rate is in percent, so 40 is read back as 0.40. Doubled braces in the interpolated string
    /// come out as single JSON braces.
    /// </summary>
    private static string Points(params (string Gun, float Bin, float Rate)[] points) =>
        "{\"config\":[" + string.Join(",", points.Select(p =>
            $"{{\"gun_type\":\"{p.Gun}\",\"speed_bin\":{p.Bin},\"LR\":{p.Rate},\"events\":1}}")) + "]}";
}
