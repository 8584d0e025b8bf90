/*
 * Checks the static GlobalSettings facade: plain switches with initial values, debug properties
 * stored in preferences, queries that read served configuration, and catalogues of skins and
 * worlds. Each test works inside a SettingsSandbox, through which resources, served values and
 * catalogues are supplied. Reset returns the switches to their start values and drops the held
 * assets but leaves saved preferences alone. Weapon, character and world catalogues must be
 * registered before they are asked, while the helicopter catalogue loads on first use. Several
 * tests reach members by name through reflection, so that one theory covers many of them.
 */
using System.Reflection;
using Engine;
using Engine.Persistence;
using Engine.Resources;
using ChunkSaveSystem;
using Engine.Scene;
using Game.Configs;
using Game.Configs.PatternConfigs;
using GunType = Game.Configs.WeaponCustomizationConfig.GunType;

namespace Game.Tests.Core;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the switches are static and shared by the whole process.
/// </summary>
[Collection(HostCollection.Name)]
public class GlobalSettingsTests
{
    // field, value at process start, a different value a run may write
    public static readonly TheoryData<string, object?, object?> InitialValues = new()
    {
        { "LastOpenDebugTab", -1, 3 },
        { "FpsEnabled", false, true },
        { "PrintDifficulty", false, true },
        { "HudEnabled", true, false },
        { "ChunkNameEnabled", false, true },
        { "DifficultyChangedFromDebug", false, true },
        { "InteractWithFinishedChunk", true, false },
        { "HoldShoot", false, true },
        { "DebugTryGun", null, new WeaponCustomizationConfig.SkinInfo() },
        { "ShowLevelBar", true, false },
        { "GameLogicType", GameLogic.Default, (GameLogic)1 },
        { "PerformanceHalfPieces", false, true },
        { "PerformanceTurnOff", false, true },
        { "PerformanceTargetFps", 60, 30 },
        { "PerformanceLowEffects", false, true },
        { "PerformanceHitValues", true, false },
        { "ShowBanners", false, true },
        { "ShieldAlways", false, true },
        { "InfiniteShields", false, true },
        { "DebugTestChunk", false, true },
        { "DebugTestChunkName", "", "Chunk_Test" },
        { "DebugHeroicSkin", "", "Boss_Gold" },
        { "BoosterWeaponId", -1, 8 },
        { "GunBoosterLevelDelayed", -1, 12 },
        { "PlayerBoughtGunLastLevel", -1, 14 },
        { "ShowStarterPackOnLevelStart", false, true },
        { "ShowGunOfferOnLevelStart", false, true },
        { "GunOfferShownOnce", false, true },
        { "OfferPopupShownOnHomeScreen", GlobalSettings.OfferPopupState.NotClarified, GlobalSettings.OfferPopupState.Shown },
        { "IsFirstHomeScreen", true, false },
        { "StartImmediately", false, true },
        { "EventPopupShown", false, true },
        { "DebugChunk", null, "Chunk_Street_3" },
        { "InitialAnimationSpeed", 1f, 2.5f },
        { "BloodEnabled", true, false },
        { "DecorEnabled", true, false },
        { "GlassEnabled", true, false },
        { "NonLetalExplosions", false, true },
        { "NonMatureDeath", false, true },
        { "HintsDisabled", false, true },
        { "UseSmileHints", false, true },
        { "BonusLevelTerroristSkin", "", "Clown" },
        { "CustomLevel", null, new TutorialPatternsConfig() },
    };

