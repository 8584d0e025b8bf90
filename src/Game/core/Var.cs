/*
 * Turns typed members into reads and writes of string keys in the preferences store, so game code
 * shares progress, wallets, skins, offers and event state through it. Small private helpers at the
 * end do the conversions: booleans become 0 or 1, integer lists become comma-separated text, and
 * finished tutorials become bits of one integer. The health of armoured enemies goes to a separate
 * file, and a stored flag tells whether that file is to be read. Defaults under remote control
 * pass through Links, so a read before the game wires it gets the built-in ones. Reset clears the
 * static state and leaves the stored values alone.
 */
using System.Globalization;
using Engine;
using Engine.Persistence;
using Engine.Timing;
using Game.Core;
using Game.Ragdoll;

/// <summary>
/// Everything the game keeps between runs, one member per saved fact. Reads and writes go straight to
/// the preferences store; the only copies kept here are the health list and cottage override caches.
/// </summary>
public static class Var
{
    /// <summary>
    /// What RunningEventId and LastStartedEventId give while nothing is stored, so test against
    /// this and not against empty text.
    /// </summary>
    public const string NoEventRunningId = "NO_EVENT_RUNNING";
    /// <summary>
    /// The ChestKeys setter stores what it is given, so keeping to this limit is up to its callers.
    /// </summary>
    public const int ChestKeysLimit = 3;

    /// <summary>Event levels per wave of the timed event.</summary>
    public static readonly int EventLevelsOnWave = 10;

    /// <summary>"EventStartType" while no start type is recorded.</summary>
    public static readonly string StartTypeNotSet = "not_set";

    /// <summary>An event level is in play; never saved.</summary>
    public static bool IsEventPlayActive;

    /// <summary>
    /// These strings name data in players' saves. Changing one, even in upper or lower case, leaves
    /// the stored value behind, and its default is read instead.
    /// </summary>
    private const string TutorialsKey = "CompleteTutorials";
    private const string StageStructureKey = "StageStructure";
    private const string _ownedWeapons = "ownedWeapons";
    private const string _ownedCharacters = "ownedCharacters";
    private const string _skipCharacters = "skipCharacters";
    private const string _ownedHelicopters = "ownedHelicopters";
    private const string _skipHelicopters = "SkipHelicopters";
    private const string _keyLevelRewardProgress = "level_reward_progress";
    private const string _keyLevelRewardCount = "level_reward_count";
    private const string _keyChestRoomVisitsCount = "chest_room_visits_count";
    private const string HealthListFileName = "healthList.txt";
    /// <summary>
    /// Three entries of -1, so the skin reward getters give an array of three before anything has
    /// been stored.
    /// </summary>
    private const string EventSkinRewardsDefault = "-1,-1,-1";

    private static string? _healthListPath;
    /// <summary>
    /// Null means either not loaded yet or nothing saved; HealthListSaved tells the two apart.
    /// </summary>
    private static List<PersistentHealth>? _healthList;
    /// <summary>
    /// Null until a non-empty text has been parsed or a list assigned.
    /// </summary>
    private static List<int>? _cottageOverrideLevels;

    /// <summary>Remote defaults and the analytics call; the built-in values until the game wires its services.</summary>
    internal static IVarLinks Links { get; set; } = new BuiltInVarLinks();

    /// <summary>
    /// Built on first use and then kept, so a changed data folder is picked up only after Reset.
    /// </summary>
    internal static string HealthListPath => _healthListPath ??= DataFolder.Combine(HealthListFileName);

    // Level progress, streaks and difficulty

    /// <summary>The highest level number played; level sums and the count past a win stay far from overflow.</summary>
    public const int LastLevel = 1_000_000;

    /// <summary>The level to play, from 1 to <see cref="LastLevel"/>: a damaged save outside reads as the nearer end, reported once.</summary>
    public static int CurrentLevel { get => InLevelRange(GetInt("level", 1)); set => SetInt("level", value); }
    public static int TotalEventLevelsWon { get => GetInt("TotalEventLevelsWon"); set => SetInt("TotalEventLevelsWon", value); }
    public static int BoosterProgress { get => GetInt("booster_progress"); set => SetInt("booster_progress", value); }
    public static int WinStreak { get => GetInt("winStreak"); set => SetInt("winStreak", value); }
    public static int LoseStreak { get => GetInt("loseStreak"); set => SetInt("loseStreak", value); }
    public static int ShieldLoseStreak { get => GetInt("ShieldLoseStreak"); set => SetInt("ShieldLoseStreak", value); }
    public static int EventWinStreak { get => GetInt("EventWinStreak"); set => SetInt("EventWinStreak", value); }
    public static int EventLoseStreak { get => GetInt("EventLoseStreak"); set => SetInt("EventLoseStreak", value); }

