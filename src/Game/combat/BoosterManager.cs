using Game.Configs;

/// <summary>
/// The boosters of a level. So far only the weapon-lending rule, which the stage structure and the
/// selection rules ask before any level runs; the boosters in play come with the level controller.
/// </summary>
public static class BoosterManager
{
    /// <summary>Whether the level lends the player a weapon; may put the lending off to the next level.</summary>
    public static bool IsWeaponBoosterLevel(int level)
    {
        if (level < RemoteConfigWrapper.WeaponboosterStartLevel || GlobalSettings.BoosterWeaponId != -1) return false;

        var candidate = GlobalSettings.GetBoosterWeaponSkinInfoByLevel(level);
        if (candidate == null || GlobalSettings.IsWeaponSkinOpen(candidate.Id)) return false;
        if (GlobalSettings.IsWeaponBoosterLevel(level)) return true;
        if (GlobalSettings.GetCurrentGunOfSequence(level) == null) return false;
        if (!IsOnTryGunCadence(level) && level != GlobalSettings.GunBoosterLevelDelayed) return false;

        var afterPurchase = level == GlobalSettings.PlayerBoughtGunLastLevel + 1;
        var rocketOnHostageLevel = candidate.GunType == WeaponCustomizationConfig.GunType.Rocket
                                   && SceneLinks.LevelController?.GetLevelType(level) == LevelType.Hostage;
        if (afterPurchase || rocketOnHostageLevel)
        {
            GlobalSettings.GunBoosterLevelDelayed = level + 1;
            return false;
        }
        return true;
    }

    // A period of 0 (or less) leaves only the minimum level itself on the cadence.
    private static bool IsOnTryGunCadence(int level)
    {
        var min = RemoteConfigWrapper.TryGunMinLevel;
        var period = RemoteConfigWrapper.TryGunPeriod;
        if (level < min) return false;
        return period <= 0 ? level == min : (level - min) % period == 0;
    }
}
