using Game.Configs;
using Game.Tests.Levels;

namespace Game.Tests.Combat;

[Collection(HostCollection.Name)]
public sealed class BoosterManagerTests : TablesFixture
{
    public BoosterManagerTests()
    {
        GlobalSettings.Reset();
        GlobalSettings.SetWeaponConfig(WeaponCustomizationConfig.Load());
    }

    [Fact]
    public void The_mapping_lends_its_gun_from_the_start_level_unless_one_is_lent_or_owned()
    {
        Assert.False(BoosterManager.IsWeaponBoosterLevel(1)); // below "weaponbooster_start_level"
        Assert.True(BoosterManager.IsWeaponBoosterLevel(2));  // mapped to weapon 11
        Assert.True(BoosterManager.IsWeaponBoosterLevel(9));  // mapped to weapon 8

        GlobalSettings.BoosterWeaponId = 5;
        Assert.False(BoosterManager.IsWeaponBoosterLevel(2));
        GlobalSettings.BoosterWeaponId = -1;

        Var.SetOwnedWeapon(11);
        Assert.False(BoosterManager.IsWeaponBoosterLevel(2));
        Assert.True(BoosterManager.IsWeaponBoosterLevel(9));
    }

    [Fact]
    public void A_try_gun_is_lent_on_its_cadence_and_put_off_after_a_purchase()
    {
        var onCadence = Enumerable.Range(17, 60).First(l => (l - 17) % 10 == 0 && GlobalSettings.GetCurrentGunOfSequence(l) != null
                                                           && !GlobalSettings.IsWeaponBoosterLevel(l));
        Assert.True(BoosterManager.IsWeaponBoosterLevel(onCadence));
        Assert.False(BoosterManager.IsWeaponBoosterLevel(onCadence + 1)); // off the cadence

        GlobalSettings.PlayerBoughtGunLastLevel = onCadence - 1;
        Assert.False(BoosterManager.IsWeaponBoosterLevel(onCadence));
        Assert.Equal(onCadence + 1, GlobalSettings.GunBoosterLevelDelayed);
        Assert.True(BoosterManager.IsWeaponBoosterLevel(onCadence + 1)); // the delayed level is on the cadence now
    }
}