    public static float GameDifficultyValue
    {
        // While no value is stored, the default is asked of Links on each read, so a changed
        // remote value still takes effect. After the first write it no longer matters.
        get => PreferencesStore.GetFloat("difficulty_speed", Links.MovementSpeedDefault);
        set => PreferencesStore.SetFloat("difficulty_speed", value);
    }

    public static float EventGameDifficultyValue
    {
        // Starts from the same movement speed default as GameDifficultyValue but has its own key,
        // so adjusting one leaves the other as it is.
        get => PreferencesStore.GetFloat("EventGameDifficultyValue", Links.MovementSpeedDefault);
        set => PreferencesStore.SetFloat("EventGameDifficultyValue", value);
    }

    public static int GetGameoversInARowCount() => GetInt("gameoversInArow");
    public static void SetGameoversInARowCount(int count) => SetInt("gameoversInArow", count);

    /// <summary>
    /// Counts from 1, so a save without the key is already on its first attempt.
    /// </summary>
    public static int LevelAttempt { get => GetInt("LevelAttempt", 1); set => SetInt("LevelAttempt", value); }

    /// <summary>The level generator's seed: a new one each call, except once after a debug restart.</summary>
    public static int GetGenerationSeed()
    {
        // The restart flag is used up here: one call keeps the stored seed, and the call after it
        // takes a new one from the clock. The clock counts whole seconds, so two calls within the
        // same second give the same seed.
        if (GetInt("debugRestarted") == 1)
            SetInt("debugRestarted", 0);
        else
            SetInt("generationSeed", NowSeconds());
        // The default matters only when a debug restart comes before any seed was stored; that
        // clock value is returned without being saved.
        return GetInt("generationSeed", NowSeconds());
    }

    /// <summary>Makes the next <see cref="GetGenerationSeed"/> keep the stored seed.</summary>
    public static void SetDebugRestarted() => SetInt("debugRestarted", 1);

    // Skins and ownership

    public static int WeaponSkinInfoId { get => GetInt("WeaponSkinInfoId", -1); set => SetInt("WeaponSkinInfoId", value); }
    /// <summary>
    /// Like the other skin ids, reads -1 while unset, which keeps 0 free to be a real id.
    /// </summary>
    public static int CharacterHeadSkinInfoId { get => GetInt("CharacterHeadSkinInfoId", -1); set => SetInt("CharacterHeadSkinInfoId", value); }
    public static int CharacterBodySkinInfoId { get => GetInt("CharacterBodySkinInfoId", -1); set => SetInt("CharacterBodySkinInfoId", value); }
    public static int CharacterLegsSkinInfoId { get => GetInt("CharacterLegsSkinInfoId", -1); set => SetInt("CharacterLegsSkinInfoId", value); }
    public static int HelicopterSkinInfoId { get => GetInt("HelicopterSkinInfoId", -1); set => SetInt("HelicopterSkinInfoId", value); }

    /// <summary>Owned weapon skins, or null when none is owned.</summary>
    public static int[]? GetOwnedWeapons() => ReadOwnedList(_ownedWeapons);

    /// <summary>Owned character-part skins, or null when none is owned.</summary>
    public static int[]? GetOwnedCharacters() => ReadOwnedList(_ownedCharacters);

    /// <summary>Owned helicopter skins, or null when none is owned.</summary>
    public static int[]? GetOwnedHelicopters() => ReadOwnedList(_ownedHelicopters);

    /// <summary>
    /// The skip lists give an empty array where the owned lists give null, so callers can loop over
    /// them without a test.
    /// </summary>
    public static int[] GetSkipCharacters() => ReadOwnedList(_skipCharacters) ?? [];
    public static int[] GetSkipHelicopters() => ReadOwnedList(_skipHelicopters) ?? [];

    /// <summary>
    /// Goes through AppendUnique, so granting the same weapon twice leaves one entry.
    /// </summary>
    public static void SetOwnedWeapon(int weaponId) => AppendUnique(_ownedWeapons, weaponId);
    public static void SetOwnedCharacter(int characterId) => AppendUnique(_ownedCharacters, characterId);
    public static void SetOwnedHelicopters(int helicopterId) => Append(_ownedHelicopters, helicopterId);
    /// <summary>
    /// Appended without a lookup, so an id can stand in the list more than once;
    /// RemoveSkipCharacter takes out all its copies.
    /// </summary>
    public static void SetSkipCharacter(int characterId) => Append(_skipCharacters, characterId);
    public static void SetSkipHelicopter(int helicopterId) => Append(_skipHelicopters, helicopterId);
    public static void RemoveSkipCharacter(int characterId) => RemoveEntry(_skipCharacters, characterId);
    public static void RemoveSkipHelicopter(int helicopterId) => RemoveEntry(_skipHelicopters, helicopterId);

