/*
 * Keeps switches in static fields that callers read and write directly, and answers catalogue
 * questions by matching ids saved in Var, or given by the caller, against configuration records.
 * Lookups go through Weapons, Characters or Helicopters. The first two need SetWeaponConfig and
 * SetCharactersConfig to have run, and until then they log an error and the queries answer null or
 * an empty array; the third loads its catalogue itself. Ownership checks read only Var and need no
 * catalogue. Reset sets the starting state and also clears the chunk template, world, selection
 * and health state of this class.
 */
using System.Diagnostics.CodeAnalysis;
using Engine;
using Game.Configs;
using Game.Configs.PatternConfigs;

/// <summary>
/// Process-wide settings: the configuration assets handed over by the loading scene, flags that outlive
/// scene reloads, performance and debug switches, and queries over the catalogues, saved values and
/// remote configuration. Nothing here is saved except through the pass-through properties.
/// </summary>
public static partial class GlobalSettings
{
    /// <summary>
    /// GetGameDifficulty gives Tutorial below the adaptive start level whatever the difficulty
    /// value is. Above that it tests Easy before Hard, so Easy wins if the two remote thresholds
    /// overlap.
    /// </summary>
    public enum GameDifficulty { Tutorial = 0, Easy = 1, Normal = 2, Hard = 3 }

    public enum OfferPopupState { NotClarified = 0, NotShown = 1, Shown = 2 }

    // Initial values live in Reset, so a fresh process and a host restart start alike.
    public static int LastOpenDebugTab;
    public static bool FpsEnabled;
    public static bool PrintDifficulty;
    public static bool HudEnabled;
    public static bool ChunkNameEnabled;
    public static bool DifficultyChangedFromDebug;
    public static bool InteractWithFinishedChunk;
    public static bool HoldShoot;
    public static WeaponCustomizationConfig.SkinInfo? DebugTryGun;
    public static bool ShowLevelBar;
    public static GameLogic GameLogicType;
    public static bool PerformanceHalfPieces;
    public static bool PerformanceTurnOff;
    public static int PerformanceTargetFps;
    public static bool PerformanceHitValues;
    public static bool ShowBanners;
    public static bool ShieldAlways;
    public static bool InfiniteShields;
    public static bool DebugTestChunk;
    public static string DebugTestChunkName;
    /// <summary>
    /// Any non-empty value is returned by TryGetHeroicSkin as it stands, ahead of the level's own
    /// boss skin; even "default" is not turned into null on that path.
    /// </summary>
    public static string DebugHeroicSkin;
    public static int BoosterWeaponId;
    public static int GunBoosterLevelDelayed;
    public static int PlayerBoughtGunLastLevel;
    public static bool ShowStarterPackOnLevelStart;
    public static bool ShowGunOfferOnLevelStart;
    public static bool GunOfferShownOnce;
    public static OfferPopupState OfferPopupShownOnHomeScreen;
    public static bool IsFirstHomeScreen;
    public static bool StartImmediately;
    public static bool EventPopupShown;
    /// <summary>
    /// Read it through Weapons(), so that a query made before registration leaves an error in the
    /// log.
    /// </summary>
    private static WeaponCustomizationConfig? weaponCustomizationConfig;
    private static CharacterCustomizationConfig? characterCustomizationConfig;
    /// <summary>
    /// It has no setter: Helicopters() fills it on the first query, and Reset empties it so that
    /// the next query loads again.
    /// </summary>
    private static HelicopterCustomizationConfig? helicopterCustomizationConfig;
    public static string? DebugChunk;
    public static float InitialAnimationSpeed;
    public static bool BloodEnabled;
    public static bool DecorEnabled;
    public static bool GlassEnabled;
    public static bool NonLetalExplosions;
    public static bool NonMatureDeath;
    public static bool HintsDisabled;
    public static bool UseSmileHints;
    public static string BonusLevelTerroristSkin;

    /// <summary>
    /// Static field initializers of the whole class run before this body, so the set that
    /// ResetHealth clears already exists when Reset reaches it.
    /// </summary>
    static GlobalSettings() => Reset();

    // Pass-through to saved values.

    public static bool NoAdsMode { get => Var.DebugNoAds; set => Var.DebugNoAds = value; }

