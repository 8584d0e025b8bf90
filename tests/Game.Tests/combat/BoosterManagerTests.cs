/*
 * Checks which booster is offered before a level and what adding or removing one does to the saved
 * values and settings. The inputs are static: the level, saved shields and progress in Var, the
 * lent gun in GlobalSettings, and the sequence text in Remote. Tests set these first and then ask
 * BoosterManager, which works out the offer when it is read. The cases go from the parsing of the
 * sequence, through the order of precedence among offers, to the rules for lending a gun.
 */
using Engine;
using Game.Boosters;
using Game.Configs;
using Game.Tests.Levels;

namespace Game.Tests.Combat;

[Collection(HostCollection.Name)]
public sealed class BoosterManagerTests : TablesFixture
{
    /// <summary>
    /// The settings are reset before the weapon config is put into them; the tests on lent guns
    /// look up their levels in that config.
    /// </summary>
    public BoosterManagerTests()
    {
        GlobalSettings.Reset();
        GlobalSettings.SetWeaponConfig(WeaponCustomizationConfig.Load());
        BoosterManager.Reset();
    }

    /// <summary>
    /// Spaces are removed, the text is split at commas, and the progress wraps around the number of
    /// entries. "shield,,,,,,," has eight entries, so 16 and -8 both land on entry 0, while -1
    /// lands on an empty one. With two entries, 3 lands on entry 1. int.MinValue is there because
    /// it has no positive counterpart: Math.Abs throws on it.
    /// </summary>
    [Theory]
    [InlineData("shield,,,,,,,", 0, BoosterType.Shield)]
    [InlineData("shield,,,,,,,", 1, null)]
    [InlineData("shield,,,,,,,", 16, BoosterType.Shield)]
    [InlineData("shield,,,,,,,", -8, BoosterType.Shield)] // a negative saved progress still reads a slot of the list
    [InlineData("shield,,,,,,,", -1, null)]
    [InlineData("weapon , shield", 0, BoosterType.Weapon)] // spaces go before the split
    [InlineData("weapon , shield", 3, BoosterType.Shield)]
    [InlineData("weapon , shield", -1, BoosterType.Shield)]
    [InlineData(" s h i e l d ", 0, BoosterType.Shield)]
    [InlineData("", 0, null)]
    [InlineData(null, 0, null)]
    [InlineData(",", 1, null)]
    [InlineData("Shield,weapon", 0, null)] // names are exact
    [InlineData("bomb,weapon", 1, BoosterType.Weapon)]
    [InlineData("shield", int.MinValue, BoosterType.Shield)]
    public void The_sequence_entry_at_the_progress_names_the_booster(string? sequence, int progress, BoosterType? expected) =>
        Assert.Equal(expected, BoosterManager.SequenceEntry(sequence, progress));

