/*
 * Answers each read of a game setting from one of two OrvaneGameConfig records, the local copy or
 * the kit's. A property passes its field from both to GetConfig, which picks one; the result is
 * then returned, turned into a flag, parsed as a list, or exchanged by GetConfigWithOtherFile for
 * the asset it names. Lists and asset texts are worked out anew at each read, so a changed live
 * value shows at the next one, while the local copy is loaded once and kept until Init or Reset.
 * ForceWorldForRun and LevelsConfigPathForRun come before both records.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using OrvaneKit;

/// <summary>
/// The game's only door to remote configuration: one property per key, read from the kit's live
/// record on every call. A development build may use the local copy instead. A damaged value is
/// logged and answered with a neutral value; nothing here throws.
/// </summary>
public static class RemoteConfigWrapper
{
    /// <summary>
    /// Handed to AssetStore.LoadText as it stands, so the folder is part of it; the names in
    /// "outfile:" values come without a folder and get "Configs/" put in front.
    /// </summary>
    public const string LocalConfigAsset = "Configs/default_orvane_configs";

    /// <summary>
    /// Null until the first read of Local or a call to Init, then kept, so that the JSON is not
    /// parsed again for each setting. Reset sets it back to null, and the next read loads the asset
    /// afresh.
    /// </summary>
    private static OrvaneGameConfig? _localConfig;
    /// <summary>
    /// Holds the pairs that InRange has already reported. A setting may be read over and over, and
    /// without this set one bad value would be logged and sent at each read. Key and value count
    /// together: the same setting with another bad value is reported again.
    /// </summary>
    private static readonly HashSet<(string Key, int Value)> _reportedOutOfRange = new();

    /// <summary>The kit's live record.</summary>
    public static OrvaneGameConfig RemoteConfig => Orvane.gameConfig;

    // What the settings below read: the live record, or the kit's shared defaults that nobody writes.
    private static OrvaneGameConfig Live => ZQManager.Instance.GameConfigForReading;

    /// <summary>
    /// The name under which the choice is saved in the preferences. Renaming it would lose a saved
    /// choice, and a missing entry reads as 1, which asks for the local copy. The choice matters
    /// only where DevelopmentMode.IsEditor is true, since GetConfig tests both.
    /// </summary>
    public const string UseLocalConfigKey = "use_local_config";

    /// <summary>The saved "use_local_config" (default 1); true only when it is 1. The game never writes it.</summary>
    public static bool UseLocalConfig => Engine.Persistence.PreferencesStore.GetInt(UseLocalConfigKey, 1) == 1;

    /// <summary>
    /// Settings are passed to GetConfig as a field of Local and a field of Live, and C# works out
    /// both arguments before the call. The local copy is therefore loaded at the first such read,
    /// also when the live value is the one chosen. A run's own world or levels path skips it,
    /// because ?? then stops before GetConfig.
    /// </summary>
    private static OrvaneGameConfig Local
    {
        get
        {
            // Tests for null only, so a missing or broken asset is reported once: Init still
            // stores a record of defaults, and later reads go straight to it.
            if (_localConfig == null)
            {
                Log.Debug("Remote config wrapper init");
                Init();
            }
            // Cannot be null here: Init ends by storing either the parsed record or a new one.
            return _localConfig!;
        }
    }

    /// <summary>Loads the local copy of the record from its configuration asset.</summary>
    public static void Init()
    {
        // Null stands for a missing asset and is told apart from a text that does not parse, so
        // each gets its own log entry.
        var text = AssetStore.LoadText(LocalConfigAsset);
        // Stays null in three cases: no asset, broken JSON, and a document that is just the JSON
        // word null, which parses without an exception. The last step of the method covers them
        // together.
        OrvaneGameConfig? parsed = null;
        if (text == null)
        {
            Log.Error("RemoteConfigWrapper: local configuration " + LocalConfigAsset + " not found");
        }
        else
        {
            // A key missing from the text keeps the value that the record's constructor gave it. A
            // JsonException costs the whole document, not one key: nothing read before the error
            // is kept, and the defaults then stand for all the local settings.
            try { parsed = JsonSerializer.Deserialize<OrvaneGameConfig>(text, ZQManager.JsonOptions); }
            catch (JsonException e) { Log.Error("RemoteConfigWrapper: local configuration " + LocalConfigAsset + " is broken: " + e.Message); }
        }
        // Stores a record whether or not the asset could be read, which is what lets Local return
        // its field without a check. Calling Init again replaces the record with a new one.
        _localConfig = parsed ?? new OrvaneGameConfig();
    }

    /// <summary>The local value inside a development build that asks for it, the kit's value everywhere else.</summary>
    public static T GetConfig<T>(T localConfigValue, T orvaneValue) =>
        DevelopmentMode.IsEditor && UseLocalConfig ? localConfigValue : orvaneValue;

    /// <summary>
    /// The selected value, or the text of the configuration asset it names ("outfile:name" stands for
    /// "Configs/name"); "" when the named asset is missing.
    /// </summary>
    public static string GetConfigWithOtherFile(string localConfigValue, string orvaneValue)
    {
        // A JSON null in either record becomes an empty text here, which holds no marker and is
        // returned as it is.
        var value = GetConfig(localConfigValue, orvaneValue) ?? "";
        // Looks for the word anywhere in the value, in exactly this case. A text given directly
        // must therefore not contain "outfile", or it is taken for a reference; "Outfile:name" is
        // not recognised and comes back as plain text.
        var marker = value.IndexOf("outfile", StringComparison.Ordinal);
        if (marker < 0) return value;
        // The colon has to come after the marker. It also guarantees that the split below yields
        // at least two parts, so index 1 exists.
        if (value.IndexOf(':', marker) < 0)
        {
            // Without a colon there is no name to load. The empty answer keeps the bare word from
            // reaching a parser that expects a table.
            Log.Error("RemoteConfigWrapper: '" + value + "' names no configuration file");
            return "";
        }
        // Takes what lies between the first and the second colon: "outfile:bonus_levels" gives
        // "bonus_levels", and "outfile:a:b" gives "a". The name is not trimmed, so a space after
        // the colon becomes part of the path.
        var name = value.Split(':')[1];
        // Asked for at each call, with no copy kept here, so a caller that needs the text often
        // should hold on to it. The text is returned without another look for a marker: an asset
        // cannot refer on to a further asset.
        var text = AssetStore.LoadText("Configs/" + name);
        if (text != null) return text;
        Log.Error("RemoteConfigWrapper: configuration file Configs/" + name + " not found");
        // A missing asset and an empty setting give the same answer, so a caller cannot tell them
        // apart; the difference is in the log only.
        return "";
    }

    /// <summary>Integers separated by ","; none for an empty text or one that does not parse.</summary>
    public static int[]? StringToIntArray(string? input) => ParseIntArray(null, input);

    /// <summary>
    /// Numbers separated by ","; an entry that does not parse, or is not a finite number, reads as the
    /// default (a NaN step would end up in the saved difficulty); none for an empty text.
    /// </summary>
    public static float[]? StringToFloatArray(string? input, float defaultValue)
    {
        // Null, not an empty array, means no list. A text of spaces only passes this test, is
        // compacted to nothing and yields one entry, the default.
        if (string.IsNullOrEmpty(input)) return null;
        // Each entry stands alone, so one bad number does not cost the list: "5,x,1" with a
        // default of 1 gives 5, 1, 1. The invariant culture keeps the point as the decimal sign
        // whatever the device's language; under a culture that writes a comma, "2.5" could be
        // misread. A number too large for a float can parse as infinity, which the finite test
        // turns into the default.
        return Compact(input).Split(',')
            .Select(s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : defaultValue)
            .ToArray();
    }

    /// <summary>The difficulty change after a streak of wins (positive) or losses (negative); 0 without a streak.</summary>
    public static float GetDifficultyStep(bool isWin, bool isShield, int streak)
    {
        // Also protects the index below: a streak of 0 would ask for entry -1.
        if (streak < 1) return 0f;
        // A win ignores isShield; only a loss picks between the two lose lists. The chosen
        // property reads and parses its text anew, so a remote change counts from the next call.
        var sequence = isWin ? VictoryStepSequence : isShield ? ShieldLoseStepSequence : LoseStepSequence;
        // No list means no change of difficulty. Null is the answer to an empty setting; a setting
        // of unreadable entries still gives steps, each of 1, as the sequence properties pass 1 as
        // the default.
        if (sequence == null || sequence.Length == 0) return 0f;
        // The streak counts from 1, and the last entry serves for the rest. With "5,2,1" a streak
        // of 1 gives 5, 2 gives 2, and 3, 4 or 10 gives 1; with the two entries of "4,2" a streak
        // of 3 gives 2.
        var step = sequence[Math.Min(streak, sequence.Length) - 1];
        // The lists hold sizes and the sign is set here: a second loss in a row under "5,2,1"
        // gives -2. A negative entry would turn the direction round.
        return isWin ? step : -step;
    }

    /// <summary>
    /// A remote number brought into the range its reader can work with: one bad server value must not
    /// freeze or crash every player. A value outside is clamped, logged and sent as one error event
    /// naming the key (once per key and value).
    /// </summary>
    internal static int InRange(string key, int value, int min, int max)
    {
        // Both ends belong to the range, and this path leaves no trace in the log or the set.
        if (value >= min && value <= max) return value;
        // Needs min to be no greater than max: Math.Clamp throws an ArgumentException otherwise,
        // and since no value lies in such a range, each call would come here.
        var clamped = Math.Clamp(value, min, max);
        // Add returns false for a pair seen before, so the report is skipped while the clamped
        // value is still returned. The limits are not part of the pair: a second caller with other
        // limits for the same key and value stays silent.
        if (_reportedOutOfRange.Add((key, value)))
        {
            // Invariant formatting keeps the text the same whatever the device's language. A value
            // of 0 for levels_on_stage with limits of 1 and 100 would read "levels_on_stage 0 is
            // outside 1..100; using 1".
            var detail = string.Format(CultureInfo.InvariantCulture, "{0} {1} is outside {2}..{3}; using {4}", key, value, min, max, clamped);
            Log.Error("RemoteConfigWrapper: " + detail);
            // The event keeps one fixed name, and the key and numbers travel in the detail.
            Game.Configs.ConfigErrors.Report(nameof(RemoteConfigWrapper), "Value_out_of_range", detail);
        }
        return clamped;
    }

    /// <summary>
    /// This run's own "force_world", over the kit's and the local copy's; null for none. Held in memory
    /// only, so a run started for one world leaves later runs as they were.
    /// </summary>
    public static string? ForceWorldForRun { get; set; }

    /// <summary>This run's own "levels_config_path", over the kit's and the local copy's; null for none. Held in memory only.</summary>
    public static string? LevelsConfigPathForRun { get; set; }

    /// <summary>
    /// Puts the state held by this class back to its start. The fields are static, so they would
    /// otherwise carry over to whatever runs next in the same process. The saved "use_local_config"
    /// and the kit's live record are not touched.
    /// </summary>
    internal static void Reset()
    {
        _localConfig = null;
        // Cleared along with the local copy, since a run's own value comes before both records and
        // would go on hiding theirs.
        ForceWorldForRun = null;
        LevelsConfigPathForRun = null;
        // An out-of-range value met after this is reported again, even one reported before.
        _reportedOutOfRange.Clear();
    }

    /// <summary>
    /// Trim takes white space of any kind off the two ends; Replace removes only the space
    /// character inside. Spaces within an entry go too, so "1 2,3" becomes "12,3" and a name of two
    /// words is joined. The input must not be null, so callers test first.
    /// </summary>
    private static string Compact(string input) => input.Trim().Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// Null covers both an empty text and an unreadable one, and only the second is logged.
    /// StringToIntArray passes a null key, as it is not told which setting the text came from, and
    /// the log entry then leaves the name out.
    /// </summary>
    private static int[]? ParseIntArray(string? key, string? input)
    {
        if (string.IsNullOrEmpty(input)) return null;
        // The compacted entries are parsed, while the untouched input goes along for the log
        // entry.
        return ParseEntries(key, input, Compact(input).Split(','));
    }

    /// <summary>
    /// Does not return null, unlike ParseIntArray, so callers can loop over the result at once. It
    /// also skips Compact: "1, 2" still parses, because int.TryParse allows spaces round a number,
    /// but "1 2,3" is refused, where ParseIntArray would read 12 and 3.
    /// </summary>
    private static int[] ParseStrictIntArray(string key, string? input, bool emptyGivesEmpty)
    {
        // The flag decides only whether an empty setting is logged. Without it the empty text goes
        // on to the parser, fails there as one empty entry and ends as an empty array just the
        // same.
        if (emptyGivesEmpty && string.IsNullOrEmpty(input)) return Array.Empty<int>();
        // A null is read as an empty text, so Split has something to work on, and a failed parse
        // turns from null into an empty array.
        return ParseEntries(key, input ?? "", (input ?? "").Split(',')) ?? Array.Empty<int>();
    }

    /// <summary>
    /// Shared by both integer readers. The result is complete or null: "1,x,3" gives null rather
    /// than 1 and 3, so a position in the array is the same as the position in the text.
    /// </summary>
    private static int[]? ParseEntries(string? key, string input, string[] entries)
    {
        // One slot per entry, as Split keeps empty entries; a comma at the end, as in "1,2,",
        // therefore makes a third entry, which fails.
        var result = new int[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            // TryParse writes straight into the slot. It fails on an empty entry, a fraction such
            // as "1.5" and a number beyond the range of int such as "3000000000"; it accepts a
            // sign and spaces around the digits.
            if (int.TryParse(entries[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i])) continue;
            // Stops at the first bad entry, so a list with several gives one log entry per read.
            // Nothing remembers the report as InRange does, so the next read of the same text logs
            // again.
            Log.Error("RemoteConfigWrapper: " + (key == null ? "" : "'" + key + "' ") + "is not a list of integers: '" + input + "'");
            return null;
        }
        return result;
    }

    /// <summary>
    /// Gives null for an empty text, where SplitOrEmpty gives an empty array, so the two are not
    /// interchangeable for a caller. Empty entries stay in place: "cuba,,winter" gives three, the
    /// middle one empty.
    /// </summary>
    private static string[]? SplitTrimmed(string? input) => string.IsNullOrEmpty(input) ? null : Compact(input).Split(',');

    /// <summary>
    /// Leaves the entries exactly as written: "a, b" gives "a" and " b". BonusLevelsRotation uses
    /// it, so a space in that setting becomes part of an entry.
    /// </summary>
    private static string[] SplitOrEmpty(string? input) => string.IsNullOrEmpty(input) ? Array.Empty<string>() : input.Split(',');

    /// <summary>"levels_config_path".</summary>
    public static string LevelsConfigPath => LevelsConfigPathForRun ?? GetConfig(Local.levels_config_path, Live.levels_config_path) ?? "";

    /// <summary>"chunks_per_level".</summary>
    public static int ChunksPerLevel => GetConfig(Local.chunks_per_level, Live.chunks_per_level);

    /// <summary>"ignored_patterns".</summary>
    public static string IgnoredPatterns => GetConfig(Local.ignored_patterns, Live.ignored_patterns) ?? "";

    /// <summary>"tutorial_levels_mask".</summary>
    public static string TutorialLevelsMask => GetConfig(Local.tutorial_levels_mask, Live.tutorial_levels_mask) ?? "";

    /// <summary>"allow_hostage_chunk_every_level".</summary>
    public static int AllowHostageChunkEveryLevel => GetConfig(Local.allow_hostage_chunk_every_level, Live.allow_hostage_chunk_every_level);

    /// <summary>"levels_on_stage".</summary>
    public static int LevelsOnStage => GetConfig(Local.levels_on_stage, Live.levels_on_stage);

    /// <summary>"boss_levels_enabled".</summary>
    public static bool BossLevelsEnabled => GetConfig(Local.boss_levels_enabled, Live.boss_levels_enabled) != 0;

    /// <summary>"hard_levels_in_stage".</summary>
    public static string HardLevelsInStage => GetConfig(Local.hard_levels_in_stage, Live.hard_levels_in_stage) ?? "";

    /// <summary>"health_level_by_level".</summary>
    public static string HealthLevelByLevel => GetConfig(Local.health_level_by_level, Live.health_level_by_level) ?? "";

    /// <summary>"bonus_levels".</summary>
    public static string BonusLevels => GetConfigWithOtherFile(Local.bonus_levels, Live.bonus_levels);

    /// <summary>"bonus_levels_rotation".</summary>
    public static string[] BonusLevelsRotation => SplitOrEmpty(GetConfig(Local.bonus_levels_rotation, Live.bonus_levels_rotation));

    /// <summary>"bonus_levels_enabled".</summary>
    public static bool BonusLevelsEnabled => GetConfig(Local.bonus_levels_enabled, Live.bonus_levels_enabled) != 0;

    /// <summary>"overridden_levels".</summary>
    public static string OverriddenLevels => GetConfigWithOtherFile(Local.overridden_levels, Live.overridden_levels);

    /// <summary>"disable_random_cottages".</summary>
    public static bool DisableRandomCottages => GetConfig(Local.disable_random_cottages, Live.disable_random_cottages) == 1;

    /// <summary>"hide_hostage".</summary>
    public static bool HideHostage => GetConfig(Local.hide_hostage, Live.hide_hostage) == 1;

    /// <summary>"world_default".</summary>
    public static string WorldDefault => GetConfig(Local.world_default, Live.world_default) ?? "";

    /// <summary>"world_sequence".</summary>
    public static string[]? WorldSequence => SplitTrimmed(GetConfig(Local.world_sequence, Live.world_sequence));

    /// <summary>"first_world_switch".</summary>
    public static int FirstWorldSwitch => GetConfig(Local.first_world_switch, Live.first_world_switch);

    /// <summary>"world_switch_period".</summary>
    public static int WorldSwitchPeriod => GetConfig(Local.world_switch_period, Live.world_switch_period);

    /// <summary>"world_switch_period_override".</summary>
    public static string WorldSwitchPeriodOverride => GetConfig(Local.world_switch_period_override, Live.world_switch_period_override) ?? "";

    /// <summary>"force_world".</summary>
    public static string ForceWorld => ForceWorldForRun ?? GetConfig(Local.force_world, Live.force_world) ?? "";

    /// <summary>"force_simple_bond".</summary>
    public static int ForceSimpleBond => GetConfig(Local.force_simple_bond, Live.force_simple_bond);

    /// <summary>"level_terrorist_skin".</summary>
    public static string LevelTerroristSkin => GetConfig(Local.level_terrorist_skin, Live.level_terrorist_skin) ?? "";

    /// <summary>"default_terrorist_skin".</summary>
    public static string DefaultTerroristSkin => GetConfig(Local.default_terrorist_skin, Live.default_terrorist_skin) ?? "";

    /// <summary>"default_heroic_skin".</summary>
    public static string DefaultHeroicSkin => GetConfig(Local.default_heroic_skin, Live.default_heroic_skin) ?? "";

    /// <summary>"adaptive_difficulty_start_level".</summary>
    public static int AdaptiveDifficultyStartLevel => GetConfig(Local.adaptive_difficulty_start_level, Live.adaptive_difficulty_start_level);

    /// <summary>"movement_speed_min".</summary>
    public static float DifficultyMin => GetConfig(Local.movement_speed_min, Live.movement_speed_min);

    /// <summary>"movement_speed_max".</summary>
    public static float DifficultyMax => GetConfig(Local.movement_speed_max, Live.movement_speed_max);

    /// <summary>"movement_speed_default".</summary>
    public static float MovementSpeedDefault => GetConfig(Local.movement_speed_default, Live.movement_speed_default);

    /// <summary>"easy_mode_threshold".</summary>
    public static float EasyModeThreshold => GetConfig(Local.easy_mode_threshold, Live.easy_mode_threshold);

    /// <summary>"hard_mode_threshold".</summary>
    public static float HardModeThreshold => GetConfig(Local.hard_mode_threshold, Live.hard_mode_threshold);

    /// <summary>"use_default_difficulty_system".</summary>
    public static bool UseDefaultDifficultySystem => GetConfig(Local.use_default_difficulty_system, Live.use_default_difficulty_system) != 0;

    /// <summary>"victory_step_sequence".</summary>
    public static float[]? VictoryStepSequence => StringToFloatArray(GetConfig(Local.victory_step_sequence, Live.victory_step_sequence), 1f);

    /// <summary>"lose_step_sequence".</summary>
    public static float[]? LoseStepSequence => StringToFloatArray(GetConfig(Local.lose_step_sequence, Live.lose_step_sequence), 1f);

    /// <summary>"shield_lose_step_sequence".</summary>
    public static float[]? ShieldLoseStepSequence => StringToFloatArray(GetConfig(Local.shield_lose_step_sequence, Live.shield_lose_step_sequence), 1f);

    /// <summary>"predefined_levels_loserates".</summary>
    public static string PredefinedLevelsLoseRates => GetConfigWithOtherFile(Local.predefined_levels_loserates, Live.predefined_levels_loserates);

    /// <summary>"random_levels_loserates".</summary>
    public static string RandomLevelsLoseRates => GetConfigWithOtherFile(Local.random_levels_loserates, Live.random_levels_loserates);

    /// <summary>"difficulty_step_win_multiplier".</summary>
    public static float DifficultyStepWinMultiplier => GetConfig(Local.difficulty_step_win_multiplier, Live.difficulty_step_win_multiplier);

    /// <summary>"difficulty_step_lose_multiplier".</summary>
    public static float DifficultyStepLoseMultiplier => GetConfig(Local.difficulty_step_lose_multiplier, Live.difficulty_step_lose_multiplier);

    /// <summary>"difficulty_max_deceleration_coefficient".</summary>
    public static float DifficultyMaxDecelerationCoefficient => GetConfig(Local.difficulty_max_deceleration_coefficient, Live.difficulty_max_deceleration_coefficient);

    /// <summary>"max_helicopter_speed".</summary>
    public static float MaxHelicopterSpeed => GetConfig(Local.max_helicopter_speed, Live.max_helicopter_speed);

    /// <summary>"change_difficulty_by_deceleration_on".</summary>
    public static bool ChangeDifficultyByDecelerationOn => GetConfig(Local.change_difficulty_by_deceleration_on, Live.change_difficulty_by_deceleration_on) != 0;

    /// <summary>"shields_change_difficulty".</summary>
    public static bool ShieldsChangeDifficulty => GetConfig(Local.shields_change_difficulty, Live.shields_change_difficulty) != 0;

    /// <summary>"enemies_to_money_multiplier".</summary>
    public static int EnemiesToMoneyMultiplier => GetConfig(Local.enemies_to_money_multiplier, Live.enemies_to_money_multiplier);

    /// <summary>"armored_to_money_multiplier".</summary>
    public static int ArmoredToMoneyMultiplier => GetConfig(Local.armored_to_money_multiplier, Live.armored_to_money_multiplier);

    /// <summary>"boss_to_money_multiplier".</summary>
    public static int BossToMoneyMultiplier => GetConfig(Local.boss_to_money_multiplier, Live.boss_to_money_multiplier);

    /// <summary>"hostages_to_money_multiplier".</summary>
    public static int HostagesToMoneyMultiplier => GetConfig(Local.hostages_to_money_multiplier, Live.hostages_to_money_multiplier);

    /// <summary>"winscreen_sequence".</summary>
    public static string WinscreenSequence => GetConfig(Local.winscreen_sequence, Live.winscreen_sequence) ?? "";

    /// <summary>"winscreen_sequence_start".</summary>
    public static int WinscreenSequenceStart => GetConfig(Local.winscreen_sequence_start, Live.winscreen_sequence_start);

    /// <summary>"clothes_customize_start_level".</summary>
    public static int ClothesCustomizeStartLevel => GetConfig(Local.clothes_customize_start_level, Live.clothes_customize_start_level);

    /// <summary>"gunshop_start_level".</summary>
    public static int GunShopStartLevel => GetConfig(Local.gunshop_start_level, Live.gunshop_start_level);

    /// <summary>"money_x3_start_level".</summary>
    public static int MoneyX3StartLevel => GetConfig(Local.money_x3_start_level, Live.money_x3_start_level);

    /// <summary>"chests_start_level".</summary>
    public static int ChestsStartLevel => GetConfig(Local.chests_start_level, Live.chests_start_level);

    /// <summary>"disabled_x3".</summary>
    public static bool DisabledX3 => GetConfig(Local.disabled_x3, Live.disabled_x3) == 1;

    /// <summary>"winscreen_chests_rewards".</summary>
    public static string WinscreenChestsRewards => GetConfigWithOtherFile(Local.winscreen_chests_rewards, Live.winscreen_chests_rewards);

    /// <summary>"winscreen_boss_blue_chests_rewards".</summary>
    public static string WinscreenBossBlueChestsRewards => GetConfigWithOtherFile(Local.winscreen_boss_blue_chests_rewards, Live.winscreen_boss_blue_chests_rewards);

    /// <summary>"winscreen_boss_golden_chests_rewards".</summary>
    public static string WinscreenBossGoldenChestsRewards => GetConfigWithOtherFile(Local.winscreen_boss_golden_chests_rewards, Live.winscreen_boss_golden_chests_rewards);

    /// <summary>"level_ball_unlock_steps_1".</summary>
    public static int LevelBallUnlockSteps1 => GetConfig(Local.level_ball_unlock_steps_1, Live.level_ball_unlock_steps_1);

    /// <summary>"level_ball_unlock_steps_2".</summary>
    public static int LevelBallUnlockSteps2 => GetConfig(Local.level_ball_unlock_steps_2, Live.level_ball_unlock_steps_2);

    /// <summary>"level_ball_unlock_steps_3".</summary>
    public static int LevelBallUnlockSteps3 => GetConfig(Local.level_ball_unlock_steps_3, Live.level_ball_unlock_steps_3);

    /// <summary>"winscreen_helicopter_frequency".</summary>
    public static int WinscreenHelicopterFrequency => GetConfig(Local.winscreen_helicopter_frequency, Live.winscreen_helicopter_frequency);

    /// <summary>"winscreen_helicopter_steps".</summary>
    public static int WinscreenHelicopterSteps => GetConfig(Local.winscreen_helicopter_steps, Live.winscreen_helicopter_steps);

    /// <summary>"winscreen_helicopter_start_after".</summary>
    public static int WinscreenHelicopterStartAfter => GetConfig(Local.winscreen_helicopter_start_after, Live.winscreen_helicopter_start_after);

    /// <summary>"free_customization".</summary>
    public static bool FreeCustomization => GetConfig(Local.free_customization, Live.free_customization) == 1;

    /// <summary>"free_helicopter_skin".</summary>
    public static bool FreeHelicopterSkin => GetConfig(Local.free_helicopter_skin, Live.free_helicopter_skin) == 1;

    /// <summary>"character_skin_order".</summary>
    public static string CharacterSkinOrder => GetConfig(Local.character_skin_order, Live.character_skin_order) ?? "";

    /// <summary>"heads_customize_order".</summary>
    public static int[]? HeadsCustomizeOrder => ParseIntArray("heads_customize_order", GetConfig(Local.heads_customize_order, Live.heads_customize_order));

    /// <summary>"bodies_customize_order".</summary>
    public static int[]? BodiesCustomizeOrder => ParseIntArray("bodies_customize_order", GetConfig(Local.bodies_customize_order, Live.bodies_customize_order));

    /// <summary>"legs_customize_order".</summary>
    public static int[]? LegsCustomizeOrder => ParseIntArray("legs_customize_order", GetConfig(Local.legs_customize_order, Live.legs_customize_order));

    /// <summary>"helicopter_skins_order".</summary>
    public static int[] HelicopterSkinsOrder => ParseStrictIntArray("helicopter_skins_order", GetConfig(Local.helicopter_skins_order, Live.helicopter_skins_order), emptyGivesEmpty: true);

    /// <summary>"skin_default_head".</summary>
    public static int SkinDefaultHead => GetConfig(Local.skin_default_head, Live.skin_default_head);

    /// <summary>"skin_default_body".</summary>
    public static int SkinDefaultBody => GetConfig(Local.skin_default_body, Live.skin_default_body);

    /// <summary>"skin_default_legs".</summary>
    public static int SkinDefaultLegs => GetConfig(Local.skin_default_legs, Live.skin_default_legs);

    /// <summary>"shield_start_level".</summary>
    public static int ShieldStartLevel => GetConfig(Local.shield_start_level, Live.shield_start_level);

    /// <summary>"weaponbooster_start_level".</summary>
    public static int WeaponboosterStartLevel => GetConfig(Local.weaponbooster_start_level, Live.weaponbooster_start_level);

    /// <summary>"booster_sequence".</summary>
    public static string BoosterSequence => GetConfig(Local.booster_sequence, Live.booster_sequence) ?? "";

    /// <summary>"booster_sequence_start_level".</summary>
    public static int BoosterSequenceStartLevel => GetConfig(Local.booster_sequence_start_level, Live.booster_sequence_start_level);

    /// <summary>"booster_weapon_to_level_mapping".</summary>
    public static string BoosterWeaponToLevelMapping => GetConfig(Local.booster_weapon_to_level_mapping, Live.booster_weapon_to_level_mapping) ?? "";

    /// <summary>"shield_booster_maxcount".</summary>
    public static int ShieldBoosterMaxCount => GetConfig(Local.shield_booster_maxcount, Live.shield_booster_maxcount);

    /// <summary>"try_gun_min_level".</summary>
    public static int TryGunMinLevel => GetConfig(Local.try_gun_min_level, Live.try_gun_min_level);

    /// <summary>"try_gun_period".</summary>
    public static int TryGunPeriod => GetConfig(Local.try_gun_period, Live.try_gun_period);

    /// <summary>"try_gun_sequence".</summary>
    public static string TryGunSequence => GetConfig(Local.try_gun_sequence, Live.try_gun_sequence) ?? "";

    /// <summary>"free_try_gun".</summary>
    public static bool FreeTryGun => GetConfig(Local.free_try_gun, Live.free_try_gun) == 1;

    /// <summary>"delay_continue_boosters".</summary>
    public static float DelayContinueBoosters => GetConfig(Local.delay_continue_boosters, Live.delay_continue_boosters);

    /// <summary>"rate_us_after_level".</summary>
    public static int RateUsAfterLevel => GetConfig(Local.rate_us_after_level, Live.rate_us_after_level);

    /// <summary>"second_until_show_close_button_rate_game_android".</summary>
    public static float SecondsUntilShowCloseButtonRateGameAndroid => GetConfig(Local.second_until_show_close_button_rate_game_android, Live.second_until_show_close_button_rate_game_android);

    /// <summary>"interstitial_after_rate_us".</summary>
    public static bool InterstitialAfterRateUs => GetConfig(Local.interstitial_after_rate_us, Live.interstitial_after_rate_us) == 1;

    /// <summary>"interstitial_before_winscreen".</summary>
    public static bool InterstitialBeforeWinscreen => GetConfig(Local.interstitial_before_winscreen, Live.interstitial_before_winscreen) == 1;

    /// <summary>"unlock_level_missions".</summary>
    public static int UnlockLevelMissions => GetConfig(Local.unlock_level_missions, Live.unlock_level_missions);

    /// <summary>"unlock_level_garage".</summary>
    public static int UnlockLevelGarage => GetConfig(Local.unlock_level_garage, Live.unlock_level_garage);

    /// <summary>"unlock_level_characters".</summary>
    public static int UnlockLevelOutfits => GetConfig(Local.unlock_level_characters, Live.unlock_level_characters);

    /// <summary>"unlock_level_guns".</summary>
    public static int UnlockLevelGuns => GetConfig(Local.unlock_level_guns, Live.unlock_level_guns);

    /// <summary>"gameovers_before_skip_button".</summary>
    public static int GamoversBeforeSkipButton => GetConfig(Local.gameovers_before_skip_button, Live.gameovers_before_skip_button);

    /// <summary>"restart_works_as_revive".</summary>
    public static bool RestartWorksAsRevive => GetConfig(Local.restart_works_as_revive, Live.restart_works_as_revive) != 0;

    /// <summary>"delay_continue".</summary>
    public static float DelayContinue => GetConfig(Local.delay_continue, Live.delay_continue);

    /// <summary>"free_bonus_level".</summary>
    public static bool FreeBonusLevel => GetConfig(Local.free_bonus_level, Live.free_bonus_level) == 1;

    /// <summary>"show_zuv_promo".</summary>
    public static bool ShowZuvPromo => GetConfig(Local.show_zuv_promo, Live.show_zuv_promo) != 0;

    /// <summary>"killcam_pause_active".</summary>
    public static bool KillCamPauseActive => GetConfig(Local.killcam_pause_active, Live.killcam_pause_active) != 0;

    /// <summary>"killcam_pause_seconds".</summary>
    public static int KillCamPauseSeconds => GetConfig(Local.killcam_pause_seconds, Live.killcam_pause_seconds);

    /// <summary>"killcam_min_chunks".</summary>
    public static int KillCamMinChunks => GetConfig(Local.killcam_min_chunks, Live.killcam_min_chunks);

    /// <summary>"shots_haptic_enabled".</summary>
    public static bool ShotsHapticEnabled => GetConfig(Local.shots_haptic_enabled, Live.shots_haptic_enabled) != 0;

    /// <summary>"explosions_haptic_enabled".</summary>
    public static bool ExplosionsHapticEnabled => GetConfig(Local.explosions_haptic_enabled, Live.explosions_haptic_enabled) != 0;

    /// <summary>"blood_default_settings".</summary>
    public static int BloodDefaultSettings => GetConfig(Local.blood_default_settings, Live.blood_default_settings);

    /// <summary>"hide_banners_on_low_config".</summary>
    public static int HideBannersOnLowConfig => GetConfig(Local.hide_banners_on_low_config, Live.hide_banners_on_low_config);

    /// <summary>"purchases_money_small_id".</summary>
    public static string PurchasesMoneySmallId => GetConfig(Local.purchases_money_small_id, Live.purchases_money_small_id) ?? "";

    /// <summary>"purchases_money_big_id".</summary>
    public static string PurchasesMoneyBigId => GetConfig(Local.purchases_money_big_id, Live.purchases_money_big_id) ?? "";

    /// <summary>"purchases_money_huge_id".</summary>
    public static string PurchasesMoneyHugeId => GetConfig(Local.purchases_money_huge_id, Live.purchases_money_huge_id) ?? "";

    /// <summary>"purchases_money_small_amount".</summary>
    public static int PurchasesMoneySmallAmount => GetConfig(Local.purchases_money_small_amount, Live.purchases_money_small_amount);

    /// <summary>"purchases_money_big_amount".</summary>
    public static int PurchasesMoneyBigAmount => GetConfig(Local.purchases_money_big_amount, Live.purchases_money_big_amount);

    /// <summary>"purchases_money_huge_amount".</summary>
    public static int PurchasesMoneyHugeAmount => GetConfig(Local.purchases_money_huge_amount, Live.purchases_money_huge_amount);

    /// <summary>"purchases_gun_offer_from_level".</summary>
    public static int PurchasesGunOfferFromLevel => GetConfig(Local.purchases_gun_offer_from_level, Live.purchases_gun_offer_from_level);

    /// <summary>"purchases_discount".</summary>
    public static int PurchasesDiscount => GetConfig(Local.purchases_discount, Live.purchases_discount);

    /// <summary>"starter_pack_time_seconds".</summary>
    public static int StarterPackTimeSeconds => GetConfig(Local.starter_pack_time_seconds, Live.starter_pack_time_seconds);

    /// <summary>"starter_pack_restore_gun_id".</summary>
    public static int StarterPackRestoreGunId => GetConfig(Local.starter_pack_restore_gun_id, Live.starter_pack_restore_gun_id);

    /// <summary>"starter_pack_inapp_id".</summary>
    public static string StarterPackInappId => GetConfig(Local.starter_pack_inapp_id, Live.starter_pack_inapp_id) ?? "";

    /// <summary>"gun_offer_time_seconds".</summary>
    public static int GunOfferTimeSeconds => GetConfig(Local.gun_offer_time_seconds, Live.gun_offer_time_seconds);

    /// <summary>"shields_payed_count".</summary>
    public static int ShieldsPayedCount => GetConfig(Local.shields_payed_count, Live.shields_payed_count);

    /// <summary>"shields_payed_purchase_id".</summary>
    public static string ShieldsPayedPurchaseId => GetConfig(Local.shields_payed_purchase_id, Live.shields_payed_purchase_id) ?? "";

    /// <summary>"gears_offer_count".</summary>
    public static int GearsOfferCount => GetConfig(Local.gears_offer_count, Live.gears_offer_count);

    /// <summary>"gears_offer_purchase_id".</summary>
    public static string GearsOfferPurchaseId => GetConfig(Local.gears_offer_purchase_id, Live.gears_offer_purchase_id) ?? "";

    /// <summary>"gears_offer_duration_seconds".</summary>
    public static int GearsOfferDurationSeconds => GetConfig(Local.gears_offer_duration_seconds, Live.gears_offer_duration_seconds);

    /// <summary>"gears_offer_interval_seconds".</summary>
    public static int GearsOfferIntervalSeconds => GetConfig(Local.gears_offer_interval_seconds, Live.gears_offer_interval_seconds);

    /// <summary>"weapon_cost_config".</summary>
    public static string WeaponsCostConfig => GetConfigWithOtherFile(Local.weapon_cost_config, Live.weapon_cost_config);

    /// <summary>"guns_order_soft".</summary>
    public static int[] GunsOrderSoft => ParseStrictIntArray("guns_order_soft", GetConfig(Local.guns_order_soft, Live.guns_order_soft), emptyGivesEmpty: false);

    /// <summary>"guns_order_gears_and_soft".</summary>
    public static int[] GunsOrderGearsAndSoft => ParseStrictIntArray("guns_order_gears_and_soft", GetConfig(Local.guns_order_gears_and_soft, Live.guns_order_gears_and_soft), emptyGivesEmpty: false);

    /// <summary>"guns_order_buy_count_before_gears".</summary>
    public static int GunsOrderBuyCountBeforeGears => GetConfig(Local.guns_order_buy_count_before_gears, Live.guns_order_buy_count_before_gears);

    /// <summary>"excluded_wepons".</summary>
    public static int[]? ExcludedWeaponIds => ParseIntArray("excluded_wepons", GetConfig(Local.excluded_wepons, Live.excluded_wepons));

    /// <summary>"event_data_config".</summary>
    public static string EventDataConfig => GetConfigWithOtherFile(Local.event_data_config, Live.event_data_config);

    /// <summary>"event_min_level".</summary>
    public static int EventMinLevel => GetConfig(Local.event_min_level, Live.event_min_level);

    /// <summary>"energy_limit".</summary>
    public static int EnergyLimit => GetConfig(Local.energy_limit, Live.energy_limit);

    /// <summary>"event_start_energy".</summary>
    public static int EventStartEnergy => GetConfig(Local.event_start_energy, Live.event_start_energy);

    /// <summary>"event_level_energy_cost".</summary>
    public static int EventLevelEnergyCost => GetConfig(Local.event_level_energy_cost, Live.event_level_energy_cost);

    /// <summary>"event_free_energy_count".</summary>
    public static int EventFreeEnergyCount => GetConfig(Local.event_free_energy_count, Live.event_free_energy_count);

    /// <summary>"event_payed_energy_count".</summary>
    public static int EventPayedEnergyCount => GetConfig(Local.event_payed_energy_count, Live.event_payed_energy_count);

    /// <summary>"event_energy_pack_id".</summary>
    public static string EventEnergyPackId => GetConfig(Local.event_energy_pack_id, Live.event_energy_pack_id) ?? "";

    /// <summary>"event_wave_rewards_config".</summary>
    public static string EventWaveRewardsConfig => GetConfigWithOtherFile(Local.event_wave_rewards_config, Live.event_wave_rewards_config);

    /// <summary>"event_wave_money_rewards".</summary>
    public static int[] EventWaveMoneyRewards => ParseStrictIntArray("event_wave_money_rewards", GetConfig(Local.event_wave_money_rewards, Live.event_wave_money_rewards), emptyGivesEmpty: false);

    /// <summary>"event_wave_gears_rewards".</summary>
    public static int[] EventWaveGearsRewards => ParseStrictIntArray("event_wave_gears_rewards", GetConfig(Local.event_wave_gears_rewards, Live.event_wave_gears_rewards), emptyGivesEmpty: false);

    /// <summary>"shift_event_rewards".</summary>
    public static bool ShiftEventRewards => GetConfig(Local.shift_event_rewards, Live.shift_event_rewards) != 0;

    /// <summary>"event_shields_active".</summary>
    public static bool EventShieldsActive => GetConfig(Local.event_shields_active, Live.event_shields_active) != 0;

    /// <summary>"event_seconds_before_close_button".</summary>
    public static float EventSecondsBeforeCloseButton => GetConfig(Local.event_seconds_before_close_button, Live.event_seconds_before_close_button);

    /// <summary>"event_levels_config".</summary>
    public static string EventLevelsConfig => GetConfigWithOtherFile(Local.event_levels_config, Live.event_levels_config);

    /// <summary>"event_gears_levels".</summary>
    public static int[] EventGearsLevels => ParseStrictIntArray("event_gears_levels", GetConfig(Local.event_gears_levels, Live.event_gears_levels), emptyGivesEmpty: false);

    /// <summary>"event_level_gears_reward".</summary>
    public static int EventLevelsGearsReward => GetConfig(Local.event_level_gears_reward, Live.event_level_gears_reward);
}
