/*
 * Checks the static accessors of RemoteConfigWrapper against records pushed through the kit. A
 * typical test opens a KitSandbox, serves a record with one of the Serve helpers as serialized
 * JSON, then reads the accessor directly or by reflection through Get. Two tables drive the broad
 * theories: Accessors ties an accessor to its record field and reading rule, and Lists gives
 * server texts with the list each should become. The other tests cover the difficulty step, values
 * that point to a configuration asset, the local copy used in the editor, and the built-in
 * defaults. The state is static, so each test creates its sandbox before it serves or reads
 * anything.
 */
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Game.Tests.Services;
using OrvaneKit;

namespace Game.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. These tests change
/// process-wide state such as ZQManager.Instance, DevelopmentMode.IsEditor and Console.Out, so
/// running beside another class that uses it could mix their results.
/// </summary>
[Collection(HostCollection.Name)]
public class RemoteConfigWrapperTests
{
    /// <summary>
    /// Says how an accessor turns its stored field into a result. Stored and Table hand plain
    /// content back as it is, NotZero and EqualsOne turn an int into a bool and differ on a value
    /// such as 2, and the three list kinds split text at commas. A new rule also needs a case in
    /// the switch of the accessor theory, because an unmatched value would pass there without any
    /// assertion.
    /// </summary>
    public enum Read { Stored, NotZero, EqualsOne, IntList, FloatList, TextList, Table }