    /// <summary>
    /// The value lives only in Var with no copy here, so Reset does not touch it.
    /// </summary>
    public static int TerroristSkinType { get => Var.DebugTerroristSkinType; set => Var.DebugTerroristSkinType = value; }

    public static string TerroristSkinMaterialName
    {
        get => Var.DebugTerroristSkinMaterialName;
        set => Var.DebugTerroristSkinMaterialName = value;
    }

    public static bool KillcamEnabled { get => Var.DebugKillCamera; set => Var.DebugKillCamera = value; }

    // Registry. A missing asset is reported where it is handed over, not at the first query that needs it.

    /// <summary>Registers the weapon catalogue.</summary>
    public static void SetWeaponConfig(WeaponCustomizationConfig? weaponConfig)
    {
        // Returning before the assignment keeps a catalogue registered earlier; a null argument
        // never clears it.
        if (weaponConfig == null)
        {
            Log.Error($"GlobalSettings: the weapon catalogue \"{WeaponCustomizationConfig.ResourcePath}\" is missing");
            return;
        }
        weaponCustomizationConfig = weaponConfig;
    }

    /// <summary>Registers the outfit catalogue.</summary>
    public static void SetCharactersConfig(CharacterCustomizationConfig? charactersConfig)
    {
        if (charactersConfig == null)
        {
            Log.Error($"GlobalSettings: the character catalogue \"{CharacterCustomizationConfig.ResourcePath}\" is missing");
            return;
        }
        // A later call with another catalogue replaces this one, and the next outfit query already
        // reads the new records.
        characterCustomizationConfig = charactersConfig;
    }

    /// <summary>The registered outfit catalogue; null before registration.</summary>
    public static CharacterCustomizationConfig? GetCharactersConfig() => characterCustomizationConfig;

    // Weapon catalogue queries.

    public static WeaponCustomizationConfig.SkinInfo? GetWeaponSkinInfo(int skinId) => Weapons()?.GetSkinInfo(skinId);

    /// <summary>
    /// The saved id is looked up afresh on each call, so a change of Var.WeaponSkinInfoId shows at
    /// once.
    /// </summary>
    public static WeaponCustomizationConfig.SkinInfo? GetCurrentWeaponSkinInfo() => GetWeaponSkinInfo(Var.WeaponSkinInfoId);

    /// <summary>
    /// Callers can loop over the result without a null check; before registration it is empty and
    /// the call logs an error.
    /// </summary>
    public static WeaponCustomizationConfig.SkinInfo[] GetWeaponInfos() => Weapons()?.SkinInfos ?? [];

    /// <summary>
    /// Only the saved ids count, so this works before the catalogue is registered; a missing list
    /// means nothing is owned.
    /// </summary>
    public static bool IsWeaponSkinOpen(int weaponSkinId) => Var.GetOwnedWeapons()?.Contains(weaponSkinId) ?? false;

    /// <summary>
    /// Independent of ownership: an owned weapon can be excluded too. Without a remote list nothing
    /// is excluded.
    /// </summary>
    public static bool IsWeaponSkinExcluded(int weaponSkinId) =>
        RemoteConfigWrapper.ExcludedWeaponIds?.Contains(weaponSkinId) ?? false;

    /// <summary>Every weapon kind mapped to the highest rank among the owned weapons of that kind, 0 for none.</summary>
    public static Dictionary<WeaponCustomizationConfig.GunType, int> GetHighestLevelsByGunTypesLookup()
    {
        var lookup = new Dictionary<WeaponCustomizationConfig.GunType, int>();
        // Each kind gets its 0 first because the loop below reads the entry before writing it, and
        // reading an absent key would throw.
        foreach (var type in Enum.GetValues<WeaponCustomizationConfig.GunType>()) lookup[type] = 0;
        foreach (var id in Var.GetOwnedWeapons() ?? [])
        {
            var info = GetWeaponSkinInfo(id);
            // An owned id without a catalogue record is skipped; with no catalogue registered, all
            // are skipped and each kind stays at 0.
            if (info == null) continue;
            // Owned pistols of rank 2 and 5 and one smg of rank 3 give Pistol 5, Smg 3 and 0 for
            // the other kinds, in whatever order the ids are saved.
            lookup[info.GunType] = Math.Max(lookup[info.GunType], info.GunLevel);
        }
        return lookup;
    }

