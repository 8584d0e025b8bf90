/*
 * Drives the static properties of Var by reflection from one table that names each property's
 * storage key, kind, default and boolean rule. The table feeds the default and round-trip theories
 * directly, and its boolean rows feed a third theory about odd stored numbers. A separate fact
 * compares the table with the real property list, so a property added to Var without a row fails
 * there. Values go in on one side, property or PreferencesStore, and are checked on the other,
 * which exposes a wrong key or format.
 */
using System.Collections;
using System.Reflection;
using Engine.Persistence;

namespace Game.Tests.Core;

/// <summary>The saved key table, row by row: key name, kind, default on read and boolean rule.</summary>
[Collection(HostCollection.Name)]
public sealed class VarKeyTableTests : SavedDataFixture
{
    /// <summary>
    /// These serve both as table data and as constant patterns in the switch of the boolean theory.
    /// Rows of other kinds carry an empty rule.
    /// </summary>
    private const string Eq1 = "== 1", Gt0 = "> 0", Ne0 = "!= 0";

    private static readonly int[] NoEntries = [];
    /// <summary>
    /// The two skin reward lists default to three entries of -1 rather than to an empty list.
    /// </summary>
    private static readonly int[] ThreeMoney = [-1, -1, -1];

    // property, key, kind, default, boolean rule
    public static TheoryData<string, string, string, object, string> KeyTable => new()
    {
        { "CurrentLevel", "level", "int", 1, "" },
        { "TotalEventLevelsWon", "TotalEventLevelsWon", "int", 0, "" },
        { "BoosterProgress", "booster_progress", "int", 0, "" },
        { "WinStreak", "winStreak", "int", 0, "" },
        { "LoseStreak", "loseStreak", "int", 0, "" },
        { "ShieldLoseStreak", "ShieldLoseStreak", "int", 0, "" },
        { "EventWinStreak", "EventWinStreak", "int", 0, "" },
        { "EventLoseStreak", "EventLoseStreak", "int", 0, "" },
        { "GameDifficultyValue", "difficulty_speed", "float", 40f, "" },
        { "EventGameDifficultyValue", "EventGameDifficultyValue", "float", 40f, "" },
        { "LevelAttempt", "LevelAttempt", "int", 1, "" },
        { "WeaponSkinInfoId", "WeaponSkinInfoId", "int", -1, "" },
        { "CharacterHeadSkinInfoId", "CharacterHeadSkinInfoId", "int", -1, "" },
        { "CharacterBodySkinInfoId", "CharacterBodySkinInfoId", "int", -1, "" },
        { "CharacterLegsSkinInfoId", "CharacterLegsSkinInfoId", "int", -1, "" },
        { "HelicopterSkinInfoId", "HelicopterSkinInfoId", "int", -1, "" },
        { "OwnedWeaponsCount", "ownedWeaponsCount", "int", 0, "" },
        { "WeaponsBoughtCount", "weaponsBoughtCount", "int", 0, "" },
        { "SoundEnabled", "soundEnabled", "bool", true, Eq1 },
        { "MusicEnabled", "musicEnabled", "bool", true, Eq1 },
        { "HapticEnabled", "hapticEnabled", "bool", true, Eq1 },
        { "BloodEnabled", "bloodEnabled", "bool", true, Eq1 },
        { "PerformanceConfig", "PerformanceConfig", "int", -1, "" },
        { "TargetFps", "TargetFps", "int", 30, "" },
        { "DebugLanguage", "DebugLanguage", "int", 42, "" },
        { "Coins", "coins", "int", 0, "" },
        { "Gears", "Gears", "int", 0, "" },
        { "EnergyCount", "EnergyCount", "int", 0, "" },
        { "ChestKeys", "chestKeys", "int", 0, "" },
        { "LevelRewardProgress", "level_reward_progress", "int", 0, "" },
        { "LevelRewardsCount", "level_reward_count", "int", 0, "" },
        { "ChestRoomVisitsCount", "chest_room_visits_count", "int", 0, "" },
        { "HelicopterRewardProgress", "HelicopterRewardProgress", "int", 0, "" },
        { "SkippedHelicopterProgress", "SkippedHelicopterProgress", "int", -1, "" },
        { "StartFromChunk", "StartFromChunk", "int", 1, "" },
        { "IsRestarted", "IsRestarted", "bool", false, Ne0 },
        { "IsRevived", "IsRevived", "bool", false, Ne0 },
        { "RestartHostageFloor", "RestartHostageFloor", "int", -1, "" },
        { "RestartHostageIndex", "RestartHostageIndex", "int", -1, "" },
        { "LastBossHealth", "LastBossHealth", "int", 0, "" },
        { "RestartRandomSequence", "RestartRandomSequence", "list", NoEntries, "" },
        { "HealthListSaved", "HealthListSaved", "bool", false, Eq1 },
        { "BombTutorialShown", "bombTutorialShown", "bool", false, Gt0 },
        { "ShieldBoosterCount", "shield_booster_count", "int", 0, "" },
        { "ShieldBoosterOfferShown", "ShieldBoosterOfferShown", "bool", false, Gt0 },
        { "RegenerateStageStructureOnLevel", "RegenerateStageStructureOnLevel", "int", 1, "" },
        { "StageStructure", "StageStructure", "list", NoEntries, "" },
        { "CurrentWorld", "CurrentWorld", "text", "default", "" },
        { "CurrentBonusLevel", "CurrentBonusLevel", "text", "", "" },
        { "CurrentBonusLevelSkipped", "CurrentBonusLevelSkipped", "bool", false, Ne0 },
        { "PrevBonusWorld", "PrevBonusWorld", "text", "", "" },
        { "PrevOverrideWorld", "PrevOverrideWorld", "text", "", "" },
        { "PrevEventWorld", "PrevEventWorld", "text", "", "" },
        { "BonusLevelRotationIndex", "BonusLevelRotationIndex", "int", 0, "" },
        { "BonusLevelStage", "BonusLevelStage", "int", 0, "" },
        { "CottageOverrideLevels", "CottageOverrideLevels", "list", NoEntries, "" },
        { "LastGeneratedCottageOverride", "LastGeneratedCottageOverride", "int", 0, "" },
        { "StarterPackInitTimestamp", "StarterPackInitTimestamp", "int", -1, "" },
        { "StarterPackGunId", "StarterPackGunId", "int", -1, "" },
        { "StarterPackPurchased", "StarterPackPurchased", "bool", false, Gt0 },
        { "StarterPackLastChanceState", "StarterPackLastChanceState", "int", 1, "" },
        { "GunOfferInitTimestamp", "GunOfferInitTimestamp", "int", -1, "" },
        { "GunOfferGunId", "GunOfferGunId", "int", -1, "" },
        { "GunOfferLastChanceState", "GunOfferLastChanceState", "int", 1, "" },
        { "GearsOfferStartedTimestamp", "GearsOfferStartedTimestamp", "int", 0, "" },
        { "GearsOfferUnlocked", "GearsOfferUnlocked", "bool", false, Ne0 },
        { "CanShowGearsHeader", "CanShowGearsHeader", "bool", false, Ne0 },
        { "NotEnoughGearsPopupShowsCount", "NotEnoughGearsPopupShowsCount", "int", 0, "" },
        { "RunningEventId", "RunningEventId", "text", "NO_EVENT_RUNNING", "" },
        { "LastStartedEventId", "LastStartedEventId", "text", "NO_EVENT_RUNNING", "" },
        { "LastStartedEventFinishTime", "LastStartedEventFinishTime", "int", 0, "" },
        { "NightCityEventLevel", "NightCityEventLevel", "int", 0, "" },
        { "NightCityEventWinAnimationPlayed", "NightCityEventWinAnimationPlayed", "bool", false, Ne0 },
        { "EventWaveRewardsGot", "EventWaveRewardGot", "int", 0, "" },
        { "EventPathIndex", "EventPathIndex", "int", 0, "" },
        { "EventMiddleRandomIndex", "EventMiddleRandomIndex", "int", 0, "" },
        { "EventRoofRandomIndex", "EventRoofRandomIndex", "int", 0, "" },
        { "LastEventPatterns", "LastEventPatterns", "text", "", "" },
        { "CurrentEventSkinRewards", "CurrentEventSkinRewards", "list", ThreeMoney, "" },
        { "InitialEventSkinRewards", "InitialEventSkinRewards", "list", ThreeMoney, "" },
        { "EventRewardsIndex", "EventRewardsIndex", "int", 0, "" },
        { "EventLoggingStep", "EventLoggingStep", "int", 0, "" },
        { "EventStartType", "EventStartType", "text", "not_set", "" },
        { "EventInitialLeftTimeMinutes", "EventInitialLeftTimeMinutes", "int", 0, "" },
        { "EventRewardedWatched", "EventRewardedWatched", "int", 0, "" },
        { "EventInapps", "EventInapps", "int", 0, "" },
        { "EventScreenShown", "EventScreenShown", "bool", false, Ne0 },
        { "EventWaveStarted", "EventWaveStarted", "bool", false, Ne0 },
        { "DebugNoAds", "DebugNoAds", "bool", false, Eq1 },
        { "DebugKillCamera", "DebugKillCamera", "bool", true, Eq1 },
        { "DebugTerroristSkinType", "DebugTerroristSkinType", "int", 0, "" },
        { "DebugTerroristSkinMaterialName", "DebugTerroristSkinMaterialName", "text", "", "" },
    };