    /// <summary>
    /// Columns are the wrapper property, the field of OrvaneGameConfig and the reading rule. The
    /// key must match the field name exactly and cannot be worked out from the property:
    /// DifficultyMin reads movement_speed_min, UnlockLevelOutfits reads unlock_level_characters and
    /// ExcludedWeaponIds reads excluded_wepons. The comparison of the local copy with the defaults
    /// walks the same rows, so a row added here is covered by both tests.
    /// </summary>
    public static readonly TheoryData<string, string, Read> Accessors = new()
    {
        { "LevelsConfigPath", "levels_config_path", Read.Stored },
        { "ChunksPerLevel", "chunks_per_level", Read.Stored },
        { "IgnoredPatterns", "ignored_patterns", Read.Stored },
        { "TutorialLevelsMask", "tutorial_levels_mask", Read.Stored },
        { "AllowHostageChunkEveryLevel", "allow_hostage_chunk_every_level", Read.Stored },
        { "LevelsOnStage", "levels_on_stage", Read.Stored },
        { "BossLevelsEnabled", "boss_levels_enabled", Read.NotZero },
        { "HardLevelsInStage", "hard_levels_in_stage", Read.Stored },
        { "HealthLevelByLevel", "health_level_by_level", Read.Stored },
        { "BonusLevels", "bonus_levels", Read.Table },
        { "BonusLevelsRotation", "bonus_levels_rotation", Read.TextList },
        { "BonusLevelsEnabled", "bonus_levels_enabled", Read.NotZero },
        { "OverriddenLevels", "overridden_levels", Read.Table },
        { "DisableRandomCottages", "disable_random_cottages", Read.EqualsOne },
        { "HideHostage", "hide_hostage", Read.EqualsOne },
        { "WorldDefault", "world_default", Read.Stored },
        { "WorldSequence", "world_sequence", Read.TextList },
        { "FirstWorldSwitch", "first_world_switch", Read.Stored },
        { "WorldSwitchPeriod", "world_switch_period", Read.Stored },
        { "WorldSwitchPeriodOverride", "world_switch_period_override", Read.Stored },
        { "ForceWorld", "force_world", Read.Stored },
        { "ForceSimpleBond", "force_simple_bond", Read.Stored },
        { "LevelTerroristSkin", "level_terrorist_skin", Read.Stored },
        { "DefaultTerroristSkin", "default_terrorist_skin", Read.Stored },
        { "DefaultHeroicSkin", "default_heroic_skin", Read.Stored },
        { "AdaptiveDifficultyStartLevel", "adaptive_difficulty_start_level", Read.Stored },
        { "DifficultyMin", "movement_speed_min", Read.Stored },
        { "DifficultyMax", "movement_speed_max", Read.Stored },
        { "MovementSpeedDefault", "movement_speed_default", Read.Stored },
        { "EasyModeThreshold", "easy_mode_threshold", Read.Stored },
        { "HardModeThreshold", "hard_mode_threshold", Read.Stored },
        { "UseDefaultDifficultySystem", "use_default_difficulty_system", Read.NotZero },
        { "VictoryStepSequence", "victory_step_sequence", Read.FloatList },
        { "LoseStepSequence", "lose_step_sequence", Read.FloatList },
        { "ShieldLoseStepSequence", "shield_lose_step_sequence", Read.FloatList },
        { "PredefinedLevelsLoseRates", "predefined_levels_loserates", Read.Table },
        { "RandomLevelsLoseRates", "random_levels_loserates", Read.Table },
        { "DifficultyStepWinMultiplier", "difficulty_step_win_multiplier", Read.Stored },
        { "DifficultyStepLoseMultiplier", "difficulty_step_lose_multiplier", Read.Stored },
        { "DifficultyMaxDecelerationCoefficient", "difficulty_max_deceleration_coefficient", Read.Stored },
        { "MaxHelicopterSpeed", "max_helicopter_speed", Read.Stored },
        { "ChangeDifficultyByDecelerationOn", "change_difficulty_by_deceleration_on", Read.NotZero },
        { "ShieldsChangeDifficulty", "shields_change_difficulty", Read.NotZero },
        { "EnemiesToMoneyMultiplier", "enemies_to_money_multiplier", Read.Stored },
        { "ArmoredToMoneyMultiplier", "armored_to_money_multiplier", Read.Stored },
        { "BossToMoneyMultiplier", "boss_to_money_multiplier", Read.Stored },
        { "HostagesToMoneyMultiplier", "hostages_to_money_multiplier", Read.Stored },
        { "WinscreenSequence", "winscreen_sequence", Read.Stored },
        { "WinscreenSequenceStart", "winscreen_sequence_start", Read.Stored },
        { "ClothesCustomizeStartLevel", "clothes_customize_start_level", Read.Stored },
        { "GunShopStartLevel", "gunshop_start_level", Read.Stored },
        { "MoneyX3StartLevel", "money_x3_start_level", Read.Stored },
        { "ChestsStartLevel", "chests_start_level", Read.Stored },
        { "DisabledX3", "disabled_x3", Read.EqualsOne },
        { "WinscreenChestsRewards", "winscreen_chests_rewards", Read.Table },
        { "WinscreenBossBlueChestsRewards", "winscreen_boss_blue_chests_rewards", Read.Table },
        { "WinscreenBossGoldenChestsRewards", "winscreen_boss_golden_chests_rewards", Read.Table },
        { "LevelBallUnlockSteps1", "level_ball_unlock_steps_1", Read.Stored },
        { "LevelBallUnlockSteps2", "level_ball_unlock_steps_2", Read.Stored },
        { "LevelBallUnlockSteps3", "level_ball_unlock_steps_3", Read.Stored },
        { "WinscreenHelicopterFrequency", "winscreen_helicopter_frequency", Read.Stored },
        { "WinscreenHelicopterSteps", "winscreen_helicopter_steps", Read.Stored },
        { "WinscreenHelicopterStartAfter", "winscreen_helicopter_start_after", Read.Stored },
        { "FreeCustomization", "free_customization", Read.EqualsOne },
        { "FreeHelicopterSkin", "free_helicopter_skin", Read.EqualsOne },
        { "CharacterSkinOrder", "character_skin_order", Read.Stored },
        { "HeadsCustomizeOrder", "heads_customize_order", Read.IntList },
        { "BodiesCustomizeOrder", "bodies_customize_order", Read.IntList },
        { "LegsCustomizeOrder", "legs_customize_order", Read.IntList },
        { "HelicopterSkinsOrder", "helicopter_skins_order", Read.IntList },
        { "SkinDefaultHead", "skin_default_head", Read.Stored },
        { "SkinDefaultBody", "skin_default_body", Read.Stored },
        { "SkinDefaultLegs", "skin_default_legs", Read.Stored },
        { "ShieldStartLevel", "shield_start_level", Read.Stored },
        { "WeaponboosterStartLevel", "weaponbooster_start_level", Read.Stored },
        { "BoosterSequence", "booster_sequence", Read.Stored },
        { "BoosterSequenceStartLevel", "booster_sequence_start_level", Read.Stored },
        { "BoosterWeaponToLevelMapping", "booster_weapon_to_level_mapping", Read.Stored },
        { "ShieldBoosterMaxCount", "shield_booster_maxcount", Read.Stored },
        { "TryGunMinLevel", "try_gun_min_level", Read.Stored },
        { "TryGunPeriod", "try_gun_period", Read.Stored },
        { "TryGunSequence", "try_gun_sequence", Read.Stored },
        { "FreeTryGun", "free_try_gun", Read.EqualsOne },
        { "DelayContinueBoosters", "delay_continue_boosters", Read.Stored },
        { "RateUsAfterLevel", "rate_us_after_level", Read.Stored },
        { "SecondsUntilShowCloseButtonRateGameAndroid", "second_until_show_close_button_rate_game_android", Read.Stored },
        { "InterstitialAfterRateUs", "interstitial_after_rate_us", Read.EqualsOne },
        { "InterstitialBeforeWinscreen", "interstitial_before_winscreen", Read.EqualsOne },
        { "UnlockLevelMissions", "unlock_level_missions", Read.Stored },
        { "UnlockLevelGarage", "unlock_level_garage", Read.Stored },
        { "UnlockLevelOutfits", "unlock_level_characters", Read.Stored },
        { "UnlockLevelGuns", "unlock_level_guns", Read.Stored },
        { "GamoversBeforeSkipButton", "gameovers_before_skip_button", Read.Stored },
        { "RestartWorksAsRevive", "restart_works_as_revive", Read.NotZero },
        { "DelayContinue", "delay_continue", Read.Stored },
        { "FreeBonusLevel", "free_bonus_level", Read.EqualsOne },
        { "ShowZuvPromo", "show_zuv_promo", Read.NotZero },
        { "KillCamPauseActive", "killcam_pause_active", Read.NotZero },
        { "KillCamPauseSeconds", "killcam_pause_seconds", Read.Stored },
        { "KillCamMinChunks", "killcam_min_chunks", Read.Stored },
        { "ShotsHapticEnabled", "shots_haptic_enabled", Read.NotZero },
        { "ExplosionsHapticEnabled", "explosions_haptic_enabled", Read.NotZero },
        { "BloodDefaultSettings", "blood_default_settings", Read.Stored },
        { "HideBannersOnLowConfig", "hide_banners_on_low_config", Read.Stored },
        { "PurchasesMoneySmallId", "purchases_money_small_id", Read.Stored },
        { "PurchasesMoneyBigId", "purchases_money_big_id", Read.Stored },
        { "PurchasesMoneyHugeId", "purchases_money_huge_id", Read.Stored },
        { "PurchasesMoneySmallAmount", "purchases_money_small_amount", Read.Stored },
        { "PurchasesMoneyBigAmount", "purchases_money_big_amount", Read.Stored },
        { "PurchasesMoneyHugeAmount", "purchases_money_huge_amount", Read.Stored },
        { "PurchasesGunOfferFromLevel", "purchases_gun_offer_from_level", Read.Stored },
        { "PurchasesDiscount", "purchases_discount", Read.Stored },
        { "StarterPackTimeSeconds", "starter_pack_time_seconds", Read.Stored },
        { "StarterPackRestoreGunId", "starter_pack_restore_gun_id", Read.Stored },
        { "StarterPackInappId", "starter_pack_inapp_id", Read.Stored },
        { "GunOfferTimeSeconds", "gun_offer_time_seconds", Read.Stored },
        { "ShieldsPayedCount", "shields_payed_count", Read.Stored },
        { "ShieldsPayedPurchaseId", "shields_payed_purchase_id", Read.Stored },
        { "GearsOfferCount", "gears_offer_count", Read.Stored },
        { "GearsOfferPurchaseId", "gears_offer_purchase_id", Read.Stored },
        { "GearsOfferDurationSeconds", "gears_offer_duration_seconds", Read.Stored },
        { "GearsOfferIntervalSeconds", "gears_offer_interval_seconds", Read.Stored },
        { "WeaponsCostConfig", "weapon_cost_config", Read.Table },
        { "GunsOrderSoft", "guns_order_soft", Read.IntList },
        { "GunsOrderGearsAndSoft", "guns_order_gears_and_soft", Read.IntList },
        { "GunsOrderBuyCountBeforeGears", "guns_order_buy_count_before_gears", Read.Stored },
        { "ExcludedWeaponIds", "excluded_wepons", Read.IntList },
        { "EventDataConfig", "event_data_config", Read.Table },
        { "EventMinLevel", "event_min_level", Read.Stored },
        { "EnergyLimit", "energy_limit", Read.Stored },
        { "EventStartEnergy", "event_start_energy", Read.Stored },
        { "EventLevelEnergyCost", "event_level_energy_cost", Read.Stored },
        { "EventFreeEnergyCount", "event_free_energy_count", Read.Stored },
        { "EventPayedEnergyCount", "event_payed_energy_count", Read.Stored },
        { "EventEnergyPackId", "event_energy_pack_id", Read.Stored },
        { "EventWaveRewardsConfig", "event_wave_rewards_config", Read.Table },
        { "EventWaveMoneyRewards", "event_wave_money_rewards", Read.IntList },
        { "EventWaveGearsRewards", "event_wave_gears_rewards", Read.IntList },
        { "ShiftEventRewards", "shift_event_rewards", Read.NotZero },
        { "EventShieldsActive", "event_shields_active", Read.NotZero },
        { "EventSecondsBeforeCloseButton", "event_seconds_before_close_button", Read.Stored },
        { "EventLevelsConfig", "event_levels_config", Read.Table },
        { "EventGearsLevels", "event_gears_levels", Read.IntList },
        { "EventLevelsGearsReward", "event_level_gears_reward", Read.Stored },
    };

