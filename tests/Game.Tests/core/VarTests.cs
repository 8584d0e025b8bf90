/*
 * Covers the behaviour of Var that goes beyond one key and one default: comma-separated lists,
 * tutorial bits, clamped balances, seeds, remote defaults and what survives a restart. Tests
 * usually write through Var and inspect PreferencesStore, or plant raw text in the store and read
 * it through Var. FakeLinks, assigned to Var.Links, supplies the remote defaults and records world
 * changes. Restart, called between writing and reading, shows what was really saved and what lived
 * in memory.
 */
using Engine;
using Engine.Persistence;
using Game.Ragdoll;

namespace Game.Tests.Core;

/// <summary>
/// Var and PreferencesStore are static, so these tests must not overlap with others that use them;
/// xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class VarTests : SavedDataFixture
{
    [Fact]
    public void Owned_lists_read_none_when_empty_and_skip_lists_read_empty()
    {
        // Callers must tell the two apart: with nothing stored, the owned getters return null
        // while the skip getters return an empty array.
        Assert.Null(Var.GetOwnedWeapons());
        Assert.Null(Var.GetOwnedCharacters());
        Assert.Null(Var.GetOwnedHelicopters());
        Assert.Empty(Var.GetSkipCharacters());
        Assert.Empty(Var.GetSkipHelicopters());
    }

    [Fact]
    public void Weapons_and_characters_append_without_duplicates_helicopters_and_skips_with_them()
    {
        Var.SetOwnedWeapon(7);
        Var.SetOwnedWeapon(7);
        // Negative ids are not filtered out; -3 is stored like any other id.
        Var.SetOwnedWeapon(-3);
        Var.SetOwnedCharacter(4);
        Var.SetOwnedCharacter(4);
        Var.SetOwnedHelicopters(7);
        Var.SetOwnedHelicopters(7);
        Var.SetSkipCharacter(5);
        Var.SetSkipCharacter(5);
        Var.SetSkipHelicopter(2);
        Var.SetSkipHelicopter(2);

        // The stored form is the ids joined by commas in the order they were added.
        Assert.Equal("7,-3", PreferencesStore.GetString("ownedWeapons"));
        Assert.Equal("4", PreferencesStore.GetString("ownedCharacters"));
        // Helicopters skip the duplicate check that weapons and characters get, so adding 7 twice
        // stores it twice.
        Assert.Equal("7,7", PreferencesStore.GetString("ownedHelicopters"));
        Assert.Equal("5,5", PreferencesStore.GetString("skipCharacters"));
        Assert.Equal("2,2", PreferencesStore.GetString("SkipHelicopters"));
        Assert.Equal(new[] { 7, -3 }, Var.GetOwnedWeapons());
        Assert.Equal(new[] { 7, 7 }, Var.GetOwnedHelicopters());
        Assert.Equal(new[] { 2, 2 }, Var.GetSkipHelicopters());
    }

    [Theory]
    [InlineData("5,12,5", "12")]
    [InlineData("5", "")]
    [InlineData("  5,12 ", "12")]
    [InlineData("15,5 ,50", "15,5 ,50")]
    [InlineData("12,,5", "12,")]
    public void Removing_a_skipped_skin_drops_every_entry_with_its_exact_text(string stored, string expected)
    {
        // Entries are compared as text after the ends of the whole string are trimmed. In "  5,12
        // " the 5 therefore matches, but in "15,5 ,50" the middle entry is "5 " with a space and
        // stays. Empty entries survive too: "12,,5" loses its 5 and leaves "12,".
        PreferencesStore.SetString("skipCharacters", stored);
        PreferencesStore.SetString("SkipHelicopters", stored);

        Var.RemoveSkipCharacter(5);
        Var.RemoveSkipHelicopter(5);

        Assert.Equal(expected, PreferencesStore.GetString("skipCharacters"));
        Assert.Equal(expected, PreferencesStore.GetString("SkipHelicopters"));
    }

    [Fact]
    public void Removing_from_an_empty_skip_list_leaves_the_key_untouched()
    {
        // One list has no key and the other holds blanks. Neither may be rewritten, so the first
        // key stays absent and the second keeps its three spaces.
        Var.RemoveSkipCharacter(5);
        PreferencesStore.SetString("SkipHelicopters", "   ");
        Var.RemoveSkipHelicopter(5);

        Assert.False(PreferencesStore.HasKey("skipCharacters"));
        Assert.Equal("   ", PreferencesStore.GetString("SkipHelicopters"));
    }

    /// <summary>
    /// Parsing keeps the numbers before the first bad entry and drops the rest: "3,x,4" gives [3],
    /// and 99999999999 ends a list because it overflows int. An empty entry is bad in the owned and
    /// skip lists, so "3,,4" gives [3], but RestartRandomSequence passes over it: "1,,2,z,3" gives
    /// [1, 2] and stops at z.
    /// </summary>
    public static TheoryData<string, string, int[]> DamagedLists => new()
    {
        { "ownedWeapons", "3,x,4", [3] },
        { "ownedWeapons", "3,,4", [3] },
        { "ownedCharacters", "abc", [] },
        { "ownedHelicopters", "1,99999999999", [1] },
        { "skipCharacters", "2,3,", [2, 3] },
        { "SkipHelicopters", "1.5", [] },
        { "RestartRandomSequence", "1,,2,z,3", [1, 2] },
        { "StageStructure", "0,1,boss", [0, 1] },
        { "CottageOverrideLevels", "12,x", [12] },
        { "CurrentEventSkinRewards", "4,-1,?", [4, -1] },
        { "InitialEventSkinRewards", ",", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void A_damaged_list_reads_as_far_as_it_parses_and_is_reported(string key, string stored, int[] expected)
    {
        PreferencesStore.SetString(key, stored);
        using var log = Log.Capture();

        // The owned getters are marked non-null because damaged text still yields an array: "abc"
        // gives an empty one, and null is kept for nothing stored. The last arm serves
        // InitialEventSkinRewards.
        var read = key switch
        {
            "ownedWeapons" => Var.GetOwnedWeapons()!,
            "ownedCharacters" => Var.GetOwnedCharacters()!,
            "ownedHelicopters" => Var.GetOwnedHelicopters()!,
            "skipCharacters" => Var.GetSkipCharacters(),
            "SkipHelicopters" => Var.GetSkipHelicopters(),
            "RestartRandomSequence" => Var.RestartRandomSequence.ToArray(),
            "StageStructure" => Var.StageStructure.Select(t => (int)t).ToArray(),
            "CottageOverrideLevels" => Var.CottageOverrideLevels.ToArray(),
            "CurrentEventSkinRewards" => Var.CurrentEventSkinRewards,
            _ => Var.InitialEventSkinRewards,
        };

        Assert.Equal(expected, read);
        // The list was read once, so exactly one error is expected, and it must quote the key to
        // show which saved value is damaged.
        var error = Assert.Single(log.Errors);
        Assert.Contains($"\"{key}\"", error);
    }

    [Fact]
    public void Lists_that_parse_are_read_in_order_without_a_report()
    {
        // Empty entries at the start, middle and end are skipped in this list and do not count as
        // damage.
        PreferencesStore.SetString("RestartRandomSequence", ",4,,-2,");
        PreferencesStore.SetString("StageStructure", "3,0,2,1");
        using var log = Log.Capture();

        Assert.Equal(new[] { 4, -2 }, Var.RestartRandomSequence);
        // The saved numbers depend on the LevelType values Simple 0, Hostage 1, Boss 2 and Hard 3;
        // renumbering the enum would change the meaning of saved stages.
        Assert.Equal(new[] { LevelType.Hard, LevelType.Simple, LevelType.Boss, LevelType.Hostage }, Var.StageStructure);
        Var.StageStructure = [];
        // An empty list is saved as empty text instead of removing the key, which the "missing"
        // fallback would reveal.
        Assert.Equal("", PreferencesStore.GetString("StageStructure", "missing"));
        Assert.Empty(Var.StageStructure);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Cottage_override_levels_are_cached_once_a_list_is_read_or_written()
    {
        var empty = Var.CottageOverrideLevels;
        // Adding to the list from an empty read must not leak into later reads.
        empty.Add(99);
        PreferencesStore.SetString("CottageOverrideLevels", "5,8");
        // An empty read is not cached: the stored list is seen.
        Assert.Equal(new[] { 5, 8 }, Var.CottageOverrideLevels);

        PreferencesStore.SetString("CottageOverrideLevels", "1");
        // The list read above is now cached, so a direct change to the store goes unnoticed. Code
        // that changes this list has to go through the property.
        Assert.Equal(new[] { 5, 8 }, Var.CottageOverrideLevels);

        Var.CottageOverrideLevels = [3];
        // The getter hands out the cached list itself, so Add shows up in later reads but saves
        // nothing: the store still holds "3". Assign the property to save a change.
        Var.CottageOverrideLevels.Add(4);
        Assert.Equal(new[] { 3, 4 }, Var.CottageOverrideLevels);
        Assert.Equal("3", PreferencesStore.GetString("CottageOverrideLevels"));
    }

    /// <summary>
    /// The bit is 1 &lt;&lt; type, and C# uses the low five bits of the shift count. Type 3 sets 8,
    /// type 35 asks for the same bit since 35 - 32 = 3, and type 32 sets bit 0. Bits already set
    /// are kept: mask 1 with type 3 gives 9. Type 31 sets the sign bit, hence int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 8, 35, true)]
    [InlineData(0, 3, 8, 2, false)]
    [InlineData(0, 32, 1, 0, true)]
    [InlineData(1, 3, 9, 0, true)]
    [InlineData(0, 31, int.MinValue, 63, true)]
    public void Tutorial_completion_is_a_bit_of_one_key_by_the_low_five_bits_of_the_type(int mask, int completed, int stored, int asked, bool complete)
    {
        PreferencesStore.SetInt("CompleteTutorials", mask);

        Var.CompleteTutorial((BaseTutorial.TutorialType)completed);

        Assert.Equal(stored, PreferencesStore.GetInt("CompleteTutorials"));
        Assert.Equal(complete, Var.IsTutorialComplete((BaseTutorial.TutorialType)asked));
    }

    [Fact]
    public void Resetting_a_tutorial_clears_only_its_bit()
    {
        Var.CompleteTutorial(BaseTutorial.TutorialType.Armored);
        Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);
        Var.ResetTutorial(BaseTutorial.TutorialType.Armored);
        // KillEnemy was never completed, so resetting it must leave its bit clear; flipping the
        // bit instead would set it.
        Var.ResetTutorial(BaseTutorial.TutorialType.KillEnemy);

        // 4 is 1 << 2, the bit of Hostage, the one tutorial still complete.
        Assert.Equal(4, PreferencesStore.GetInt("CompleteTutorials"));
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.Hostage));
        Assert.False(Var.IsTutorialComplete(BaseTutorial.TutorialType.Armored));
    }

    [Theory]
    [InlineData(-20, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(15, 15)]
    public void Gears_and_energy_never_store_a_negative_balance(int written, int stored)
    {
        Var.Gears = written;
        Var.EnergyCount = written;
        Var.Coins = written;

        // The fallback of 99 proves that a clamped balance is really written as 0 and not merely
        // left unsaved.
        Assert.Equal(stored, PreferencesStore.GetInt("Gears", 99));
        Assert.Equal(stored, PreferencesStore.GetInt("EnergyCount", 99));
        // Coins have no such floor: -20 is stored as -20.
        Assert.Equal(written, PreferencesStore.GetInt("coins", 99));
    }

    [Fact]
    public void The_event_start_type_keeps_the_first_type_recorded()
    {
        Var.TrySetEventStartType("popup_first");
        Var.TrySetEventStartType("popup_game_start");
        Assert.Equal("popup_first", Var.EventStartType);

        // Writing the not-set marker back reopens the slot, so the next type offered is recorded
        // again.
        Var.EventStartType = Var.StartTypeNotSet;
        Var.TrySetEventStartType("popup_game_start");
        Assert.Equal("popup_game_start", Var.EventStartType);
    }

    [Fact]
    public void The_generation_seed_is_the_clock_except_once_after_a_debug_restart()
    {
        var first = Var.GetGenerationSeed();
        Assert.Equal((int)Time.Now.ToUnixTimeSeconds(), first);

        // Seeds are whole seconds, so 90.7 counts as 90. That holds while the clock's starting
        // time has a fraction below 0.3 seconds.
        Time.Now = Time.Now.AddSeconds(90.7);
        Var.SetDebugRestarted();
        // The flag makes this call return the stored seed instead of the clock, and the call
        // clears the flag, so the next one uses the clock again.
        Assert.Equal(first, Var.GetGenerationSeed());
        Assert.Equal(0, PreferencesStore.GetInt("debugRestarted", -1));

        var next = Var.GetGenerationSeed();
        Assert.Equal(first + 90, next);
        // A seed taken from the clock is saved, which is what lets a debug restart repeat it.
        Assert.Equal(next, PreferencesStore.GetInt("generationSeed"));
    }

    [Fact]
    public void The_event_seed_is_drawn_afresh_on_each_read_until_one_is_stored()
    {
        var draws = Enumerable.Range(0, 5).Select(_ => Var.EventRandomSeed).ToArray();

        // The top of the range is int.MaxValue - 1, as with a random draw whose upper bound is
        // exclusive.
        Assert.All(draws, d => Assert.InRange(d, 0, int.MaxValue - 1));
        // Asks for two different values among the five, since a chance repeat is legitimate.
        Assert.True(draws.Distinct().Count() > 1);
        Assert.False(PreferencesStore.HasKey("EventRandomSeed"));

        // Zero counts as a stored seed, so it must not be taken for "none" and replaced by a new
        // draw.
        Var.EventRandomSeed = 0;
        Assert.Equal(0, Var.EventRandomSeed);
        Assert.Equal(0, Var.EventRandomSeed);
    }

    [Theory]
    [InlineData(6, 5, 0)]
    [InlineData(6, 6, 1)]
    [InlineData(6, 40, 1)]
    [InlineData(1, 1, 1)]
    public void Booster_progress_counts_from_the_remote_start_level(int startLevel, int level, int progress)
    {
        Var.Links = new FakeLinks { BoosterSequenceStartLevel = startLevel };

        // Below the start level nothing is counted. From it onwards a call adds one step however
        // far ahead the level is: level 40 with start 6 still gives 1.
        Var.IncrementBoosterProgress(level);

        Assert.Equal(progress, PreferencesStore.GetInt("booster_progress"));
    }

    [Fact]
    public void Unsaved_keys_follow_the_remote_defaults_at_every_read()
    {
        // A blood default of 2 reads as off and 1 as on.
        var links = new FakeLinks { MovementSpeedDefault = 55f, BloodDefaultSettings = 2, WorldDefault = "night" };
        Var.Links = links;

        Assert.Equal(55f, Var.GameDifficultyValue);
        Assert.Equal(55f, Var.EventGameDifficultyValue);
        Assert.False(Var.BloodEnabled);
        Assert.Equal("night", Var.CurrentWorld);

        // The same object is changed without being assigned to Var again, so the new values show
        // that defaults are looked up at read time, not copied.
        links.MovementSpeedDefault = 30f;
        links.BloodDefaultSettings = 1;
        Assert.Equal(30f, Var.GameDifficultyValue);
        Assert.True(Var.BloodEnabled);

        // Once a value is saved it wins, and the later remote change to 20 has no effect.
        Var.GameDifficultyValue = 41f;
        links.MovementSpeedDefault = 20f;
        Assert.Equal(41f, Var.GameDifficultyValue);
    }

    [Fact]
    public void Every_world_write_reports_the_change_first_even_to_the_same_world()
    {
        var links = new FakeLinks { WorldDefault = "default" };
        Var.Links = links;

        Var.CurrentWorld = "cottages";
        Var.CurrentWorld = "cottages";

        // Each pair is the new world, then the old one. The first old value is the remote default
        // since nothing was saved yet; reporting after the write would give "cottages" there.
        Assert.Equal(new[] { ("cottages", "default"), ("cottages", "cottages") }, links.WorldChanges);
        Assert.Equal("cottages", PreferencesStore.GetString("CurrentWorld"));
    }

    [Theory]
    [InlineData(null, 42)]
    [InlineData(-1, 42)]
    [InlineData(0, 0)]
    [InlineData(42, 42)]
    [InlineData(7, 7)]
    public void The_debug_language_reads_unknown_for_none(int? stored, int read)
    {
        // A null row leaves the key absent, which reads as 42 just like a stored -1. Zero is a
        // real language value and is kept.
        if (stored is { } s) PreferencesStore.SetInt("DebugLanguage", s);
        Assert.Equal(read, Var.DebugLanguage);
    }

    [Fact]
    public void Offer_show_counts_are_one_key_per_offer()
    {
        Var.IncreaseOfferShowCount("gun_offer");
        Var.IncreaseOfferShowCount("gun_offer");
        Var.IncreaseOfferShowCount("Gun_offer");

        // The key is a fixed prefix plus the offer name as given. Names are case-sensitive, so
        // "Gun_offer" has a count of its own.
        Assert.Equal(2, PreferencesStore.GetInt("offer_show_count_gun_offer"));
        Assert.Equal(2, Var.GetOfferShowCount("gun_offer"));
        Assert.Equal(1, Var.GetOfferShowCount("Gun_offer"));
        Assert.Equal(0, Var.GetOfferShowCount("starter"));
    }

    [Theory]
    [InlineData(0, 1, "is below 1")]
    [InlineData(-5, 1, "is below 1")]
    [InlineData(int.MinValue, 1, "is below 1")]
    [InlineData(7, 7, null)]
    [InlineData(Var.LastLevel, Var.LastLevel, null)]
    [InlineData(Var.LastLevel + 1, Var.LastLevel, "is past the last level")] // a win on the last level counts on from it
    [InlineData(int.MaxValue, Var.LastLevel, "is past the last level")]
    public void A_saved_level_outside_one_to_the_last_reads_as_the_nearer_end_and_is_reported_once(int saved, int expected, string? reported)
    {
        PreferencesStore.SetInt("level", saved);
        using var log = Engine.Log.Capture();

        Assert.Equal(expected, Var.CurrentLevel);
        // The second read gives the same level but must not log again, which the single report
        // below confirms.
        Assert.Equal(expected, Var.CurrentLevel);
        // The space after the number keeps a level from matching a longer one that starts with the
        // same digits, and errors about other matters are ignored.
        var reports = log.Errors.Where(e => e.Contains($"saved level {saved} ", StringComparison.Ordinal)).ToList();
        if (reported == null) Assert.Empty(reports);
        else Assert.Contains(reported, Assert.Single(reports));
    }

    [Fact]
    public void Game_overs_in_a_row_and_the_checkpoint_use_their_keys()
    {
        Var.SetGameoversInARowCount(3);
        Assert.Equal(3, PreferencesStore.GetInt("gameoversInArow"));
        Assert.Equal(3, Var.GetGameoversInARowCount());

        Var.StartFromChunk = 4;
        Var.ResetStartFromChunk();
        // The reset removes the key rather than writing 1; the 1 read afterwards is the default.
        Assert.False(PreferencesStore.HasKey("StartFromChunk"));
        Assert.Equal(1, Var.StartFromChunk);
    }

    [Fact]
    public void Reward_steps_and_lucky_chests_reach_the_disk_at_once()
    {
        Var.LevelRewardProgress = 4;
        // Moves to the next reward: the count goes up by one and the progress of 4 returns to 0.
        Var.NextLevelReward();
        Var.ConsumeLuckyChestLevel(12);
        Var.ConsumeLuckyChestLevel(12);
        Var.ChestRoomVisitsCount = 2;

        // PreferencesStore.Save is deliberately not called before this, so the values below
        // survive only if the writes above saved themselves.
        Restart();

        Assert.Equal(1, Var.LevelRewardsCount);
        Assert.Equal(0, Var.LevelRewardProgress);
        // Consumed levels are appended without a duplicate check.
        Assert.Equal("12,12", Var.GetLuckyChestConsumedLevels());
        Assert.Equal(2, Var.ChestRoomVisitsCount);
    }

    [Fact]
    public void A_second_start_over_the_same_data_folder_reads_back_what_the_first_saved()
    {
        Var.CurrentLevel = 17;
        Var.GameDifficultyValue = 43.5f;
        Var.CurrentWorld = "night";
        Var.SoundEnabled = false;
        Var.SetOwnedWeapon(3);
        Var.CompleteTutorial(BaseTutorial.TutorialType.Explosion);
        Var.CottageOverrideLevels = [9, 19];
        Var.HealthList = [new PersistentHealth("Root/Chunk/Boss", 120)];
        Var.IsEventPlayActive = true;
        // The setters used here are not relied on to reach the disk themselves, so the test saves
        // and requires success before starting over.
        Assert.True(PreferencesStore.Save());

        Restart();

        Assert.Equal(17, Var.CurrentLevel);
        Assert.Equal(43.5f, Var.GameDifficultyValue);
        Assert.Equal("night", Var.CurrentWorld);
        Assert.False(Var.SoundEnabled);
        Assert.Equal(new[] { 3 }, Var.GetOwnedWeapons());
        Assert.True(Var.IsTutorialComplete(BaseTutorial.TutorialType.Explosion));
        Assert.Equal(new[] { 9, 19 }, Var.CottageOverrideLevels);
        var health = Assert.Single(Var.HealthList!);
        Assert.Equal(("Root/Chunk/Boss", 120), (health.Path, health.Health));
        // This flag lives in memory only, so it is false again after a restart even though it was
        // set before the save.
        Assert.False(Var.IsEventPlayActive);
    }
}