    /// <summary>
    /// One owned weapon gives false and two give true; a missing list counts as 0.
    /// </summary>
    public static bool IsGunCustomizeOpen() => (Var.GetOwnedWeapons()?.Length ?? 0) > 1;

    // Outfit catalogue queries.

    public static bool IsCharacterSkinOpen(int characterSkinId) => Var.GetOwnedCharacters()?.Contains(characterSkinId) ?? false;

    public static CharacterCustomizationConfig.SkinInfo[] GetCharacterInfos() => Characters()?.SkinInfos ?? [];

    /// <summary>The part with that id, else the remote default of its type.</summary>
    public static CharacterCustomizationConfig.SkinInfo? GetCharacterSkinInfo(int skinId, CharacterCustomizationConfig.SkinType type) =>
        Characters()?.GetSkinInfo(skinId, type);

    /// <summary>The part with that id, or null.</summary>
    public static CharacterCustomizationConfig.SkinInfo? GetCharacterSkinInfo(int skinId) => Characters()?.GetSkinInfo(skinId);

    /// <summary>
    /// Uses the overload that takes a type, so a saved id without a record falls back to the remote
    /// default head, where the overload with only an id would give null.
    /// </summary>
    public static CharacterCustomizationConfig.SkinInfo? GetCurrentHeadSkinInfo() =>
        GetCharacterSkinInfo(Var.CharacterHeadSkinInfoId, CharacterCustomizationConfig.SkinType.Head);

    public static CharacterCustomizationConfig.SkinInfo? GetCurrentBodySkinInfo() =>
        GetCharacterSkinInfo(Var.CharacterBodySkinInfoId, CharacterCustomizationConfig.SkinType.Body);

    public static CharacterCustomizationConfig.SkinInfo? GetCurrentLegsSkinInfo() =>
        GetCharacterSkinInfo(Var.CharacterLegsSkinInfoId, CharacterCustomizationConfig.SkinType.Legs);

    /// <summary>
    /// Three owned parts with no skip entries give false and four give true; a single skip entry is
    /// enough at any count.
    /// </summary>
    public static bool IsCharacterCustomizeOpen() =>
        (Var.GetOwnedCharacters()?.Length ?? 0) > 3 || Var.GetSkipCharacters().Length > 0;

    // Helicopter catalogue queries; the catalogue is read on first use rather than by the loading scene.

    public static bool IsHelicopterSkinOpen(int skinId) => Var.GetOwnedHelicopters()?.Contains(skinId) ?? false;

    /// <summary>
    /// The first call may load the catalogue; if that fails, the result is empty rather than null.
    /// </summary>
    public static HelicopterCustomizationConfig.SkinInfo[] GetHelicopterInfos() => Helicopters()?.SkinInfos ?? [];

    public static HelicopterCustomizationConfig.SkinInfo? GetHelicopterSkinInfo(int skinId) => Helicopters()?.GetSkinInfo(skinId);

    public static HelicopterCustomizationConfig.SkinInfo? GetCurrentHelicopterSkinInfo() => GetHelicopterSkinInfo(Var.HelicopterSkinInfoId);

    /// <summary>
    /// The limit here is one owned helicopter, not three as for outfits: two owned, or any skip
    /// entry, give true.
    /// </summary>
    public static bool IsHelicopterCustomiseOpen() =>
        (Var.GetOwnedHelicopters()?.Length ?? 0) > 1 || Var.GetSkipHelicopters().Length > 0;

    // Content queries.

    /// <summary>Whether remote "ignored_patterns" names the chunk; names match exactly, blanks included.</summary>
    public static bool IsIgnoredPattern(string patternName)
    {
        var ignored = RemoteConfigWrapper.IgnoredPatterns;
        // Splitting an empty text yields one empty entry, so without the length test an empty name
        // would count as ignored.
        return ignored.Length > 0 && ignored.Split(',').Contains(patternName, StringComparer.Ordinal);
    }

    /// <summary>Whether remote "tutorial_levels_mask" lets the tutorial level play; indexes past the mask are allowed.</summary>
    public static bool IsAllowedTutorialLevel(int levelIndex)
    {
        var mask = RemoteConfigWrapper.TutorialLevelsMask;
        // With the mask "101", levels 0 and 2 play, level 1 does not, and level 3 onward is
        // allowed; an empty mask allows them all. Any character other than '1' blocks its level.
        // The index must not be negative, since it is used as a position in the text.
        return levelIndex >= mask.Length || mask[levelIndex] == '1';
    }