    /// <summary>Hands the kit a server record, the way a configuration update arrives.</summary>
    private static void Serve(OrvaneGameConfig record) =>
        ZQManager.Instance.OnRemoteConfigReceived(JsonSerializer.Serialize(new RemoteConfig { game_settings = record }, ZQManager.JsonOptions));

    /// <summary>
    /// Sets one field on a new record, so every other field in the message carries its built-in
    /// default and nothing from an earlier call is sent again. The value must suit the field's
    /// type, for example an int for a flag and a string for a list, or SetValue throws.
    /// </summary>
    private static void Serve(string key, object value)
    {
        var record = new OrvaneGameConfig();
        // GetField without flags finds public fields only and returns null for an unknown name, so
        // a mistyped key fails here with a NullReferenceException instead of serving an unchanged
        // record.
        typeof(OrvaneGameConfig).GetField(key)!.SetValue(record, value);
        Serve(record);
    }

    /// <summary>
    /// Reads a public static property by name and returns its value boxed, with a null list staying
    /// null. An exception from the getter reaches the test wrapped in a TargetInvocationException,
    /// and an unknown name fails before any value is read.
    /// </summary>
    private static object? Get(string accessor) =>
        typeof(RemoteConfigWrapper).GetProperty(accessor, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    /// <summary>
    /// Runs once per row and serves a probe value in that row's field alone. An accessor wired to
    /// another field would see that field's default instead of the probe.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accessors))]
    public void Each_accessor_reads_its_own_key_from_the_live_record_by_its_rule(string accessor, string key, Read read)
    {
        using var kit = new KitSandbox();
        // Serves and reads in one step, so the flag rules can try two values in the same sandbox.
        // The second answer is right only if the accessor looks at the newest record rather than
        // at a result kept from the first read.
        object? With(object value)
        {
            Serve(key, value);
            return Get(accessor);
        }
        // Stored covers int, float and text fields, so the field's declared type picks a probe
        // that SetValue accepts.
        var type = typeof(OrvaneGameConfig).GetField(key)!.FieldType;
        switch (read)
        {
            case Read.Stored when type == typeof(int): Assert.Equal(12345, With(12345)); break;
            case Read.Stored when type == typeof(float): Assert.Equal(12.5f, With(12.5f)); break;
            // Must stay below the two guarded Stored cases: it has no guard and takes whatever
            // they leave, which is treated as text.
            case Read.Stored: Assert.Equal("probe", With("probe")); break;
            // The value 2 tells this rule from EqualsOne, since it reads as true here and as false
            // there. Trying both outcomes also catches a wrong key, because an accessor that reads
            // another field would give the same answer twice and fail one of the two.
            case Read.NotZero:
                Assert.Equal(true, With(2));
                Assert.Equal(false, With(0));
                break;
            // The order is 2 and then 1, so a flag that merely tested for a non-zero value would
            // already fail on the first assertion.
            case Read.EqualsOne:
                Assert.Equal(false, With(2));
                Assert.Equal(true, With(1));
                break;
            case Read.IntList: Assert.Equal(new[] { 7, 8 }, With("7,8")); break;
            // Uses the same text as the integer case, so the expected element type is what
            // separates the two rules.
            case Read.FloatList: Assert.Equal(new[] { 7f, 8f }, With("7,8")); break;
            case Read.TextList: Assert.Equal(new[] { "a", "b" }, With("a,b")); break;
            // The text comes back unparsed, brackets included. Text that contains the outfile
            // marker is handled differently and has its own tests below.
            case Read.Table: Assert.Equal("[1]", With("[1]")); break;
        }
    }

    /// <summary>
    /// Damage is handled differently by type. In a float list only the bad item is replaced, by 1,
    /// so "5,x,1" gives 5, 1, 1, and NaN and Infinity count as bad too. In an integer list one bad
    /// item discards the whole list and logs an error, leaving null for LegsCustomizeOrder but an
    /// empty array for EventWaveGearsRewards. Empty text also depends on the accessor: null, an
    /// empty array, or an empty array with an error. WorldSequence trims its items, while
    /// BonusLevelsRotation keeps the space in " b".
    /// </summary>
    public static readonly TheoryData<string, string, string, object?, bool> Lists = new()
    {
        // accessor, key, server text, expected, error logged
        { "VictoryStepSequence", "victory_step_sequence", "5,x,1", new[] { 5f, 1f, 1f }, false },
        { "VictoryStepSequence", "victory_step_sequence", "NaN,Infinity,2", new[] { 1f, 1f, 2f }, false },
        { "LoseStepSequence", "lose_step_sequence", " 5 , 2 ", new[] { 5f, 2f }, false },
        { "ShieldLoseStepSequence", "shield_lose_step_sequence", "", null, false },
        { "HeadsCustomizeOrder", "heads_customize_order", "", null, false },
        { "BodiesCustomizeOrder", "bodies_customize_order", " 1, 2 ,3 ", new[] { 1, 2, 3 }, false },
        { "LegsCustomizeOrder", "legs_customize_order", "1,,2", null, true },
        { "ExcludedWeaponIds", "excluded_wepons", "4,a", null, true },
        { "HelicopterSkinsOrder", "helicopter_skins_order", "", Array.Empty<int>(), false },
        { "EventWaveMoneyRewards", "event_wave_money_rewards", "", Array.Empty<int>(), true },
        { "EventWaveGearsRewards", "event_wave_gears_rewards", "35,x", Array.Empty<int>(), true },
        { "GunsOrderSoft", "guns_order_soft", "2, 3", new[] { 2, 3 }, false },
        { "WorldSequence", "world_sequence", "", null, false },
        { "WorldSequence", "world_sequence", " cuba , winter ", new[] { "cuba", "winter" }, false },
        { "BonusLevelsRotation", "bonus_levels_rotation", "", Array.Empty<string>(), false },
        { "BonusLevelsRotation", "bonus_levels_rotation", "a, b", new[] { "a", " b" }, false },
    };

    /// <summary>
    /// Callers can tell null from an empty array, and so does this test: Assert.Equal compares
    /// arrays item by item but does not accept one for the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void List_values_parse_by_their_rule_and_damaged_ones_are_reported_not_thrown(
        string accessor, string key, string text, object? expected, bool error)
    {
        using var kit = new KitSandbox();
        Serve(key, text);
        // Capture starts after the record is served, so only messages logged while the accessor is
        // read are examined.
        using var log = Log.Capture();
        Assert.Equal(expected, Get(accessor));
        // Looks for the integer-list message alone. Other errors logged during the read do not
        // affect the outcome, and a row that expects no error fails only if this message appears.
        Assert.Equal(error, log.Errors.Any(e => e.Contains("is not a list of integers", StringComparison.Ordinal)));
    }