    /// <summary>
    /// Fails with the field's name when a row matches no public static field, instead of with a
    /// null reference later.
    /// </summary>
    private static FieldInfo Field(string name) =>
        typeof(GlobalSettings).GetField(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new InvalidOperationException("no public static field " + name);

    [Theory]
    [MemberData(nameof(InitialValues))]
    public void A_switch_starts_at_its_initial_value_and_a_fresh_start_brings_it_back(string name, object? initial, object? written)
    {
        using var sandbox = new SettingsSandbox();
        var field = Field(name);
        // Read before anything is written, so a value left behind by an earlier test would also
        // fail here.
        Assert.Equal(initial, field.GetValue(null));

        field.SetValue(null, written);
        // A field that Reset leaves out would still hold the written value in the check below.
        GlobalSettings.Reset();

        Assert.Equal(initial, field.GetValue(null));
    }

    [Fact]
    public void A_fresh_start_forgets_every_registered_asset()
    {
        using var sandbox = new SettingsSandbox();
        // The worlds file is given inline with one world, so the list of worlds is not empty
        // before the reset.
        sandbox.RegisterCatalogues(("Configs/WorldsConfig.json", """{"_infos": [{"_id": "cuba"}]}"""));
        GlobalSettings.SetChunkPrefabConfig(new ChunkPrefabConfig());
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath)!);
        Assert.NotEmpty(GlobalSettings.GetWorlds());
        // Asking loads the helicopter catalogue, which gives Reset something to drop.
        Assert.NotEmpty(GlobalSettings.GetHelicopterInfos());

        GlobalSettings.Reset();