    /// <summary>Blood is allowed by the setting and, on a bonus level, by that level too.</summary>
    public static bool CanInstantiateBlood()
    {
        var bonusLevel = BonusLevelsConfig.Instance.GetBonusLevel(Var.CurrentBonusLevel);
        // A bonus level can only withhold blood: its own flag never overrides a disabled setting.
        // Off a bonus level the setting decides alone.
        return bonusLevel != null ? BloodEnabled && bonusLevel.Blood : BloodEnabled;
    }

    /// <summary>Back to the values of a fresh process: every switch at its initial value, nothing registered.</summary>
    [MemberNotNull(nameof(DebugTestChunkName), nameof(DebugHeroicSkin), nameof(BonusLevelTerroristSkin))]
    internal static void Reset()
    {
        LastOpenDebugTab = -1;
        FpsEnabled = false;
        PrintDifficulty = false;
        HudEnabled = true;
        ChunkNameEnabled = false;
        DifficultyChangedFromDebug = false;
        InteractWithFinishedChunk = true;
        HoldShoot = false;
        DebugTryGun = null;
        ShowLevelBar = true;
        GameLogicType = GameLogic.Default;
        PerformanceHalfPieces = false;
        PerformanceTurnOff = false;
        PerformanceTargetFps = 60;
        // Declared with an initializer of its own, but that runs once per process, so a restart
        // within the process needs this line.
        PerformanceLowEffects = false;
        PerformanceHitValues = true;
        ShowBanners = false;
        ShieldAlways = false;
        InfiniteShields = false;
        DebugTestChunk = false;
        // The three text switches start empty, not null; the MemberNotNull attribute makes the
        // compiler check that this method assigns them, which lets the static constructor rely on
        // it.
        DebugTestChunkName = "";
        DebugHeroicSkin = "";
        BoosterWeaponId = -1;
        GunBoosterLevelDelayed = -1;
        PlayerBoughtGunLastLevel = -1;
        ShowStarterPackOnLevelStart = false;
        ShowGunOfferOnLevelStart = false;
        GunOfferShownOnce = false;
        OfferPopupShownOnHomeScreen = OfferPopupState.NotClarified;
        IsFirstHomeScreen = true;
        StartImmediately = false;
        EventPopupShown = false;
        // These four calls clear private state kept beside the methods that use it. A new static
        // field must be reset there or here, or its value survives a host restart.
        ResetChunkPrefabConfig();
        ResetWorlds();
        ResetSelection();
        // Also forgets that the health table was looked for and which types were reported, so the
        // next query may load it and report again.
        ResetHealth();
        // Weapon and outfit queries find nothing after this until both catalogues are registered
        // again.
        weaponCustomizationConfig = null;
        characterCustomizationConfig = null;
        helicopterCustomizationConfig = null;
        DebugChunk = null;
        InitialAnimationSpeed = 1f;
        BloodEnabled = true;
        DecorEnabled = true;
        GlassEnabled = true;
        NonLetalExplosions = false;
        NonMatureDeath = false;
        HintsDisabled = false;
        UseSmileHints = false;
        BonusLevelTerroristSkin = "";
    }

    private static WeaponCustomizationConfig? Weapons()
    {
        // Logs on each early query instead of throwing; callers use the null-conditional operator
        // to turn the null into an empty answer.
        if (weaponCustomizationConfig == null) Log.Error("GlobalSettings: the weapon catalogue is asked before it is registered");
        return weaponCustomizationConfig;
    }

    private static CharacterCustomizationConfig? Characters()
    {
        if (characterCustomizationConfig == null) Log.Error("GlobalSettings: the character catalogue is asked before it is registered");
        return characterCustomizationConfig;
    }

    private static HelicopterCustomizationConfig? Helicopters()
    {
        if (helicopterCustomizationConfig != null) return helicopterCustomizationConfig;
        // A failed load is not remembered, unlike in Health(), so each later query tries again and
        // logs again.
        helicopterCustomizationConfig = HelicopterCustomizationConfig.Load();
        if (helicopterCustomizationConfig == null)
            Log.Error($"GlobalSettings: the helicopter catalogue \"{HelicopterCustomizationConfig.ResourcePath}\" is missing");
        return helicopterCustomizationConfig;
    }
}
