using Engine;
using OrvaneKit;

namespace Game;

/// <summary>Starts the service kit once when the application starts, and names the ad placements.</summary>
public static class OrvaneApp
{
    public const string AD_INTERSTITIAL_LEVEL_COMPLETED = "ad_interstitial_level_completed";
    public const string AD_INTERSTITIAL_LEVEL_FAILED = "ad_interstitial_level_failed";
    public const string AD_VIDEO_SKIPLEVEL = "ad_rewarded_skiplevel";
    public const string AD_VIDEO_REVIVE = "ad_rewarded_revive";
    public const string AD_VIDEO_MAINMENU_BOOSTER_SHIELD = "ad_rewarded_booster_mainmenu_shield";
    public const string AD_VIDEO_MAINMENU_BOOSTER_WEAPON = "ad_rewarded_booster_mainmenu_weapon";
    public const string AD_VIDEO_WINSCREEN_GET_CLOTHES = "ad_rewarded_winscreen_get_clothes";
    public const string AD_VIDEO_WINSCREEN_GET_HELICOPTER = "ad_rewarded_winscreen_get_helicopter";
    public const string AD_VIDEO_WINSCREEN_CHEST = "ad_rewarded_winscreen_chest";
    public const string AD_VIDEO_WINSCREEN_BOSS_CHEST = "ad_rewarded_winscreen_boss_chest";
    public const string AD_VIDEO_WINSCREEN_X3 = "ad_rewarded_winscreen_x3";
    public const string AD_VIDEO_CUSTOMIZE_GET_CLOTHES = "ad_rewarded_customize_get_clothes";
    public const string AD_VIDEO_CUSTOMIZE_GET_HELICOPTER = "ad_rewarded_customize_get_helicopter";
    public const string AD_VIDEO_BONUSLEVEL = "ad_rewarded_bonuslevel";
    public const string AD_VIDEO_ENERGY = "ad_rewarded_energy";

    /// <summary>The kit's application key, a setting of the build.</summary>
    public static string AppKey => Services.BuildSettings.AppKey;

    /// <summary>Starts the kit with the application key and shows its banner; run once, before the first scene's first frame.</summary>
    public static void init()
    {
        var config = new OrvaneConfig { appKey = AppKey };
        Orvane.init(config);
        Orvane.showBanner();
    }
}

/// <summary>The game's ad gate: every banner, interstitial and rewarded request goes through it.</summary>
public static class OrvaneWrapper
{
    /// <summary>Shows an interstitial when one may be shown; the close callback runs exactly once in every case.</summary>
    public static bool ShowInterstitial(string place, Action? onCloseCallback)
    {
        if (Orvane.isPremium)
        {
            Log.Debug("Interstitial doesn't show for Premium");
            onCloseCallback?.Invoke();
            return true;
        }
        if (!Orvane.isInterstitialAvailable(place, 0))
        {
            Log.Debug("Interstitial is not available");
            onCloseCallback?.Invoke();
            return false;
        }
        Orvane.trackInterstitialOffer(place, "");
        if (GlobalSettings.NoAdsMode)
        {
            onCloseCallback?.Invoke();
            return true;
        }
        var shown = Orvane.showInterstitial(place, onCloseCallback);
        Log.Debug("Interstitial result " + (shown ? "True" : "False"));
        // The kit drops the callback of an ad it did not show.
        if (!shown) onCloseCallback?.Invoke();
        return shown;
    }

    /// <summary>Shows a rewarded video; nothing at all happens when none is available.</summary>
    public static void ShowRewarded(string place, Action<bool>? onCloseCallback)
    {
        if (!Orvane.isRewardedAvailable(place)) return;
        ShowAvailableRewarded(place, onCloseCallback);
    }

    /// <summary>
    /// <see cref="ShowRewarded"/> for a caller that has just had <see cref="CanShowRewarded"/> say yes: asked
    /// again in the same moment, the kit would only give the answer it kept and warn of the second question.
    /// </summary>
    internal static void ShowAvailableRewarded(string place, Action<bool>? onCloseCallback)
    {
        if (GlobalSettings.NoAdsMode)
        {
            onCloseCallback?.Invoke(true);
            return;
        }
        Orvane.showRewarded(place, result => onCloseCallback?.Invoke(result));
    }

    public static bool CanShowRewarded(string place) => Orvane.isRewardedAvailable(place);

    public static void ShowBanner()
    {
        if (GlobalSettings.NoAdsMode) return;
        Orvane.showBanner();
    }

    public static void HideBanner() => Orvane.hideBanner();

    /// <summary>The version, with the A/B segment appended when the player is in a test.</summary>
    public static string GetAppVersionWithABTest()
    {
        var version = Orvane.runtimeInfo.version;
        var segment = Orvane.remoteConfig.runtime.segment;
        return segment != 0 ? version + "." + segment.ToString(System.Globalization.CultureInfo.InvariantCulture) : version;
    }
}
