/*
 * Checks how levels are arranged into stages and how the world, boss skin, difficulty and lent gun
 * are chosen for a level. A test sets fields of Remote, calls Serve() to put them in force, sets
 * the player's saved values on Var and then asks StageStructureManager or GlobalSettings for the
 * answer. Random draws are repeated over many seeds, while selection rules are pinned with tables
 * of levels and expected results. Some answers are kept once computed, such as the world rotation
 * table, so the order of serving and asking matters.
 */
using Engine;
using Game.Configs;

namespace Game.Tests.Levels;

/// <summary>
/// Covers the drawn order of level types in a stage, which ends up in Var.StageStructure, and the
/// bonus slot saved beside it.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class StageStructureTests : TablesFixture
{
    /// <summary>
    /// The first level decides the number of hard levels: one at level 1, two at 201 and three at
    /// 301.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(201, 2)]
    [InlineData(301, 3)]
    public void Drawn_stages_keep_their_invariants_and_the_hard_count_of_their_level(int firstLevel, int hard)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            // Seeding before the draw makes a failure repeatable with the same seed.
            GameRandom.SetSeed(seed);
            Var.CurrentLevel = firstLevel;
            StageStructureManager.RegenerateStageStructure(firstLevel);
            var s = StageStructureManager.GetCurrentStageStructure();

            Assert.Equal(10, s.Count);
            Assert.Equal(LevelType.Boss, s[9]);
            Assert.Equal(LevelType.Simple, s[0]);
            Assert.Equal(LevelType.Simple, s[8]);
            Assert.Equal(hard, s.Count(t => t == LevelType.Hard));
            var hostages = Enumerable.Range(0, 10).Where(i => s[i] == LevelType.Hostage).ToList();
            Assert.Equal(2, hostages.Count);
            // The two hostage levels need at least one other level between them, and the check
            // after this one likewise forbids two hard levels in a row.
            Assert.True(hostages[1] - hostages[0] > 1);
            Assert.DoesNotContain(Enumerable.Range(1, 8), i => s[i] == LevelType.Hard && s[i - 1] == LevelType.Hard);

            var bonus = Var.BonusLevelStage;
            Assert.InRange(bonus, 1, 8);
            Assert.Equal(LevelType.Simple, s[bonus]);
            // Slot 8 was just checked to be simple, so it is the last simple one before the boss.
            // The bonus must therefore land on an earlier simple slot, from 1 to 7.
            var last = Enumerable.Range(1, 8).Last(i => s[i] == LevelType.Simple);
            Assert.NotEqual(last, bonus);
        }
    }

    [Fact]
    public void Four_hard_levels_fill_the_odd_slots_and_leave_the_hostages_the_even_ones_between()
    {
        // One pair: from level 1 on, four hard levels in a stage.
        Remote.hard_levels_in_stage = "1,4";
        Serve();
        for (var seed = 0; seed < 50; seed++)
        {
            GameRandom.SetSeed(seed);
            StageStructureManager.RegenerateStageStructure(1);
            var s = Var.StageStructure;
            // Slots 0 and 8 are simple and 9 is the boss, so four hard levels that may not touch
            // fit into slots 1 to 7 in one way only. That leaves 2, 4 and 6 for the two hostages.
            Assert.All(new[] { 1, 3, 5, 7 }, i => Assert.Equal(LevelType.Hard, s[i]));
            var hostages = Enumerable.Range(0, 10).Where(i => s[i] == LevelType.Hostage).ToList();
            Assert.Equal(2, hostages.Count);
            Assert.All(hostages, h => Assert.Contains(h, new[] { 2, 4, 6 }));
        }
    }

    [Fact]
    public void With_bonus_levels_off_the_saved_bonus_slot_stays()
    {
        Remote.bonus_levels_enabled = 0;
        Serve();
        // No draw for a ten-level stage can give 42, so any write to the slot would show.
        Var.BonusLevelStage = 42;

        StageStructureManager.RegenerateStageStructure(1);

        Assert.Equal(42, Var.BonusLevelStage);
    }

    /// <summary>
    /// Sizes here leave too few free slots for the usual hard and hostage draws, or ask for many
    /// hard ones. The draw must still finish, even for a single level, which is then the boss.
    /// </summary>
    [Theory]
    [InlineData(7, "1,2")]
    [InlineData(6, "")]
    [InlineData(3, "")]
    [InlineData(1, "")]
    [InlineData(0, "")]
    [InlineData(11, "1,4")]
    public void Stages_too_small_for_their_draws_still_end_with_the_boss_last(int size, string hard)
    {
        Remote.levels_on_stage = size;
        Remote.hard_levels_in_stage = hard;
        Serve();
        using var log = Log.Capture();

        StageStructureManager.RegenerateStageStructure(1);

        var s = Var.StageStructure;
        // A size of zero falls back to the usual ten, while 1 and above are used as given.
        Assert.Equal(size >= 1 ? size : 10, s.Count);
        Assert.Equal(LevelType.Boss, s[^1]);
        // Two is only the upper limit, since a short stage may have no room for both hostages.
        Assert.True(s.Count(t => t == LevelType.Hostage) <= 2);
    }
}