    /// <summary>
    /// Six steps over three entries read each one twice: "bomb" at 0 and 3, the empty one at 1 and
    /// 4, "rocket" at 2 and 5. Two warnings therefore mean one per word and none for the empty
    /// entry.
    /// </summary>
    [Fact]
    public void An_unknown_word_in_the_sequence_offers_nothing_and_is_reported_once()
    {
        using var log = Log.Capture();
        for (var progress = 0; progress < 6; progress++) BoosterManager.SequenceEntry("bomb,,rocket", progress);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"bomb\""));
        Assert.Contains(warnings, w => w.Contains("\"rocket\""));
    }

    /// <summary>
    /// The default sequence has eight entries, so progress 8 is entry 0 again. At level 7 progress
    /// 3 points at an empty entry, yet a shield is offered because none is saved. At level 6 with
    /// three saved, entry 0 names the shield but the stock holds it back.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 0, BoosterType.Shield)]   // the default sequence's one shield slot
    [InlineData(6, 1, 1, null)]                  // the seven empty slots
    [InlineData(6, 1, 8, BoosterType.Shield)]
    [InlineData(6, 3, 0, null)]                  // as many shields saved as a video gives
    [InlineData(5, 1, 0, null)]                  // below the shield's first level
    [InlineData(7, 0, 3, BoosterType.Shield)]    // none saved: a shield on every level that lends no gun
    [InlineData(2, 0, 0, BoosterType.Weapon)]    // the mapped gun of level 2
    [InlineData(9, 0, 1, BoosterType.Weapon)]    // a lent gun comes before the forced shield
    public void The_offer_before_a_level_is_the_gun_then_a_forced_shield_then_the_sequence(int level, int saved, int progress, BoosterType? expected)
    {
        Var.CurrentLevel = level;
        Var.ShieldBoosterCount = saved;
        Var.BoosterProgress = progress;
        Assert.Equal(expected, new BoosterManager().CurrentBoosterOffer?.Type);
    }

    [Fact]
    public void A_weapon_and_shield_sequence_offers_the_gun_on_even_progress_from_its_first_level()
    {
        Remote.booster_sequence = "weapon, shield";
        Serve();
        // One saved shield keeps the forced shield out of the way; with none saved, it would be
        // offered at level 7 whatever the sequence says.
        Var.ShieldBoosterCount = 1;
        var manager = new BoosterManager();
        Var.CurrentLevel = 7;
        // Progress 4 is entry 0 of the two, the weapon, and 5 is entry 1, the shield. The same
        // manager answers for both, so the offer must follow the saved values and not be fixed at
        // construction.
        Var.BoosterProgress = 4;
        Assert.Equal(BoosterType.Weapon, manager.CurrentBoosterOffer?.Type);
        Var.BoosterProgress = 5;
        Assert.Equal(BoosterType.Shield, manager.CurrentBoosterOffer?.Type);
        Var.CurrentLevel = 1; // below "weaponbooster_start_level"
        Var.BoosterProgress = 4;
        Assert.Null(manager.CurrentBoosterOffer);
    }

    /// <summary>
    /// Two are added and three removed, so the last removal meets a count of zero and must leave it
    /// there, not at -1.
    /// </summary>
    [Fact]
    public void Shields_are_added_one_at_a_time_and_never_taken_below_none()
    {
        var manager = new BoosterManager();
        manager.AddBooster(BoosterType.Shield);
        manager.AddBooster(BoosterType.Shield);
        Assert.Equal(2, Var.ShieldBoosterCount);
        for (var i = 0; i < 3; i++) manager.RemoveBooster(BoosterType.Shield);
        Assert.Equal(0, Var.ShieldBoosterCount);
    }

    /// <summary>
    /// -1 is the id that stands for no lent gun. Removing the booster restores it, and adding one
    /// on a level without a gun leaves it in place and logs a warning.
    /// </summary>
    [Fact]
    public void The_weapon_booster_lends_the_level_s_gun_and_a_level_without_one_lends_nothing()
    {
        var manager = new BoosterManager();
        Var.CurrentLevel = 2;
        manager.AddBooster(BoosterType.Weapon);
        Assert.Equal(11, GlobalSettings.BoosterWeaponId);
        manager.RemoveBooster(BoosterType.Weapon);
        Assert.Equal(-1, GlobalSettings.BoosterWeaponId);

        // Searches the config for a level without a gun instead of naming one; First() throws if
        // levels 1 to 100 all have one.
        Var.CurrentLevel = Enumerable.Range(1, 100).First(l => GlobalSettings.GetBoosterWeaponSkinInfoByLevel(l) == null);
        using var log = Log.Capture();
        manager.AddBooster(BoosterType.Weapon);
        Assert.Equal(-1, GlobalSettings.BoosterWeaponId);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no booster weapon"));
    }

    [Fact]
    public void The_shipped_descriptions_are_one_shield_and_one_gun()
    {
        var manager = new BoosterManager();
        Assert.Equal(2, manager.Descriptions.Count);
        var shield = Assert.IsType<ShieldBoosterDescription>(manager.GetDescription(BoosterType.Shield));
        Assert.Equal(0.4f, shield.ActiveTimeInSeconds);
        Assert.Equal("booster_shield_name", shield.Name);
        Assert.Equal(BoosterType.Weapon, manager.GetDescription(BoosterType.Weapon)?.Type);
    }

    /// <summary>
    /// Only Quick.json has a known type mark. Notes.json is valid JSON without one, Broken.json is
    /// cut off, and Readme.txt is not JSON at all. All three are passed over without an error in
    /// the log, and the weapon then has no description.
    /// </summary>
    [Fact]
    public void Files_of_the_folder_that_are_no_booster_description_are_left_alone()
    {
        UseResources(
            ("Configs/Boosters/Quick.json", "{ \"$type\": \"shield\", \"_activeTimeInSeconds\": 0.7 }"),
            ("Configs/Boosters/Notes.json", "{ \"title\": \"not a booster\" }"),
            ("Configs/Boosters/Broken.json", "{ \"$type\": "),
            ("Configs/Boosters/Readme.txt", "plain text"));
        using var log = Log.Capture();
        var manager = new BoosterManager();
        var only = Assert.IsType<ShieldBoosterDescription>(Assert.Single(manager.Descriptions));
        Assert.Equal(0.7f, only.ActiveTimeInSeconds);
        Assert.Equal(BoosterType.Shield, only.Type);
        Assert.Null(manager.GetDescription(BoosterType.Weapon));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_mapping_lends_its_gun_from_the_start_level_unless_one_is_lent_or_owned()
    {
        Assert.False(BoosterManager.IsWeaponBoosterLevel(1)); // below "weaponbooster_start_level"
        Assert.True(BoosterManager.IsWeaponBoosterLevel(2));  // mapped to weapon 11
        Assert.True(BoosterManager.IsWeaponBoosterLevel(9));  // mapped to weapon 8

        // Any gun already lent blocks the offer, even though level 2 maps to another one. The id
        // goes back to -1 so that the ownership checks below start with none lent.
        GlobalSettings.BoosterWeaponId = 5;
        Assert.False(BoosterManager.IsWeaponBoosterLevel(2));
        GlobalSettings.BoosterWeaponId = -1;

        // Owning weapon 11 rules out only the level mapped to it; level 9 maps to weapon 8 and
        // still lends.
        Var.SetOwnedWeapon(11);
        Assert.False(BoosterManager.IsWeaponBoosterLevel(2));
        Assert.True(BoosterManager.IsWeaponBoosterLevel(9));
    }

    [Fact]
    public void A_try_gun_is_lent_on_its_cadence_and_put_off_after_a_purchase()
    {
        // Picks a level on the cadence 17, 27, 37 and so on that has a try gun and no mapped gun,
        // so that a true result can come only from the cadence.
        var onCadence = Enumerable.Range(17, 60).First(l => (l - 17) % 10 == 0 && GlobalSettings.GetCurrentGunOfSequence(l) != null
                                                           && !GlobalSettings.IsWeaponBoosterLevel(l));
        Assert.True(BoosterManager.IsWeaponBoosterLevel(onCadence));
        Assert.False(BoosterManager.IsWeaponBoosterLevel(onCadence + 1)); // off the cadence

        GlobalSettings.PlayerBoughtGunLastLevel = onCadence - 1;
        // This query also writes: finding a purchase on the level before, it refuses and stores
        // the next level as the delayed one. The checks below depend on it having run. If the
        // level is 17, a purchase at 16 refuses 17 and moves the gun to 18.
        Assert.False(BoosterManager.IsWeaponBoosterLevel(onCadence));
        Assert.Equal(onCadence + 1, GlobalSettings.GunBoosterLevelDelayed);
        Assert.True(BoosterManager.IsWeaponBoosterLevel(onCadence + 1)); // the delayed level is on the cadence now
    }
}