    /// <summary>
    /// A stored number of its own: SetOwnedWeapon adds to the list and does not change this count.
    /// </summary>
    public static int OwnedWeaponsCount { get => GetInt("ownedWeaponsCount"); set => SetInt("ownedWeaponsCount", value); }
    public static int WeaponsBoughtCount { get => GetInt("weaponsBoughtCount"); set => SetInt("weaponsBoughtCount", value); }

    // Settings

    public static bool SoundEnabled { get => GetInt("soundEnabled", 1) == 1; set => SetBool("soundEnabled", value); }
    public static bool MusicEnabled { get => GetInt("musicEnabled", 1) == 1; set => SetBool("musicEnabled", value); }
    public static bool HapticEnabled { get => GetInt("hapticEnabled", 1) == 1; set => SetBool("hapticEnabled", value); }

    public static bool BloodEnabled
    {
        // The default comes as an integer, and any value other than 1 reads as off.
        get => GetInt("bloodEnabled", Links.BloodDefaultSettings) == 1;
        set => SetBool("bloodEnabled", value);
    }

    /// <summary>
    /// The default of -1 is the undecided state on which RuntimePerformance.InitGlobalSettings
    /// makes its first-start guess, so it must stay equal to _configUnknown there.
    /// </summary>
    public static int PerformanceConfig { get => GetInt("PerformanceConfig", -1); set => SetInt("PerformanceConfig", value); }
    public static int TargetFps { get => GetInt("TargetFps", 30); set => SetInt("TargetFps", value); }

    /// <summary>The language forced from the debug menu; 42 (the kit's "unknown") when none is.</summary>
    public static int DebugLanguage
    {
        get
        {
            // A stored -1 and a missing key are treated alike, so writing -1 takes the forced
            // language away.
            var value = GetInt("DebugLanguage", -1);
            return value == -1 ? 42 : value;
        }
        set => SetInt("DebugLanguage", value);
    }

    // Wallets

    public static int Coins { get => GetInt("coins"); set => SetInt("coins", value); }
    /// <summary>
    /// Held at 0 or above on writing: spending 50 out of 30 stores 0, not -20. A caller that must
    /// refuse such a purchase has to compare the balance first.
    /// </summary>
    public static int Gears { get => GetInt("Gears"); set => SetInt("Gears", Math.Max(0, value)); }
    public static int EnergyCount { get => GetInt("EnergyCount"); set => SetInt("EnergyCount", Math.Max(0, value)); }
    public static int ChestKeys { get => GetInt("chestKeys"); set => SetInt("chestKeys", value); }

    // Win-screen rewards

    public static int LevelRewardProgress { get => GetInt(_keyLevelRewardProgress); set => SetInt(_keyLevelRewardProgress, value); }
    /// <summary>
    /// Has no setter because NextLevelReward is what raises it, together with restarting the bar.
    /// </summary>
    public static int LevelRewardsCount => GetInt(_keyLevelRewardCount);

    /// <summary>One more outfit reward completed: the bar starts again.</summary>
    public static void NextLevelReward()
    {
        SetInt(_keyLevelRewardCount, GetInt(_keyLevelRewardCount) + 1);
        SetInt(_keyLevelRewardProgress, 0);
        // Saved once, after both values are set, so no save made here holds the raised count
        // beside the old progress.
        PreferencesStore.Save();
    }

    public static int ChestRoomVisitsCount
    {
        get => GetInt(_keyChestRoomVisitsCount);
        set
        {
            SetInt(_keyChestRoomVisitsCount, value);
            // Written out at once, unlike the plain setters, which leave the saving to other code.
            PreferencesStore.Save();
        }
    }

    /// <summary>
    /// The raw comma-separated text, empty when no level was consumed. Split it before looking for
    /// a level, since a search for 12 would also be found inside 112.
    /// </summary>
    public static string GetLuckyChestConsumedLevels() => GetString("luckyChestConsumedLevels");

    public static void ConsumeLuckyChestLevel(int level)
    {
        // Adds without looking for the level first, so consuming the same level twice lists it
        // twice.
        Append("luckyChestConsumedLevels", level);
        PreferencesStore.Save();
    }