/// <summary>
/// Covers the choices made per level. GlobalSettings keeps its tables, forced values and caches in
/// static fields, so a test sets up the ones it relies on before asking.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class SelectionRulesTests : TablesFixture
{
    /// <summary>
    /// Builds a worlds table in the given order, which matters because the first entry is the
    /// fallback. Skin names are derived from the id, so an expected "cuba_boss" shows which world
    /// was picked.
    /// </summary>
    private static WorldsConfig Worlds(params string[] ids) =>
        System.Text.Json.JsonSerializer.Deserialize<WorldsConfig>(
            "{\"_infos\":[" + string.Join(",", ids.Select(id => $"{{\"_id\":\"{id}\",\"_heroicSkin\":\"{id}_boss\",\"_terroristSkin\":\"{id}_enemy\"}}")) + "]}",
            Engine.Resources.AssetStore.JsonOptions)!;

    /// <summary>
    /// Below level 21 there is no rotation world, shown as -1. From there the index is (level - 21)
    /// / 20, wrapping after three worlds, so 81 gives 3 and returns to 0.
    /// </summary>
    [Theory]
    [InlineData(20, -1)]
    [InlineData(21, 0)]
    [InlineData(40, 0)]
    [InlineData(41, 1)]
    [InlineData(60, 1)]
    [InlineData(61, 2)]
    [InlineData(80, 2)]
    [InlineData(81, 0)]
    public void The_default_rotation_gives_each_world_twenty_levels_from_level_21(int level, int index) =>
        Assert.Equal(index, GlobalSettings.GetWorldIndex(level));

    [Fact]
    public void A_period_override_lengthens_one_world_and_the_table_is_kept_for_the_run()
    {
        // The space before winter is tolerated, and cuba's unreadable period leaves it at the
        // usual 20 levels.
        Remote.world_switch_period_override = " winter,30,cuba,x";
        Serve();
        // Sampling every ten levels from 21 shows 20 levels for the first world, 30 for winter and
        // 20 for the third. The cycle is 70 levels long, so 91 starts it again at 0.
        var table = Enumerable.Range(0, 7).Select(step => GlobalSettings.GetWorldIndex(21 + step * 10)).ToArray();
        Assert.Equal([0, 0, 1, 1, 1, 2, 2], table);
        Assert.Equal(0, GlobalSettings.GetWorldIndex(91));

        Remote.world_switch_period = 10;
        Remote.world_switch_period_override = "";
        Serve();
        // With a period of 10 a rebuilt table would give index 2 at level 41. The answer 1 shows
        // that the table built earlier is still in use.
        Assert.Equal(1, GlobalSettings.GetWorldIndex(41));
    }

    /// <summary>
    /// The rotation moves in steps of ten levels, so a period of 0 or 9 does not fill one step and
    /// the world gets no place. With no place for any world the index is -1 and the saved world
    /// must stay.
    /// </summary>
    [Theory]
    [InlineData("", 20)]
    [InlineData("cuba,winter", 0)]
    [InlineData("cuba", 9)]
    public void No_sequence_or_periods_too_short_give_no_rotation(string sequence, int period)
    {
        Remote.world_sequence = sequence;
        Remote.world_switch_period = period;
        Remote.world_switch_period_override = "";
        Serve();
        Var.CurrentLevel = 30;
        Var.CurrentWorld = "winter";

        Assert.Equal(-1, GlobalSettings.GetWorldIndex(30));
        GlobalSettings.ChangeGameWorld();
        Assert.Equal("winter", Var.CurrentWorld);
    }

    [Fact]
    public void Changing_the_world_follows_the_rotation_and_ignores_a_sequence_shortened_after_the_table_was_built()
    {
        Var.CurrentLevel = 45;
        GlobalSettings.ChangeGameWorld();
        Assert.Equal("winter", Var.CurrentWorld);

        // The table already built still gives index 2 for level 65, but the sequence now has one
        // entry. An index past its end must leave the world unchanged instead of throwing.
        Remote.world_sequence = "cuba";
        Serve();
        Var.CurrentLevel = 65;
        GlobalSettings.ChangeGameWorld();
        Assert.Equal("winter", Var.CurrentWorld);
    }

    [Fact]
    public void The_current_world_is_the_forced_one_then_the_saved_one_then_the_first()
    {
        // The steps below go up the order of precedence: the first world when the saved one is
        // unknown, then the saved one, then force_world, and force_simple_bond above them.
        GlobalSettings.SetWorldConfig(Worlds("default", "cuba", "Simple_light"));
        Var.CurrentWorld = "cuba";
        Assert.Equal("cuba", GlobalSettings.GetCurrentWorld()!.Id);

        Var.CurrentWorld = "atlantis";
        Assert.Equal("default", GlobalSettings.GetCurrentWorld()!.Id);

        Remote.force_world = "cuba";
        Serve();
        Assert.Equal("cuba", GlobalSettings.GetCurrentWorld()!.Id);

        Remote.force_simple_bond = 1;
        Serve();
        Assert.Equal("Simple_light", GlobalSettings.GetCurrentWorld()!.Id);

        using var log = Log.Capture();
        Remote.force_simple_bond = 0;
        // The saved world is still the unknown "atlantis", so once the forced name fails too, only
        // the first entry is left.
        Remote.force_world = "atlantis";
        Serve();
        Assert.Equal("default", GlobalSettings.GetCurrentWorld()!.Id);
        Assert.True(log.Contains("Forced world atlantis is not in the worlds table"));
    }

    [Fact]
    public void Boss_skins_follow_the_rotation_world_cottage_levels_and_the_developer_choice()
    {
        GlobalSettings.SetWorldConfig(Worlds("cuba", "winter", "cottages"));
        Remote.default_heroic_skin = "";
        Remote.disable_random_cottages = 1;
        Remote.overridden_levels = "{\"config\":[]}";
        Serve();

        // Level 5 comes before the rotation starts, so no world can supply a skin.
        Assert.Equal("default", GlobalSettings.GetHeroicSkin(5));
        Assert.Equal("cuba_boss", GlobalSettings.GetHeroicSkin(21));
        Assert.Equal("winter_boss", GlobalSettings.GetHeroicSkin(41));
        Assert.Equal("default", GlobalSettings.GetHeroicSkin(61)); // "default" names no world of this table

        Remote.disable_random_cottages = 0;
        Serve();
        // Searches levels 21 to 30 for one the cottage rule takes over; First throws if there is
        // none. By rotation these levels belong to cuba, so getting the cottage skin proves that
        // the cottage rule comes first.
        var cottageLevel = Enumerable.Range(21, 10).First(CottageOverrideLevels.IsLevelCottageOverridden);
        Assert.Equal("cottages_boss", GlobalSettings.GetHeroicSkin(cottageLevel));

        Var.CurrentLevel = 3;
        Assert.Null(GlobalSettings.TryGetHeroicSkin());
        // The developer's choice wins even on level 3, where the line before found no skin.
        GlobalSettings.DebugHeroicSkin = "Robot";
        Assert.Equal("Robot", GlobalSettings.TryGetHeroicSkin());
        // The field is static and would otherwise decide the skin in later tests.
        GlobalSettings.DebugHeroicSkin = "";
    }

    [Fact]
    public void A_try_gun_word_of_no_known_kind_is_logged_and_skipped()
    {
        // The unknown word stands in the middle, so the shotgun after it shows that reading goes
        // on past the error.
        Remote.try_gun_sequence = "automate:26, minigun:30,shotgun:40";
        Serve();
        using var log = Log.Capture();

        var sequence = GlobalSettings.GetTryGunSequence();

        Assert.Equal([(WeaponCustomizationConfig.GunType.Automate, 26), (WeaponCustomizationConfig.GunType.Shotgun, 40)],
            sequence.Select(e => (e.GunType, e.StartLevel)));
        Assert.Single(log.Errors);
        Assert.True(log.Contains("Unknown weapon type: minigun"));
    }

    /// <summary>
    /// A period of zero or less could divide by zero or keep a loop from advancing. Level 25 is
    /// before the first gun and gives null; for level 40 it is enough that the call returns.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_try_gun_period_below_one_does_not_stop_the_rule(int period)
    {
        Remote.try_gun_period = period;
        Serve();

        Assert.Null(GlobalSettings.GetCurrentGunOfSequence(25));
        _ = GlobalSettings.GetCurrentGunOfSequence(40);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(16, true)]
    public void Weapon_booster_levels_come_from_the_default_mapping(int level, bool expected) =>
        Assert.Equal(expected, GlobalSettings.IsWeaponBoosterLevel(level));

    [Fact]
    public void An_unreadable_booster_mapping_lends_no_weapon()
    {
        // The JSON is cut off in the middle. The result must be an empty mapping with a logged
        // error, not the default mapping, under which level 2 would be a booster level.
        Remote.booster_weapon_to_level_mapping = "{\"mappings\":[{\"id\":1,";
        Serve();
        using var log = Log.Capture();

        Assert.Empty(GlobalSettings.GetWeaponBoosterMappings().mappings);
        Assert.False(GlobalSettings.IsWeaponBoosterLevel(2));
        Assert.NotEmpty(log.Errors);
    }

    /// <summary>
    /// Level 1 is the tutorial whatever the value. After that 35, 40 and 45 read as easy, normal
    /// and hard, and the last row would be no harder than easy if it used the ordinary 30.
    /// </summary>
    [Theory]
    [InlineData(1, 50f, false, GlobalSettings.GameDifficulty.Tutorial)]
    [InlineData(2, 35f, false, GlobalSettings.GameDifficulty.Easy)]
    [InlineData(2, 40f, false, GlobalSettings.GameDifficulty.Normal)]
    [InlineData(2, 45f, false, GlobalSettings.GameDifficulty.Hard)]
    [InlineData(2, 30f, true, GlobalSettings.GameDifficulty.Hard)] // event play reads the event value (47)
    public void The_difficulty_class_follows_the_level_and_the_value_in_play(int level, float value, bool eventPlay, GlobalSettings.GameDifficulty expected)
    {
        Var.CurrentLevel = level;
        Var.GameDifficultyValue = value;
        Var.EventGameDifficultyValue = 47f;
        Var.IsEventPlayActive = eventPlay;

        Assert.Equal(expected, GlobalSettings.GetGameDifficulty());
    }

    /// <summary>
    /// The value's place between the bounds is scaled by a maximum of two thirds: 40 lies halfway
    /// from 30 to 50, giving 0.5 * 0.6667 = 0.3333. Values outside stop at 0 or at the maximum, and
    /// equal or reversed bounds give 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(40f, 30f, 50f, 0.33333334f)]
    [InlineData(25f, 30f, 50f, 0f)]
    [InlineData(55f, 30f, 50f, 0.6666667f)]
    [InlineData(40f, 40f, 40f, 0f)] // bounds that span nothing
    [InlineData(40f, 50f, 30f, 0f)]
    public void The_deceleration_coefficient_stays_between_zero_and_the_maximum(float value, float min, float max, float expected)
    {
        Remote.movement_speed_min = min;
        Remote.movement_speed_max = max;
        Serve();
        Var.GameDifficultyValue = value;

        Assert.Equal(expected, GlobalSettings.GetCurrentDecelerationCoefficient(), 6);
    }

    /// <summary>
    /// The speed comes from the difficulty value, and the cap is 45. Either the bonus flag or the
    /// remote switch is enough to bring 48 down to it.
    /// </summary>
    [Theory]
    [InlineData(0, false, 48f)]
    [InlineData(0, true, 45f)]
    [InlineData(1, false, 45f)]
    public void The_helicopter_speed_is_capped_on_bonus_levels_or_when_asked(int cap, bool bonus, float expected)
    {
        Remote.change_difficulty_by_deceleration_on = cap;
        Serve();
        Var.GameDifficultyValue = 48f;

        Assert.Equal(expected, GlobalSettings.GetHelicopterSpeed(bonus));
    }

    /// <summary>
    /// The text is a list of pairs, a first level and a count, and the start level itself is
    /// included: 200 already gives 2. Below the first pair, or when the text holds no readable
    /// pair, the count is 1.
    /// </summary>
    [Theory]
    [InlineData("200,2,300,3", 199, 1)]
    [InlineData("200,2,300,3", 200, 2)]
    [InlineData("200,2,300,3", 299, 2)]
    [InlineData("200,2,300,3", 300, 3)]
    [InlineData("5", 400, 1)]
    [InlineData("7,100,3", 150, 3)] // the odd first element belongs to no pair
    [InlineData("", 400, 1)]
    [InlineData("200,two", 400, 1)]
    public void Hard_levels_per_stage_come_from_the_last_pair_that_reaches_the_level(string text, int level, int expected)
    {
        Remote.hard_levels_in_stage = text;
        Serve();

        Assert.Equal(expected, GlobalSettings.GetCountHardLevelsInStage(level));
    }

    // Two ladders of automates (premium ones apart), a shotgun ladder without store products, and the mapped gun 8.
    private void TryGunCatalogue(params int[] owned)
    {
        // The rows are deliberately out of tier order, so code that climbs a ladder by list
        // position instead of by gun level would fail.
        UseResources(("Configs/WeaponCustomizationConfig.json", """
            {"_defaultSkinId": 1, "_skinInfos": [
              {"_id": 1, "_gunType": "Pistol", "_name": "p1", "_gunLevel": 1},
              {"_id": 8, "_gunType": "Rocket", "_name": "r1", "_gunLevel": 1},
              {"_id": 14, "_gunType": "Automate", "_name": "a5", "_gunLevel": 5},
              {"_id": 10, "_gunType": "Automate", "_name": "a1", "_gunLevel": 1},
              {"_id": 15, "_gunType": "Automate", "_name": "ap2", "_gunLevel": 2, "_isPremium": true},
              {"_id": 11, "_gunType": "Automate", "_name": "a2", "_gunLevel": 2},
              {"_id": 12, "_gunType": "Automate", "_name": "a3", "_gunLevel": 3},
              {"_id": 16, "_gunType": "Automate", "_name": "ap3", "_gunLevel": 3, "_isPremium": true},
              {"_id": 13, "_gunType": "Automate", "_name": "a4", "_gunLevel": 4},
              {"_id": 20, "_gunType": "Shotgun", "_name": "s1", "_gunLevel": 1},
              {"_id": 21, "_gunType": "Shotgun", "_name": "s2", "_gunLevel": 2},
              {"_id": 22, "_gunType": "Shotgun", "_name": "s3", "_gunLevel": 3}
            ]}
            """));
        // The weapon table must be loaded after the resource is replaced, or it would hold the
        // game's own guns.
        GlobalSettings.SetWeaponConfig(WeaponCustomizationConfig.Load());
        // Only a4, id 13, has a product to sell. The s2 entry names none, and the other guns have
        // no entry.
        Remote.weapon_cost_config = """{"config":[{"name":"a4","inappcost":"weapon_a4"},{"name":"s2","inappcost":""}]}""";
        Serve();
        foreach (var id in owned) Var.SetOwnedWeapon(id);
    }

    /// <summary>
    /// The player owns a1 and s1, the lowest of both ladders, and nothing before level 26 lends a
    /// gun. The kind changes from automate to shotgun at 27 and back at 37, where the unchanged
    /// ownership gives a4 again.
    /// </summary>
    [Theory]
    [InlineData(25, null)]
    [InlineData(26, 13)] // automate two up is a3, which no product sells; one more up is a4
    [InlineData(27, 21)] // no shotgun above the best is sold: one place up
    [InlineData(36, 21)]
    [InlineData(37, 13)]
    public void The_default_try_gun_rotation_climbs_the_owned_best_to_a_gun_for_sale(int level, int? expected)
    {
        TryGunCatalogue(10, 20);
        Assert.Equal(expected, GlobalSettings.GetCurrentGunOfSequence(level)?.Id);
    }

    /// <summary>
    /// From a1 four places reach a5 and a fifth finds nothing, since a plain best does not go on to
    /// the premium ladder. When a premium best runs past its top, the full n is counted again on
    /// the plain ladder: two places from below a1 give a2, id 11.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, 1, 11)]
    [InlineData(new[] { 10 }, 4, 14)]
    [InlineData(new[] { 10 }, 5, null)]
    [InlineData(new int[0], 1, 10)]     // owning none starts below the lowest
    [InlineData(new[] { 15, 11 }, 1, 16)] // a premium best climbs the premium ladder first
    [InlineData(new[] { 11, 15 }, 2, 11)] // past its top, the plain ladder from below its lowest
    [InlineData(new[] { 16, 13 }, 1, 14)] // the higher tier is the best, premium or not
    public void A_gun_n_places_above_the_best_owned_follows_its_own_ladder(int[] owned, int n, int? expected)
    {
        TryGunCatalogue(owned);
        Assert.Equal(expected, GlobalSettings.GetGunByTypeNLevelsMoreThanBestPlayers(WeaponCustomizationConfig.GunType.Automate, n)?.Id);
    }

    /// <summary>
    /// The result is a skin id, or -1 when no gun of the kind is owned. Reversing the owned order
    /// in the first two rows shows that it does not decide ties.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11, 15 }, 15)]
    [InlineData(new[] { 15, 11 }, 15)] // on equal tiers the premium one counts as the better
    [InlineData(new[] { 12, 14, 10 }, 14)]
    [InlineData(new[] { 16, 12 }, 16)]
    [InlineData(new[] { 16, 13 }, 13)] // the tier counts before premium
    [InlineData(new[] { 20 }, -1)]
    public void The_best_owned_gun_of_a_kind_is_of_the_highest_tier(int[] owned, int expected)
    {
        TryGunCatalogue(owned);
        Assert.Equal(expected, GlobalSettings.GetPlayersGunOfMaxLevelByType(WeaponCustomizationConfig.GunType.Automate));
    }

    [Fact]
    public void A_mapped_booster_level_lends_its_own_gun_and_other_levels_the_try_gun()
    {
        TryGunCatalogue(10, 20);
        // Level 9 is mapped to gun 8, which the player does not own. Level 10 is neither mapped
        // nor yet in the try-gun sequence, so nothing is lent, and 26 falls through to the try
        // gun.
        Assert.Equal(8, GlobalSettings.GetBoosterWeaponSkinInfoByLevel(9)?.Id);
        Assert.Null(GlobalSettings.GetBoosterWeaponSkinInfoByLevel(10));
        Assert.Equal(13, GlobalSettings.GetBoosterWeaponSkinInfoByLevel(26)?.Id);
    }
}