    /// <summary>
    /// No record is served, so the steps come from the built-in sequences. The streak counts from
    /// 1: a first win gives 5 and a first loss gives -5, the sign coming from isWin. A streak of 0
    /// or below gives 0, and a long one stays on a step instead of running off the end, as wins 4
    /// and 7 both give 1.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 0f)]
    [InlineData(true, false, -1, 0f)]
    [InlineData(true, false, 1, 5f)]
    [InlineData(true, false, 4, 1f)]
    [InlineData(true, false, 7, 1f)]
    [InlineData(true, true, 2, 2f)]
    [InlineData(false, true, 3, -2f)]
    [InlineData(false, false, 2, -2f)]
    [InlineData(false, false, 1, -5f)]
    public void The_difficulty_step_follows_the_streak_along_its_sequence(bool isWin, bool isShield, int streak, float expected)
    {
        using var kit = new KitSandbox();
        Assert.Equal(expected, RemoteConfigWrapper.GetDifficultyStep(isWin, isShield, streak));
    }

    /// <summary>
    /// Streak 3 would normally yield a step, so the 0 here comes from the sequence having no items.
    /// The caller gets a neutral number and no exception.
    /// </summary>
    [Fact]
    public void An_empty_step_sequence_gives_no_step()
    {
        using var kit = new KitSandbox();
        Serve("victory_step_sequence", "");
        Assert.Equal(0f, RemoteConfigWrapper.GetDifficultyStep(true, false, 3));
    }