    public static int HelicopterRewardProgress { get => GetInt("HelicopterRewardProgress"); set => SetInt("HelicopterRewardProgress", value); }
    /// <summary>
    /// Reads -1 while unset, so a stored progress of 0 can be told from none.
    /// </summary>
    public static int SkippedHelicopterProgress { get => GetInt("SkippedHelicopterProgress", -1); set => SetInt("SkippedHelicopterProgress", value); }

    // Checkpoint and restart

    public static int StartFromChunk { get => GetInt("StartFromChunk", 1); set => SetInt("StartFromChunk", value); }

    /// <summary>Forgets the checkpoint; the level starts from its first chunk.</summary>
    public static void ResetStartFromChunk() => PreferencesStore.DeleteKey("StartFromChunk");

    public static bool IsRestarted { get => GetInt("IsRestarted") != 0; set => SetBool("IsRestarted", value); }
    public static bool IsRevived { get => GetInt("IsRevived") != 0; set => SetBool("IsRevived", value); }
    /// <summary>
    /// Floor and index both read -1 while unset, because 0 is a usable position.
    /// </summary>
    public static int RestartHostageFloor { get => GetInt("RestartHostageFloor", -1); set => SetInt("RestartHostageFloor", value); }
    public static int RestartHostageIndex { get => GetInt("RestartHostageIndex", -1); set => SetInt("RestartHostageIndex", value); }
    public static int LastBossHealth { get => GetInt("LastBossHealth"); set => SetInt("LastBossHealth", value); }

    /// <summary>The level's random chunk choices kept for a restart; empty entries are skipped.</summary>
    public static List<int> RestartRandomSequence
    {
        // Dropping empty entries is what lets an empty text read as an empty list: splitting it
        // otherwise gives one empty entry, which ParseList would report as damage.
        get => ParseList("RestartRandomSequence", GetString("RestartRandomSequence"), dropEmpty: true);
        set => SetString("RestartRandomSequence", Join(value));
    }

    /// <summary>
    /// Guards the health file: the HealthList getter loads the file only while this is true, and
    /// the setter clears it before writing and sets it again afterwards.
    /// </summary>
    public static bool HealthListSaved { get => GetInt("HealthListSaved") == 1; set => SetBool("HealthListSaved", value); }

    // Tutorials and boosters

    public static bool IsTutorialComplete(BaseTutorial.TutorialType type) => (GetInt(TutorialsKey) & TutorialBit(type)) != 0;
    /// <summary>
    /// Sets the type's bit and keeps the others: with 5 stored, type 3 adds 1 &lt;&lt; 3 = 8 and
    /// gives 13.
    /// </summary>
    public static void CompleteTutorial(BaseTutorial.TutorialType type) => SetInt(TutorialsKey, GetInt(TutorialsKey) | TutorialBit(type));
    /// <summary>
    /// Clears the one bit through the inverted mask: 13 &amp; ~8 gives 5, so the other tutorials
    /// stay complete.
    /// </summary>
    public static void ResetTutorial(BaseTutorial.TutorialType type) => SetInt(TutorialsKey, GetInt(TutorialsKey) & ~TutorialBit(type));

    public static bool BombTutorialShown { get => GetInt("bombTutorialShown") > 0; set => SetBool("bombTutorialShown", value); }
    public static int ShieldBoosterCount { get => GetInt("shield_booster_count"); set => SetInt("shield_booster_count", value); }
    public static bool ShieldBoosterOfferShown { get => GetInt("ShieldBoosterOfferShown") > 0; set => SetBool("ShieldBoosterOfferShown", value); }

    /// <summary>Counts a finished level towards the booster sequence once the remote start level is reached.</summary>
    public static void IncrementBoosterProgress(int currentLevel)
    {
        // The start level itself counts: with a start level of 10, finishing level 9 changes
        // nothing and finishing level 10 adds one.
        if (currentLevel >= Links.BoosterSequenceStartLevel) BoosterProgress++;
    }

    // Stage, worlds and level composition

    public static int RegenerateStageStructureOnLevel { get => GetInt("RegenerateStageStructureOnLevel", 1); set => SetInt("RegenerateStageStructureOnLevel", value); }