        using var log = Log.Capture();
        Assert.Empty(GlobalSettings.GetWeaponInfos());
        Assert.Null(GlobalSettings.GetCharactersConfig());
        Assert.Null(GlobalSettings.GetChunkPrefabConfig());
        Assert.Empty(GlobalSettings.GetWorlds());
        // Takes the resource files away. The helicopter catalogue could otherwise load again on
        // the next query and hide whether the reset dropped it.
        sandbox.Kit.UseResources();
        Assert.Empty(GlobalSettings.GetHelicopterInfos());
    }

    [Fact]
    public void Switches_keep_their_values_across_gameplay_scene_reloads()
    {
        using var sandbox = new SettingsSandbox();
        // The scene builder makes one object and touches no settings, so a lost switch would point
        // at the loading itself.
        SceneManager.Register("GameplayScene", scene => _ = new SceneObject("Level"));
        GlobalSettings.StartImmediately = true;
        GlobalSettings.BoosterWeaponId = 8;

        for (var i = 0; i < 3; i++)
        {
            SceneManager.LoadScene("GameplayScene");
            sandbox.Kit.Host.StepFrames(2);
        }

        // Confirms that the scene was loaded; without this the checks below could pass with no
        // reload at all.
        Assert.Equal("GameplayScene", SceneManager.ActiveScene.Name);
        Assert.True(GlobalSettings.StartImmediately);
        Assert.Equal(8, GlobalSettings.BoosterWeaponId);
        // Covers the switches this test did not write as well: they must still hold the initial
        // values from the table.
        foreach (var row in InitialValues)
        {
            var name = (string)row[0];
            // These two were written above and have been checked against their new values.
            if (name is "StartImmediately" or "BoosterWeaponId") continue;
            Assert.True(Equals(row[1], Field(name).GetValue(null)), name + " changed over the reloads");
        }
    }

    // property, saved key, a value to write, the same value as stored
    public static readonly TheoryData<string, string, object, object> PassThrough = new()
    {
        { "NoAdsMode", "DebugNoAds", true, 1 },
        { "TerroristSkinType", "DebugTerroristSkinType", 7, 7 },
        { "TerroristSkinMaterialName", "DebugTerroristSkinMaterialName", "Camo", "Camo" },
        { "KillcamEnabled", "DebugKillCamera", false, 0 },
    };

    [Theory]
    [MemberData(nameof(PassThrough))]
    public void Debug_settings_are_saved_values_and_outlive_a_reset_of_the_facade(string property, string key, object value, object stored)
    {
        using var sandbox = new SettingsSandbox();
        var accessor = typeof(GlobalSettings).GetProperty(property, BindingFlags.Public | BindingFlags.Static)!;

        // Written through the property and read back under the raw key, which pins both the key
        // and the stored form: true is saved as 1, false as 0.
        accessor.SetValue(null, value);
        // The type of the expected value chooses the getter. No row stores -99, so an absent key
        // cannot pass for a saved number.
        object saved = stored is string ? PreferencesStore.GetString(key, "") : PreferencesStore.GetInt(key, -99);
        Assert.Equal(stored, saved);

        // The value lives in the preferences, which Reset does not clear, so the property still
        // returns it.
        GlobalSettings.Reset();
        Assert.Equal(value, accessor.GetValue(null));
    }

    [Fact]
    public void Debug_settings_of_a_fresh_install_read_the_saved_defaults()
    {
        using var sandbox = new SettingsSandbox();
        // Nothing has been saved yet, so these are the answers for absent keys; of the four, the
        // kill camera alone starts switched on.
        Assert.False(GlobalSettings.NoAdsMode);
        Assert.Equal(0, GlobalSettings.TerroristSkinType);
        Assert.Equal("", GlobalSettings.TerroristSkinMaterialName);
        Assert.True(GlobalSettings.KillcamEnabled);

        // A stored 2 reads as off, so the flag is not a test for any nonzero number.
        PreferencesStore.SetInt("DebugKillCamera", 2);
        Assert.False(GlobalSettings.KillcamEnabled);
    }

    /// <summary>
    /// The list is cut at commas without trimming and compared with case. In "Chunk_A, Chunk_B" the
    /// second entry keeps its leading space, so the name matches with the space and not without it.
    /// Part of a name does not match, and an empty name is not found in an empty list.
    /// </summary>
    [Theory]
    [InlineData("Chunk_A,Chunk_B", "Chunk_B", true)]
    [InlineData("Chunk_A,Chunk_B", "Chunk_A", true)]
    [InlineData("Chunk_A, Chunk_B", "Chunk_B", false)]
    [InlineData("Chunk_A, Chunk_B", " Chunk_B", true)]
    [InlineData("Chunk_A,Chunk_B", "chunk_b", false)]
    [InlineData("Chunk_A,Chunk_B", "Chunk", false)]
    [InlineData("", "Chunk_A", false)]
    [InlineData("", "", false)]
    public void Ignored_chunks_are_named_exactly(string ignored, string name, bool expected)
    {
        using var sandbox = new SettingsSandbox();
        SettingsSandbox.Serve("ignored_patterns", ignored);
        Assert.Equal(expected, GlobalSettings.IsIgnoredPattern(name));
    }

    [Fact]
    public void Content_queries_follow_a_configuration_update_at_the_next_call()
    {
        using var sandbox = new SettingsSandbox();
        // These calls come before anything is served. An answer remembered from here would make
        // the later checks fail, so the queries must read the current configuration at each call.
        Assert.False(GlobalSettings.IsIgnoredPattern("Chunk_A"));
        Assert.True(GlobalSettings.IsAllowedTutorialLevel(0));
        Assert.False(GlobalSettings.IsWeaponSkinExcluded(5));

        SettingsSandbox.Serve("ignored_patterns", "Chunk_A");
        Assert.True(GlobalSettings.IsIgnoredPattern("Chunk_A"));
        // The mask holds 0 at index 0, so the level that was allowed above is now refused.
        SettingsSandbox.Serve("tutorial_levels_mask", "0");
        Assert.False(GlobalSettings.IsAllowedTutorialLevel(0));
        SettingsSandbox.Serve("excluded_wepons", "3,5");
        Assert.True(GlobalSettings.IsWeaponSkinExcluded(5));
        Assert.False(GlobalSettings.IsWeaponSkinExcluded(4));
    }

    /// <summary>
    /// The character at the index decides: in 101, index 1 holds 0 and is refused, while 3 and 40
    /// lie past the end and are allowed. The same holds for index 0 of an empty mask. A character
    /// other than 1 refuses, as the mask 2 shows.
    /// </summary>
    [Theory]
    [InlineData("101", 0, true)]
    [InlineData("101", 1, false)]
    [InlineData("101", 2, true)]
    [InlineData("101", 3, true)]
    [InlineData("101", 40, true)]
    [InlineData("", 0, true)]
    [InlineData("2", 0, false)]
    public void Tutorial_mask_allows_its_ones_and_everything_past_its_end(string mask, int index, bool expected)
    {
        using var sandbox = new SettingsSandbox();
        SettingsSandbox.Serve("tutorial_levels_mask", mask);
        Assert.Equal(expected, GlobalSettings.IsAllowedTutorialLevel(index));
    }

    /// <summary>
    /// With the setting off the answer is false whatever the level. With it on, a level whose entry
    /// says blood false refuses, while an empty id or one not in the table adds no restriction.
    /// </summary>
    [Theory]
    [InlineData(true, "gore_free", false)]
    [InlineData(true, "gory", true)]
    [InlineData(true, "", true)]
    [InlineData(true, "not_in_table", true)]
    [InlineData(false, "gory", false)]
    [InlineData(false, "gore_free", false)]
    [InlineData(false, "", false)]
    public void Blood_needs_the_setting_and_on_a_bonus_level_that_level_too(bool bloodEnabled, string bonusLevel, bool expected)
    {
        using var sandbox = new SettingsSandbox();
        SettingsSandbox.Serve("bonus_levels", """{"config":[{"id":"gore_free","blood":false},{"id":"gory","blood":true}]}""");
        GlobalSettings.BloodEnabled = bloodEnabled;
        Var.CurrentBonusLevel = bonusLevel;
        Assert.Equal(expected, GlobalSettings.CanInstantiateBlood());
    }

    /// <summary>
    /// A row holds the asset text expected in the error and the registration as a delegate, so the
    /// null is passed in when the test calls it, after the valid catalogues are in place.
    /// </summary>
    public static readonly TheoryData<string, Action> MissingAssets = new()
    {
        { "weapon catalogue \"Configs/WeaponCustomizationConfig\"", () => GlobalSettings.SetWeaponConfig(null) },
        { "character catalogue \"Configs/CharacterCustomizationConfig\"", () => GlobalSettings.SetCharactersConfig(null) },
        { "worlds table \"Configs/WorldsConfig\"", () => GlobalSettings.SetWorldConfig(null) },
    };

    [Theory]
    [MemberData(nameof(MissingAssets))]
    public void Registering_a_missing_catalogue_is_reported_then_and_keeps_the_one_held(string asset, Action register)
    {
        using var sandbox = new SettingsSandbox();
        sandbox.RegisterCatalogues();
        // Capture starts after the valid catalogues are registered, so the error found comes from
        // the registration with null.
        using var log = Log.Capture();

        register();

        Assert.Contains(log.Errors, e => e.Contains(asset + " is missing", StringComparison.Ordinal));
        // The sandbox's five weapons and six characters are still there: null does not replace a
        // catalogue that is held.
        Assert.Equal(5, GlobalSettings.GetWeaponInfos().Length);
        Assert.Equal(6, GlobalSettings.GetCharacterInfos().Length);
        Assert.Same(GlobalSettings.GetCharactersConfig(), GlobalSettings.GetCharactersConfig());
    }

    /// <summary>
    /// Asking too early gives null or an empty array instead of an exception, so the logged error
    /// is what reveals a wrong start order.
    /// </summary>
    [Fact]
    public void Catalogue_queries_before_registration_answer_empty_and_say_so()
    {
        using var sandbox = new SettingsSandbox();
        using var log = Log.Capture();

        Assert.Null(GlobalSettings.GetWeaponSkinInfo(1));
        Assert.Empty(GlobalSettings.GetWeaponInfos());
        Assert.Null(GlobalSettings.GetCharacterSkinInfo(1, CharacterCustomizationConfig.SkinType.Head));
        Assert.Empty(GlobalSettings.GetCharacterInfos());
        Assert.Null(GlobalSettings.GetCharactersConfig());

        Assert.Contains(log.Errors, e => e.Contains("weapon catalogue is asked before it is registered", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("character catalogue is asked before it is registered", StringComparison.Ordinal));
    }

    [Fact]
    public void Helicopter_catalogue_loads_on_first_use_and_is_held_for_the_run()
    {
        using var sandbox = new SettingsSandbox();
        sandbox.Kit.UseResources(("Configs/HelicopterCustomizationConfig.json", SettingsSandbox.Helicopters));
        // The current id is chosen while the catalogue is not yet loaded; the query below loads it
        // and then finds the entry with Id 2.
        Var.HelicopterSkinInfoId = 2;

        Assert.Equal(2, GlobalSettings.GetCurrentHelicopterSkinInfo()?.Id);

        // The file is gone now, so the answers that follow come from the catalogue held since the
        // first query.
        sandbox.Kit.UseResources();
        Assert.Equal(new[] { 1, 2 }, GlobalSettings.GetHelicopterInfos().Select(h => h.Id));
        Assert.Equal(1, GlobalSettings.GetHelicopterSkinInfo(1)?.Id);
    }

    [Fact]
    public void A_missing_helicopter_catalogue_is_reported_and_tried_again_at_the_next_use()
    {
        using var sandbox = new SettingsSandbox();
        // Serves no files, so loading the catalogue fails and the queries answer with nothing.
        sandbox.Kit.UseResources();
        using (var log = Log.Capture())
        {
            Assert.Empty(GlobalSettings.GetHelicopterInfos());
            Assert.Null(GlobalSettings.GetHelicopterSkinInfo(1));
            Assert.Contains(log.Errors, e => e.Contains("helicopter catalogue \"Configs/HelicopterCustomizationConfig\" is missing", StringComparison.Ordinal));
        }

        // The failed load is not remembered: once the file is there, the next query loads it, with
        // no Reset in between.
        sandbox.Kit.UseResources(("Configs/HelicopterCustomizationConfig.json", SettingsSandbox.Helicopters));
        Assert.Equal(2, GlobalSettings.GetHelicopterInfos().Length);
    }

    [Fact]
    public void Highest_level_per_kind_counts_owned_weapons_only_and_lists_every_kind()
    {
        using var sandbox = new SettingsSandbox();
        sandbox.RegisterCatalogues();
        // Ownership comes from this comma-separated list of ids, not from the catalogue, which
        // holds five weapons.
        PreferencesStore.SetString("ownedWeapons", "3,2,1");

        var lookup = GlobalSettings.GetHighestLevelsByGunTypesLookup();

        // The kinds are compared in enum order, so the lookup must also hold those without an
        // owned weapon; such kinds get 0.
        Assert.Equal(Enum.GetValues<GunType>(), lookup.Keys);
        Assert.Equal(5, lookup[GunType.Shotgun]);
        Assert.Equal(1, lookup[GunType.Pistol]);
        Assert.Equal(0, lookup[GunType.Laser]);
        Assert.Equal(0, lookup[GunType.Special]);
    }

    [Fact]
    public void Highest_level_per_kind_is_all_zero_without_owned_weapons()
    {
        using var sandbox = new SettingsSandbox();
        sandbox.RegisterCatalogues();

        var lookup = GlobalSettings.GetHighestLevelsByGunTypesLookup();

        // No key is missing even with nothing owned, so indexing the lookup by a kind does not
        // throw.
        Assert.Equal(Enum.GetValues<GunType>().Length, lookup.Count);
        Assert.All(lookup.Values, level => Assert.Equal(0, level));
    }

    /// <summary>
    /// Ids are compared whole: 1111 is not found in the list 1,11 although it is made of the same
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("IsWeaponSkinOpen", "ownedWeapons", "", 2, false)]
    [InlineData("IsWeaponSkinOpen", "ownedWeapons", "1,2", 2, true)]
    [InlineData("IsWeaponSkinOpen", "ownedWeapons", "1,2", 3, false)]
    [InlineData("IsCharacterSkinOpen", "ownedCharacters", "", 11, false)]
    [InlineData("IsCharacterSkinOpen", "ownedCharacters", "1,11", 11, true)]
    [InlineData("IsCharacterSkinOpen", "ownedCharacters", "1,11", 1111, false)]
    [InlineData("IsHelicopterSkinOpen", "ownedHelicopters", "", 1, false)]
    [InlineData("IsHelicopterSkinOpen", "ownedHelicopters", "1", 1, true)]
    [InlineData("IsHelicopterSkinOpen", "ownedHelicopters", "1", 2, false)]
    public void A_skin_is_open_when_its_owned_list_holds_the_id(string query, string ownedKey, string owned, int id, bool expected)
    {
        using var sandbox = new SettingsSandbox();
        // A row with an empty list leaves the key unsaved, so it tests a fresh install and not a
        // stored empty text.
        if (owned.Length > 0) PreferencesStore.SetString(ownedKey, owned);
        // The query is found by name, so it must stay public and have a single overload; otherwise
        // the lookup gives null or throws.
        var open = (bool)typeof(GlobalSettings).GetMethod(query)!.Invoke(null, [id])!;
        Assert.Equal(expected, open);
    }

    /// <summary>
    /// The rows fix the thresholds: two owned weapons, four owned characters or two owned
    /// helicopters open customisation, and one fewer does not. For characters and helicopters a
    /// single skipped id opens it with nothing owned.
    /// </summary>
    [Theory]
    [InlineData("IsGunCustomizeOpen", "", "", false)]
    [InlineData("IsGunCustomizeOpen", "1", "", false)]
    [InlineData("IsGunCustomizeOpen", "1,2", "", true)]
    [InlineData("IsCharacterCustomizeOpen", "", "", false)]
    [InlineData("IsCharacterCustomizeOpen", "1,2,3", "", false)]
    [InlineData("IsCharacterCustomizeOpen", "1,2,3,11", "", true)]
    [InlineData("IsCharacterCustomizeOpen", "", "22", true)]
    [InlineData("IsHelicopterCustomiseOpen", "", "", false)]
    [InlineData("IsHelicopterCustomiseOpen", "1", "", false)]
    [InlineData("IsHelicopterCustomiseOpen", "1,2", "", true)]
    [InlineData("IsHelicopterCustomiseOpen", "", "2", true)]
    public void Customisation_opens_with_enough_owned_or_any_skipped_skin(string query, string owned, string skipped, bool expected)
    {
        using var sandbox = new SettingsSandbox();
        // The keys must match the ones the facade reads, down to the capital in SkipHelicopters,
        // or the saved ids would not be seen.
        var (ownedKey, skipKey) = query switch
        {
            "IsGunCustomizeOpen" => ("ownedWeapons", "skipCharacters"),
            "IsCharacterCustomizeOpen" => ("ownedCharacters", "skipCharacters"),
            _ => ("ownedHelicopters", "SkipHelicopters"),
        };
        if (owned.Length > 0) PreferencesStore.SetString(ownedKey, owned);
        if (skipped.Length > 0) PreferencesStore.SetString(skipKey, skipped);
        var open = (bool)typeof(GlobalSettings).GetMethod(query)!.Invoke(null, null)!;
        Assert.Equal(expected, open);
    }

    [Fact]
    public void Current_skins_read_their_own_saved_ids_and_fall_back_by_part()
    {
        using var sandbox = new SettingsSandbox();
        sandbox.RegisterCatalogues();
        Var.WeaponSkinInfoId = 4;
        Var.CharacterHeadSkinInfoId = 11;
        Var.CharacterLegsSkinInfoId = 33;

        Assert.Equal(4, GlobalSettings.GetCurrentWeaponSkinInfo()?.Id);
        Assert.Equal(11, GlobalSettings.GetCurrentHeadSkinInfo()?.Id);
        // The test sets no body id, and the answer is 2, untouched by the ids written for the head
        // and legs.
        Assert.Equal(2, GlobalSettings.GetCurrentBodySkinInfo()?.Id);
        Assert.Equal(33, GlobalSettings.GetCurrentLegsSkinInfo()?.Id);

        // An unknown id gives null when no part is named. With a part it gives that part's
        // fallback, which for the legs is 3.
        Assert.Null(GlobalSettings.GetCharacterSkinInfo(99));
        Assert.Equal(3, GlobalSettings.GetCharacterSkinInfo(99, CharacterCustomizationConfig.SkinType.Legs)?.Id);
    }
}