    /// <summary>
    /// Follows one table through three sources in turn: the asset named by the built-in default, an
    /// asset named by a served value, and text served directly.
    /// </summary>
    [Fact]
    public void Outfile_values_read_the_named_configuration_asset_and_plain_values_are_the_table()
    {
        using var kit = new KitSandbox();
        // The empty default_orvane_configs asset is supplied so that a report of a missing local
        // copy cannot reach the log, which must hold no errors at the end.
        kit.UseResources(("Configs/bonus_levels.json", "{\"levels\":[1]}"), ("Configs/default_orvane_configs.json", "{}"));
        using var log = Log.Capture();

        // Nothing has been served yet, so this result shows that the default value of bonus_levels
        // itself points to the asset.
        Assert.Equal("{\"levels\":[1]}", RemoteConfigWrapper.BonusLevels);

        // The asset name is the part between the first and the second colon after the marker. Here
        // that is bonus_levels, while the leading "junk " and the trailing "third" have no effect.
        Serve("bonus_levels", "junk outfile:bonus_levels:third");
        Assert.Equal("{\"levels\":[1]}", RemoteConfigWrapper.BonusLevels);

        // Without the marker the served text is itself the table, so the asset that still exists
        // under the same name is no longer read.
        Serve("bonus_levels", "{\"levels\":[2]}");
        Assert.Equal("{\"levels\":[2]}", RemoteConfigWrapper.BonusLevels);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Two kinds of failure are told apart. With no colon after the marker there is no name to look
    /// up, even if a colon stands before it as in "a:outfile". Once a colon follows, whatever comes
    /// after it is looked up, so an empty name and one with parent steps both end as "not found",
    /// the latter although secret.json is among the resources.
    /// </summary>
    [Theory]
    [InlineData("outfile", "names no configuration file")]
    [InlineData("a:outfile", "names no configuration file")]
    [InlineData("outfile:missing_table", "Configs/missing_table not found")]
    [InlineData("outfile:", "not found")]
    [InlineData("outfile:../../secret", "not found")]
    public void A_broken_outfile_value_is_reported_and_reads_empty(string value, string error)
    {
        using var kit = new KitSandbox();
        kit.UseResources(("Configs/bonus_levels.json", "{}"), ("secret.json", "{}"));
        Serve("overridden_levels", value);
        using var log = Log.Capture();
        // A failed lookup reads as an empty string, not as null or as the raw marker text, so the
        // error log is what tells it from a table that was served empty.
        Assert.Equal("", RemoteConfigWrapper.OverriddenLevels);
        Assert.Contains(log.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// The server says 12 and the local copy says 77, so the number shows which source answered. In
    /// the editor an unset preference counts as a request for the local copy, and so does 1, but 0
    /// and 2 select the server. Outside the editor an unset preference leaves the server value in
    /// force.
    /// </summary>
    [Theory]
    [InlineData(false, null, 12)]
    [InlineData(true, null, 77)]
    [InlineData(true, 1, 77)]
    [InlineData(true, 0, 12)]
    [InlineData(true, 2, 12)]
    public void The_local_copy_wins_only_in_a_development_build_that_asks_for_it(bool editor, int? useLocal, int expected)
    {
        using var kit = new KitSandbox();
        kit.UseResources(("Configs/default_orvane_configs.json", "{\"levels_on_stage\": 77}"));
        DevelopmentMode.IsEditor = editor;
        // The pattern matches only a non-null value, so a null row leaves the preference unset.
        // That is a case of its own: unset selects the local copy, while a stored 0 does not.
        if (useLocal is { } u) Engine.Persistence.PreferencesStore.SetInt(RemoteConfigWrapper.UseLocalConfigKey, u);
        Serve("levels_on_stage", 12);
        Assert.Equal(expected, RemoteConfigWrapper.LevelsOnStage);
    }

    /// <summary>
    /// With no resources the local copy cannot be found, yet both reads still return the built-in
    /// 10 and 3. Two accessors are read on purpose: a load repeated per read would log the start-up
    /// line and the error twice, and Assert.Single would fail.
    /// </summary>
    [Fact]
    public void The_local_copy_is_loaded_once_and_a_missing_one_is_reported_and_replaced_by_defaults()
    {
        using var kit = new KitSandbox();
        kit.UseResources();
        DevelopmentMode.IsEditor = true;
        using var log = Log.Capture();
        Assert.Equal(10, RemoteConfigWrapper.LevelsOnStage);
        Assert.Equal(3, RemoteConfigWrapper.ChunksPerLevel);
        Assert.Single(log.Entries, e => e.Message == "Remote config wrapper init");
        Assert.Single(log.Errors, e => e.Contains("default_orvane_configs not found", StringComparison.Ordinal));
    }

    [Fact]
    public void The_wrapper_s_start_up_line_stays_off_the_console()
    {
        using var kit = new KitSandbox();
        DevelopmentMode.IsEditor = true;
        // Binds the log's private console writer through reflection so that it can be used as the
        // sink. Its name and its single LogEntry parameter must stay as they are, or the delegate
        // cannot be created.
        var console = (Action<LogEntry>)Delegate.CreateDelegate(typeof(Action<LogEntry>),
            typeof(Log).GetMethod("WriteToConsole", BindingFlags.NonPublic | BindingFlags.Static)!);
        // Keeps the current writers so the finally block can put them back. Console output is
        // shared by the whole process, and a later write to the disposed StringWriter would throw.
        var (output, errors) = (Console.Out, Console.Error);
        using var written = new StringWriter();
        Console.SetOut(written);
        Console.SetError(written);
        Log.Sink = console;
        try
        {
            // Reading an accessor is what triggers the wrapper's start-up line, so this read has
            // to happen while the console is redirected.
            Assert.Equal(10, RemoteConfigWrapper.LevelsOnStage);
        }
        finally
        {
            Log.Sink = null;
            Console.SetOut(output);
            Console.SetError(errors);
        }
        Assert.DoesNotContain("Remote config wrapper init", written.ToString());
    }

    /// <summary>
    /// Reads each accessor twice with no server record: in the editor, where the local copy
    /// answers, and outside it, where the built-in defaults do. Changing a default in only one of
    /// the two places fails here.
    /// </summary>
    [Fact]
    public void The_shipped_local_copy_matches_the_built_in_defaults()
    {
        using var kit = new KitSandbox();
        DevelopmentMode.IsEditor = true;
        using var log = Log.Capture();
        foreach (var row in Accessors)
        {
            var accessor = (string)row[0];
            // Has to be set again on each pass, because the second half of the previous pass
            // switched the editor off.
            DevelopmentMode.IsEditor = true;
            var local = Get(accessor);
            DevelopmentMode.IsEditor = false;
            Assert.Equal(Get(accessor), local);
        }
        // Reports of an asset that was not found are tolerated, but another error, such as a list
        // that does not parse, fails the test even when both sources agree on the value.
        Assert.DoesNotContain(log.Errors, e => !e.Contains("not found", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both records are changed to 99 and the reads still return 10 and 21. Without a server record
    /// the getters hand out new default objects, so a change made to one of them is lost and cannot
    /// leak into later reads.
    /// </summary>
    [Fact]
    public void Without_a_server_record_every_read_gets_fresh_defaults()
    {
        using var kit = new KitSandbox();
        Orvane.gameConfig.levels_on_stage = 99;
        RemoteConfigWrapper.RemoteConfig.first_world_switch = 99;
        Assert.Equal(10, RemoteConfigWrapper.LevelsOnStage);
        Assert.Equal(21, RemoteConfigWrapper.FirstWorldSwitch);
        Assert.Equal(2, RemoteConfigWrapper.GamoversBeforeSkipButton);
        Assert.True(RemoteConfigWrapper.RestartWorksAsRevive);
        Assert.False(RemoteConfigWrapper.HideHostage);
    }
}