    public static List<LevelType> StageStructure
    {
        get
        {
            var text = GetString(StageStructureKey);
            // Empty text is caught first, since with empty entries kept it would be reported as a
            // damaged list. The cast does not check the number, so a value that LevelType does not
            // define passes through to the caller.
            return text.Length == 0 ? [] : ParseList(StageStructureKey, text, dropEmpty: false).Select(n => (LevelType)n).ToList();
        }
        // Stored as the enum's numbers, so renumbering or reordering LevelType would change what
        // existing saves mean.
        set => SetString(StageStructureKey, string.Join(",", value.Select(t => ((int)t).ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>The current world id; a write reports the change to analytics first, even when the world stays.</summary>
    public static string CurrentWorld
    {
        get => GetString("CurrentWorld", Links.WorldDefault);
        set
        {
            var previous = GetString("CurrentWorld", Links.WorldDefault);
            // Needs the world read just above, before it is overwritten. If this call throws, the
            // stored world stays as it was.
            Links.LogWorldChange(value, previous);
            SetString("CurrentWorld", value);
        }
    }

    public static string CurrentBonusLevel { get => GetString("CurrentBonusLevel"); set => SetString("CurrentBonusLevel", value); }
    public static bool CurrentBonusLevelSkipped { get => GetInt("CurrentBonusLevelSkipped") != 0; set => SetBool("CurrentBonusLevelSkipped", value); }
    public static string PrevBonusWorld { get => GetString("PrevBonusWorld"); set => SetString("PrevBonusWorld", value); }
    public static string PrevOverrideWorld { get => GetString("PrevOverrideWorld"); set => SetString("PrevOverrideWorld", value); }
    public static string PrevEventWorld { get => GetString("PrevEventWorld"); set => SetString("PrevEventWorld", value); }
    public static int BonusLevelRotationIndex { get => GetInt("BonusLevelRotationIndex"); set => SetInt("BonusLevelRotationIndex", value); }
    public static int BonusLevelStage { get => GetInt("BonusLevelStage"); set => SetInt("BonusLevelStage", value); }

    /// <summary>Level numbers turned into cottage levels; a non-empty list read or written is cached for the run.</summary>
    public static List<int> CottageOverrideLevels
    {
        get
        {
            if (_cottageOverrideLevels != null) return _cottageOverrideLevels;
            var text = GetString("CottageOverrideLevels");
            // This empty list is new on each read and is not cached, so adding to it has no effect
            // on later reads; assign a list instead.
            if (text.Length == 0) return [];
            // The cached list itself is handed out. A caller that changes it changes what later
            // reads give in this run, but not the stored text.
            return _cottageOverrideLevels = ParseList("CottageOverrideLevels", text, dropEmpty: false);
        }
        set
        {
            // The given list is kept, not copied, and an empty one is cached as well.
            _cottageOverrideLevels = value;
            SetString("CottageOverrideLevels", Join(value));
        }
    }

    public static int LastGeneratedCottageOverride { get => GetInt("LastGeneratedCottageOverride"); set => SetInt("LastGeneratedCottageOverride", value); }

    // Offers

    public static int StarterPackInitTimestamp { get => GetInt("StarterPackInitTimestamp", -1); set => SetInt("StarterPackInitTimestamp", value); }
    public static int StarterPackGunId { get => GetInt("StarterPackGunId", -1); set => SetInt("StarterPackGunId", value); }
    public static bool StarterPackPurchased { get => GetInt("StarterPackPurchased") > 0; set => SetBool("StarterPackPurchased", value); }
    public static int StarterPackLastChanceState { get => GetInt("StarterPackLastChanceState", 1); set => SetInt("StarterPackLastChanceState", value); }
    public static int GunOfferInitTimestamp { get => GetInt("GunOfferInitTimestamp", -1); set => SetInt("GunOfferInitTimestamp", value); }
    public static int GunOfferGunId { get => GetInt("GunOfferGunId", -1); set => SetInt("GunOfferGunId", value); }
    public static int GunOfferLastChanceState { get => GetInt("GunOfferLastChanceState", 1); set => SetInt("GunOfferLastChanceState", value); }
    /// <summary>
    /// Reads 0 while unset, unlike the starter pack and gun offer timestamps, which read -1.
    /// </summary>
    public static int GearsOfferStartedTimestamp { get => GetInt("GearsOfferStartedTimestamp"); set => SetInt("GearsOfferStartedTimestamp", value); }
    public static bool GearsOfferUnlocked { get => GetInt("GearsOfferUnlocked") != 0; set => SetBool("GearsOfferUnlocked", value); }
    public static bool CanShowGearsHeader { get => GetInt("CanShowGearsHeader") != 0; set => SetBool("CanShowGearsHeader", value); }
    public static int NotEnoughGearsPopupShowsCount { get => GetInt("NotEnoughGearsPopupShowsCount"); set => SetInt("NotEnoughGearsPopupShowsCount", value); }

    /// <summary>
    /// The key is built from the id, so each offer has a counter of its own, and a renamed id
    /// starts again from 0.
    /// </summary>
    public static int GetOfferShowCount(string offerId) => GetInt("offer_show_count_" + offerId);
    public static void IncreaseOfferShowCount(string offerId) => SetInt("offer_show_count_" + offerId, GetOfferShowCount(offerId) + 1);

    // Timed event

    public static string RunningEventId { get => GetString("RunningEventId", NoEventRunningId); set => SetString("RunningEventId", value); }
    public static string LastStartedEventId { get => GetString("LastStartedEventId", NoEventRunningId); set => SetString("LastStartedEventId", value); }
    public static int LastStartedEventFinishTime { get => GetInt("LastStartedEventFinishTime"); set => SetInt("LastStartedEventFinishTime", value); }
    public static int NightCityEventLevel { get => GetInt("NightCityEventLevel"); set => SetInt("NightCityEventLevel", value); }
    public static bool NightCityEventWinAnimationPlayed { get => GetInt("NightCityEventWinAnimationPlayed") != 0; set => SetBool("NightCityEventWinAnimationPlayed", value); }
    /// <summary>
    /// The key has no final \"s\", unlike the property. Making the two match would lose the counts
    /// already saved.
    /// </summary>
    public static int EventWaveRewardsGot { get => GetInt("EventWaveRewardGot"); set => SetInt("EventWaveRewardGot", value); }
    public static int EventPathIndex { get => GetInt("EventPathIndex"); set => SetInt("EventPathIndex", value); }
    public static int EventMiddleRandomIndex { get => GetInt("EventMiddleRandomIndex"); set => SetInt("EventMiddleRandomIndex", value); }
    public static int EventRoofRandomIndex { get => GetInt("EventRoofRandomIndex"); set => SetInt("EventRoofRandomIndex", value); }

    /// <summary>The event generation seed; while unsaved, every read draws a fresh one without storing it.</summary>
    public static int EventRandomSeed
    {
        // Asks for the key itself because any number in the range can be a real seed, leaving none
        // to mean unset. Code that needs the same seed twice must store it first.
        get => PreferencesStore.HasKey("EventRandomSeed") ? GetInt("EventRandomSeed") : GameRandom.Range(0, int.MaxValue);
        set => SetInt("EventRandomSeed", value);
    }

    public static string LastEventPatterns { get => GetString("LastEventPatterns"); set => SetString("LastEventPatterns", value); }

    public static int[] CurrentEventSkinRewards
    {
        // Parsed anew on each read, so changing an element of the returned array stores nothing;
        // assign the whole array to keep a change.
        get => ParseList("CurrentEventSkinRewards", GetString("CurrentEventSkinRewards", EventSkinRewardsDefault), dropEmpty: false).ToArray();
        set => SetString("CurrentEventSkinRewards", Join(value));
    }

    public static int[] InitialEventSkinRewards
    {
        // Has its own key, so writing CurrentEventSkinRewards leaves the initial set as it was.
        get => ParseList("InitialEventSkinRewards", GetString("InitialEventSkinRewards", EventSkinRewardsDefault), dropEmpty: false).ToArray();
        set => SetString("InitialEventSkinRewards", Join(value));
    }

    public static int EventRewardsIndex { get => GetInt("EventRewardsIndex"); set => SetInt("EventRewardsIndex", value); }
    public static int EventLoggingStep { get => GetInt("EventLoggingStep"); set => SetInt("EventLoggingStep", value); }
    public static string EventStartType { get => GetString("EventStartType", StartTypeNotSet); set => SetString("EventStartType", value); }

    /// <summary>Records how the running event started; only the first type after a reset is kept.</summary>
    public static void TrySetEventStartType(string type)
    {
        // With one type recorded, a later call with another is ignored. Assigning StartTypeNotSet
        // to the property opens the slot again.
        if (EventStartType == StartTypeNotSet) EventStartType = type;
    }

    public static int EventInitialLeftTimeMinutes { get => GetInt("EventInitialLeftTimeMinutes"); set => SetInt("EventInitialLeftTimeMinutes", value); }
    public static int EventRewardedWatched { get => GetInt("EventRewardedWatched"); set => SetInt("EventRewardedWatched", value); }
    public static int EventInapps { get => GetInt("EventInapps"); set => SetInt("EventInapps", value); }
    public static bool EventScreenShown { get => GetInt("EventScreenShown") != 0; set => SetBool("EventScreenShown", value); }
    public static bool EventWaveStarted { get => GetInt("EventWaveStarted") != 0; set => SetBool("EventWaveStarted", value); }

    // Debug switches

    public static bool DebugNoAds { get => GetInt("DebugNoAds") == 1; set => SetBool("DebugNoAds", value); }
    /// <summary>
    /// On while unset, unlike DebugNoAds, which starts off.
    /// </summary>
    public static bool DebugKillCamera { get => GetInt("DebugKillCamera", 1) == 1; set => SetBool("DebugKillCamera", value); }
    public static int DebugTerroristSkinType { get => GetInt("DebugTerroristSkinType"); set => SetInt("DebugTerroristSkinType", value); }
    public static string DebugTerroristSkinMaterialName { get => GetString("DebugTerroristSkinMaterialName"); set => SetString("DebugTerroristSkinMaterialName", value); }

    // Health list file

    /// <summary>Saved health of the armoured enemies of the chunk in play, or null when none was saved.</summary>
    public static List<PersistentHealth>? HealthList
    {
        get
        {
            // A load that gives null is not remembered, so the next read tries the file again as
            // long as the flag is true. After a successful load or an assignment the file is not
            // read again.
            if (_healthList == null && HealthListSaved) _healthList = Load<List<PersistentHealth>>(HealthListPath);
            return _healthList;
        }
        set
        {
            // Cleared before writing, so that if the write fails the flag stays false and an older
            // file is not taken for the present health.
            HealthListSaved = false;
            try
            {
                // A null value has no file format, so Save throws; the error is logged, the flag
                // stays false and the getter then gives null.
                Save(HealthListPath, value);
                HealthListSaved = true;
            }
            catch (SavedFileBlockedException)
            {
                // Already said once, naming the folder in the way.
            }
            catch (Exception e)
            {
                // Logged and not passed on, so a failed save does not stop the level.
                Log.Error("Error on save health: " + e.Message);
            }
            // Kept even when the save failed, so the current run goes on with the right health;
            // what is lost is reading it back in a later run. The list is not copied, so changes
            // made to it afterwards show in the getter but not in the file.
            _healthList = value;
        }
    }

    /// <summary>
    /// The object saved in the file, or null when there is none or it cannot be read: a damaged or oversized
    /// file is reported by name and kept aside, so the next save does not write over it.
    /// </summary>
    public static T? Load<T>(string filename) where T : class
    {
        byte[]? bytes;
        try
        {
            bytes = SavedFile.ReadAll(filename);
            // A missing file is an ordinary case and gives null without a report.
            if (bytes == null) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The contents may be sound and merely out of reach, so the file stays where it is and
            // a later load can try again.
            Log.Error($"Saved file {filename} cannot be read: {e.Message}");
            return null;
        }
        catch (InvalidDataException e)
        {
            // InvalidDataException does not derive from IOException, so it passes the filter above
            // and arrives here, where the contents are at fault and the file is moved out of the
            // way of the next save.
            KeepAside(filename, e.Message);
            return null;
        }
        try
        {
            // Parsing works on bytes already in memory, so a failure from here on comes from the
            // contents and not from reading the disk.
            using var stream = new MemoryStream(bytes, writable: false);
            // The health list format is read whatever T is; if the result is not a T, the cast
            // gives null without a report.
            return HealthListFile.Read(stream) as T;
        }
        catch (Exception e)
        {
            KeepAside(filename, e.Message);
            return null;
        }
    }

    private static void KeepAside(string filename, string reason)
    {
        // Null means that no copy could be kept, and the message then leaves out the new name.
        var aside = SavedFile.KeepAside(filename);
        Log.Error(aside != null
            ? $"Saved file {filename} is damaged ({reason}); kept as {Path.GetFileName(aside)}"
            : $"Saved file {filename} is damaged ({reason})");
    }

    /// <summary>Saves the object to the file, replacing it whole; failures reach the caller.</summary>
    public static void Save<T>(string filename, T data)
    {
        // The type is tested at run time, and a health list is the one kind of data with a format.
        // Anything else, null included, throws before the file is touched, so an earlier save
        // survives.
        if (data is not IReadOnlyList<PersistentHealth> list)
            throw new NotSupportedException($"No saved file format for {(data is null ? "nothing" : data.GetType().Name)}");
        // The content is written through a callback, which leaves the opening and replacing of the
        // file to SavedFile.
        SavedFile.Write(filename, stream => HealthListFile.Write(stream, list));
    }

    /// <summary>
    /// CurrentLevel checks its range on each read; this holds a damaged save to one log entry until
    /// Reset.
    /// </summary>
    private static bool _levelOutOfRangeReported;

    /// <summary>
    /// Corrects the value on its way out and leaves the stored number alone until CurrentLevel is
    /// next assigned. A stored -3 reads as 1 and 2,000,000 reads as 1,000,000, while both ends of
    /// the range pass unchanged.
    /// </summary>
    private static int InLevelRange(int level)
    {
        if (level >= 1 && level <= LastLevel) return level;
        if (!_levelOutOfRangeReported)
            Log.Error(level < 1 ? $"Var: the saved level {level} is below 1; level 1 is played"
                : $"Var: the saved level {level} is past the last level; level {LastLevel} is played");
        _levelOutOfRangeReported = true;
        return level < 1 ? 1 : LastLevel;
    }

    /// <summary>Back to the state of a fresh start: run-time flags and caches cleared, links built in.</summary>
    internal static void Reset()
    {
        _levelOutOfRangeReported = false;
        IsEventPlayActive = false;
        _healthListPath = null;
        // HealthListSaved is a stored value and survives, so if it is true the next read loads the
        // file again.
        _healthList = null;
        _cottageOverrideLevels = null;
        Links = new BuiltInVarLinks();
    }

    private static int GetInt(string key, int defaultValue = 0) => PreferencesStore.GetInt(key, defaultValue);
    private static void SetInt(string key, int value) => PreferencesStore.SetInt(key, value);
    /// <summary>
    /// The default is empty text, which is why callers test the length and not for null.
    /// </summary>
    private static string GetString(string key, string defaultValue = "") => PreferencesStore.GetString(key, defaultValue);
    private static void SetString(string key, string value) => PreferencesStore.SetString(key, value);
    /// <summary>
    /// Getters test for == 1, != 0 or &gt; 0. The three agree on the 0 and 1 written here, but
    /// would differ on other numbers.
    /// </summary>
    private static void SetBool(string key, bool value) => PreferencesStore.SetInt(key, value ? 1 : 0);

    private static int NowSeconds() => (int)Clock.UnixSeconds;

    /// <summary>
    /// The mask keeps the shift between 0 and 31, the bits of one integer. Type 32 would share bit
    /// 0 with type 0, so the enum has to stay below 32 for the tutorials to remain separate.
    /// </summary>
    private static int TutorialBit(BaseTutorial.TutorialType type) => 1 << ((int)type & 31);

    private static int[]? ReadOwnedList(string key)
    {
        var text = GetString(key);
        // Null stands for an empty text. A text whose very first entry is damaged gives an empty
        // array instead, so callers have to expect both.
        return text.Length == 0 ? null : ParseList(key, text, dropEmpty: false).ToArray();
    }

    private static void AppendUnique(string key, int id)
    {
        // The pattern does not match null, so the first id of an empty list goes straight on to
        // Append.
        if (ReadOwnedList(key) is { } ids && ids.Contains(id)) return;
        Append(key, id);
    }

    private static void Append(string key, int id)
    {
        var text = GetString(key);
        var entry = id.ToString(CultureInfo.InvariantCulture);
        // Works on the text without parsing it: \"4,7\" and 9 give \"4,7,9\". The first entry gets
        // no comma, since a leading one would read back as an empty, damaged entry.
        SetString(key, text.Length == 0 ? entry : text + "," + entry);
    }

    private static void RemoveEntry(string key, int id)
    {
        var text = GetString(key).Trim();
        if (text.Length == 0) return;
        var entry = id.ToString(CultureInfo.InvariantCulture);
        // Whole entries are compared as text, so removing 1 from \"1,11,1\" leaves \"11\". Taking
        // out the last id leaves empty text, which reads back as no list.
        SetString(key, string.Join(",", text.Split(',').Where(e => e != entry)));
    }

    // A damaged list (hand-edited text) gives the entries before the first bad one, and says so.
    private static List<int> ParseList(string key, string text, bool dropEmpty)
    {
        // For \"4,,7\", dropping empty entries gives 4 and 7; keeping them gives three entries,
        // and reading stops at the empty second one.
        var entries = text.Split(',', dropEmpty ? StringSplitOptions.RemoveEmptyEntries : StringSplitOptions.None);
        var result = new List<int>(entries.Length);
        foreach (var entry in entries)
        {
            // Spaces around the number and a leading sign are accepted; a number too large for an
            // int fails just as letters do.
            if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                // The count of values read so far also gives the position: \"4,x,7\" is reported
                // as damaged at entry 2, with 1 of 3 entries read, and the 7 is not used.
                Log.Error($"Saved list \"{key}\" is damaged at entry {result.Count + 1} (\"{entry}\"); read {result.Count} of {entries.Length} entries");
                break;
            }
            result.Add(value);
        }
        return result;
    }

    /// <summary>
    /// The invariant culture writes numbers, minus signs included, in the form ParseList expects,
    /// whatever the device's language. An empty sequence gives empty text; a null one throws.
    /// </summary>
    private static string Join(IEnumerable<int> values) =>
        string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