    /// <summary>
    /// Keeps the boolean rows and cuts them to property, key and rule, in the parameter order of
    /// A_saved_boolean_is_read_by_its_rule. The kind is column 2 and the rule column 4, so moving a
    /// table column means changing these indexes.
    /// </summary>
    public static IEnumerable<object[]> BoolRows =>
        KeyTable.Select(r => (object[])r).Where(r => (string)r[2] == "bool").Select(r => new[] { r[0], r[1], r[4] });

    /// <summary>
    /// Throws with the name when the lookup finds nothing, so a misspelt row fails with a clear
    /// message instead of a null reference.
    /// </summary>
    private static PropertyInfo Property(string name) =>
        typeof(Var).GetProperty(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new InvalidOperationException("no property " + name);

    /// <summary>
    /// The target is null because the properties are static. Lists come back as int arrays, so
    /// callers can compare them without knowing the declared type.
    /// </summary>
    private static object? Read(string name) => Normalise(Property(name).GetValue(null));

    /// <summary>
    /// Turns a list of ints or enum values into int[], so a List&lt;LevelType&gt; holding Hard and
    /// Simple becomes [3, 0]. Strings are excluded because they too are enumerable and would be
    /// split into characters.
    /// </summary>
    private static object? Normalise(object? value) => value is IEnumerable list and not string
        ? list.Cast<object>().Select(Convert.ToInt32).ToArray()
        : value;

    [Fact]
    public void Every_saved_property_of_Var_is_a_row_of_the_key_table()
    {
        // Takes column 0, the property name, which can differ from the storage key: CurrentLevel
        // is stored under "level".
        var rows = KeyTable.Select(r => (string)((object[])r)[0]);
        // The random event seed and the health list file have tests of their own.
        var expected = rows.Concat(["EventRandomSeed", "HealthList"]).Order();
        // Both sides are sorted, so declaration order does not matter, but a missing, extra or
        // repeated name fails. Reflection is limited to public static properties; methods such as
        // GetOwnedWeapons are outside this check.
        var actual = typeof(Var).GetProperties(BindingFlags.Public | BindingFlags.Static).Select(p => p.Name).Order();
        Assert.Equal(expected, actual);
    }

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void A_fresh_install_reads_the_default(string property, string key, string kind, object expected, string rule)
    {
        // A theory method must accept all five columns of the row; the discard marks the two that
        // this test does not need.
        _ = (kind, rule);
        // The expected value is normalised as well, so that both sides of a list row are int
        // arrays.
        Assert.Equal(Normalise(expected), Read(property));
        // Checked after the read on purpose: a getter that saved its default would leave the key
        // behind and fail here. Unsaved keys have to stay absent so that later changes to a remote
        // default still reach them.
        Assert.False(PreferencesStore.HasKey(key));
    }

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Each_property_reads_and_writes_its_own_key_in_its_own_kind(string property, string key, string kind, object defaultValue, string rule)
    {
        _ = (defaultValue, rule);
        var prop = Property(property);
        // Apart from booleans, each kind is first stored by key and read through the property,
        // then written through the property and read by key. Testing both directions catches a
        // getter and a setter that use different keys.
        switch (kind)
        {
            case "int":
                // 12345 is no row's default, so a getter that looks at another key cannot pass by
                // luck.
                PreferencesStore.SetInt(key, 12345);
                Assert.Equal(12345, Read(property));
                // A property without a setter gets the read half alone. CanWrite is also true for
                // a setter that is not public.
                if (prop.CanWrite)
                {
                    prop.SetValue(null, 678);
                    // The fallback differs from the written value, so a write to the wrong key
                    // shows up as -999.
                    Assert.Equal(678, PreferencesStore.GetInt(key, -999));
                }
                break;
            case "float":
                // 12.5 and 3.25 have exact binary forms, so equality without a tolerance is sound.
                PreferencesStore.SetFloat(key, 12.5f);
                Assert.Equal(12.5f, Read(property));
                prop.SetValue(null, 3.25f);
                Assert.Equal(3.25f, PreferencesStore.GetFloat(key, -999f));
                break;
            case "text":
                PreferencesStore.SetString(key, "stored-text");
                Assert.Equal("stored-text", Read(property));
                prop.SetValue(null, "written-text");
                Assert.Equal("written-text", PreferencesStore.GetString(key, "missing"));
                break;
            case "bool":
                // Booleans are stored as the ints 1 and 0. How other stored numbers are read
                // depends on the rule, which A_saved_boolean_is_read_by_its_rule covers.
                prop.SetValue(null, true);
                Assert.Equal(1, PreferencesStore.GetInt(key, -999));
                prop.SetValue(null, false);
                Assert.Equal(0, PreferencesStore.GetInt(key, -999));
                break;
            case "list":
                // The numbers stay within 0 to 3 because StageStructure reads them as LevelType
                // values.
                PreferencesStore.SetString(key, "3,0,2");
                Assert.Equal(new[] { 3, 0, 2 }, Read(property));
                // Starts over so that the write is tested without a list the read may have left in
                // memory; CottageOverrideLevels, for one, caches what it reads.
                Restart();
                // Reflection does not convert between collection types, so the value must be built
                // in the property's own type.
                prop.SetValue(null, ListOf(prop.PropertyType, [1, 2]));
                Assert.Equal("1,2", PreferencesStore.GetString(key, "missing"));
                break;
            default:
                // A mistyped kind in the table must fail, or its row would pass without checking
                // anything.
                throw new InvalidOperationException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BoolRows))]
    public void A_saved_boolean_is_read_by_its_rule(string property, string key, string rule)
    {
        // These four values tell the rules apart: 2 is false under "== 1" but true under "> 0",
        // and -1 is false under "> 0" but true under "!= 0".
        foreach (var stored in new[] { -1, 0, 1, 2 })
        {
            PreferencesStore.SetInt(key, stored);
            // The last arm stands for "!= 0" and also takes any unknown text, so a new rule needs
            // an arm of its own here.
            var expected = rule switch
            {
                Eq1 => stored == 1,
                Gt0 => stored > 0,
                _ => stored != 0,
            };
            // The four values share one test case, so the message has to name the key, the stored
            // number and the rule that failed.
            Assert.True(expected.Equals(Read(property)), $"{key} stored {stored} under rule {rule}");
        }
    }

    /// <summary>
    /// Covers the three declared types of the list properties. A list property of another type
    /// throws until it is given a branch here.
    /// </summary>
    private static object ListOf(Type type, int[] values)
    {
        if (type == typeof(int[])) return values;
        if (type == typeof(List<int>)) return values.ToList();
        if (type == typeof(List<LevelType>)) return values.Select(v => (LevelType)v).ToList();
        throw new InvalidOperationException(type.Name);
    }
}
