namespace OrvaneKit;

/// <summary>
/// The game's one door to the publisher's service kit. Each operation makes one call on the kit
/// manager; the kit's answers arrive on the main thread at the start of a frame.
/// </summary>
public static class Orvane
{
    private static ZQManager Manager => ZQManager.Instance;

    // Configuration and state

    /// <summary>The record handed to <see cref="init"/>, or a fresh default one before.</summary>
    public static OrvaneConfig config => Manager.Config ?? new OrvaneConfig();

    /// <summary>The server's game record, or the built-in defaults while none has arrived; read it on every use.</summary>
    public static OrvaneGameConfig gameConfig => Manager.GameConfig;

    public static RemoteConfig remoteConfig => Manager.RemoteConfig;

    public static RuntimeInfo runtimeInfo => Manager.RuntimeInfo;

    public static bool isInitialized => Manager.IsInitialized;

    public static bool isPremium => Manager.Bridge.Native.IsPremium();

    public static void init(OrvaneConfig config) => Manager.Initialize(config);

    public static void enablePremium() => Manager.Bridge.Post("enablePremium");

    // Ads

    public static void showBanner() => Manager.ShowBanner(isExternalCall: true);

    public static void hideBanner() => Manager.HideBanner(isExternalCall: true);

    public static bool isInterstitialAvailable(string place, int countdown) => Manager.IsInterstitialAvailable(place, countdown);

    public static void trackInterstitialOffer(string place, string extra) =>
        Manager.TrackOffer("trackInterstitialOffer", place, extra ?? "", null);

    /// <summary>Starts an interstitial; false (and the callback dropped) when none could start.</summary>
    public static bool showInterstitial(string place, Action? onCloseCallback) => Manager.ShowInterstitial(place, onCloseCallback);

    public static bool isRewardedAvailable(string place) => Manager.IsRewardedAvailable(place);

    /// <summary>Shows a rewarded video; the callback learns whether it was watched to the reward.</summary>
    public static void showRewarded(string place, Action<bool>? onCloseCallback) => Manager.ShowRewarded(place, onCloseCallback);

    /// <summary>The countdown variant: the kit's countdown popup is not built yet, so the interstitial starts at once.</summary>
    public static bool showInterstitialWithPopup(string place, int countdown, Action? onShowCallback, Action? onCloseCallback)
    {
        var started = Manager.ShowInterstitial(place, onCloseCallback);
        if (started) onShowCallback?.Invoke();
        return started;
    }

    public static void showRateAppPopup() => Manager.Bridge.Post("showRateAppPopup");

    public static bool showCustomRateAppPopup(int rate) => Manager.Bridge.Native.ShowCustomRateAppPopup(rate);

    public static bool IsRateAppPopupShown() => Manager.Bridge.Native.GetRateAppStatus();

    // Tracking

    public static void trackLevelStarted(int level) =>
        Manager.Bridge.Post("trackLevelStarted", ("tag", ""), ("level", level), ("score", 0L), ("extra1", ""), ("extra2", ""));

    public static void trackLevelCompleted(int level, long score) =>
        Manager.Bridge.Post("trackLevelCompleted", ("tag", ""), ("level", level), ("score", score), ("extra1", ""), ("extra2", ""));

    public static void trackLevelFailed(string tag, int level, long score, string extra1) =>
        Manager.Bridge.Post("trackLevelFailed", ("tag", tag ?? ""), ("level", level), ("score", score), ("extra1", extra1 ?? ""), ("extra2", ""));

    public static void trackChunkStarted(string name, int sequenceNumber, Dictionary<string, object>? customData) =>
        Manager.Bridge.Post("trackChunkStarted", ("tag", ""), ("sequenceNumber", sequenceNumber), ("name", name ?? ""),
            ("customData", Copy(customData)));

    public static void trackChunkCompleted(Dictionary<string, object>? customData) =>
        Manager.Bridge.Post("trackChunkCompleted", ("tag", ""), ("customData", Copy(customData)));

    public static void trackChunkFailed(Dictionary<string, object>? customData) =>
        Manager.Bridge.Post("trackChunkFailed", ("tag", ""), ("customData", Copy(customData)));

    public static void trackItem(string item, long ownedItems, SourceType sourceId, Dictionary<string, object>? customData) =>
        Manager.Bridge.Post("trackItem", ("item", item ?? ""), ("ownedItems", ownedItems), ("sourceId", (int)sourceId),
            ("customData", Copy(customData)));

    public static void trackItemLoss(string item, long ownedItems, SourceType sourceId, Dictionary<string, object>? customData) =>
        Manager.Bridge.Post("trackItemLoss", ("item", item ?? ""), ("ownedItems", ownedItems), ("sourceId", (int)sourceId),
            ("customData", Copy(customData)));

    public static void trackEvent(string name, long p1, long p2, string? extra1) => Send(name, p1, p2, 0, extra1, "");

    public static void trackEvent(string name, long p1, long p2, long p3, string? extra1) => Send(name, p1, p2, p3, extra1, "");

    public static void trackEvent(string name, string? extra1) => Send(name, 0, 0, 0, extra1, "");

    public static void trackEvent(string name, string? extra1, string? extra2) => Send(name, 0, 0, 0, extra1, extra2);

    public static void trackEvent(string name, long p1, string? extra1, string? extra2) => Send(name, p1, 0, 0, extra1, extra2);

    public static void trackEvent(string name, long p1, long p2, string? extra1, string? extra2) => Send(name, p1, p2, 0, extra1, extra2);

    public static void trackScreen(string screen) => Manager.Bridge.Post("trackScreen", ("screen", screen ?? ""));

    public static void trackClick(string screen, string element) =>
        Manager.Bridge.Post("trackClick", ("screen", screen ?? ""), ("element", element ?? ""));

    public static void trackApplicationLoaded() => Manager.Bridge.Post("trackApplicationLoaded");

    public static void trackRewardedOffer(string place, string extra, ZQEventLimit limit) =>
        Manager.TrackOffer("trackRewardedOffer", place, extra ?? "", limit);

    // Localisation

    /// <summary>The text of a key with "{1}" to "{5}" filled in; the key itself when no table has it.</summary>
    public static string getLocalizedString(string key, string? value1 = null, string? value2 = null, string? value3 = null,
        string? value4 = null, string? value5 = null) =>
        Manager.GetLocalizedString(key, value1, value2, value3, value4, value5);

    public static void changeLanguage(OrvaneLanguage language, Action<bool>? callback = null) => Manager.ChangeLanguage(language, callback);

    // Store transport
    //
    // A paid purchase comes to the game twice at most: from PurchaseProduct, and again from
    // GetNonConfirmedProducts until it is confirmed (a run that ended in between). Whatever grants the
    // reward must skip a transaction id it has already granted, and must record the granted id in the
    // same save as the reward, before it calls ConfirmPurchase; then neither a crash nor a replay grants twice.

    public static void GetAvailableProducts(ZQProductInfo[] productInfos, Action<ZQProduct[]?, ZQBillingError?>? onAvailableProductsFetched) =>
        Manager.Bridge.FetchProducts(productInfos ?? Array.Empty<ZQProductInfo>(), onAvailableProductsFetched);

    public static void GetPurchasedProducts(Action<string[]?, ZQInAppSubscription[]?, ZQBillingError?>? onPurchasedProductsFetched) =>
        Manager.Bridge.GetPurchasedProducts(onPurchasedProductsFetched);

    /// <summary>Paid purchases not yet confirmed; a transaction id already granted must not be granted again.</summary>
    public static void GetNonConfirmedProducts(Action<ZQPurchasedProduct[]?, ZQBillingError?>? onNonConfirmedProductsFetched) =>
        Manager.Bridge.GetNonConfirmedProducts(onNonConfirmedProductsFetched);

    /// <summary>Buys a product; grant the reward once per transaction id, saving the id with the reward, then confirm.</summary>
    public static void PurchaseProduct(ZQProductInfo productInfo, Action<bool, ZQPurchasedProduct?, ZQBillingError?>? onPurchaseProductCompleted,
        ZQPurchaseOptions? options = null, string? offer = null, string? placement = null, string? extra = null) =>
        Manager.Bridge.PurchaseProduct(productInfo, options, onPurchaseProductCompleted);

    public static void ConfirmPurchase(ZQPurchasedProduct purchasedProduct, Action<bool, ZQBillingError?>? onConfirmProductCompleted) =>
        Manager.Bridge.ConfirmPurchase(purchasedProduct, onConfirmProductCompleted);

    public static void RestorePurchases(Action<string[]?, ZQInAppSubscription[]?, ZQBillingError?>? onRestorePurchasesCompleted,
        ZQRestorePopupDisplayMode restorePopupDisplayMode) =>
        Manager.Bridge.RestorePurchases(restorePopupDisplayMode, onRestorePurchasesCompleted);

    // Consent and support

    public static bool? isGdprApplicable() => Manager.Bridge.Native.IsGdprApplicable();

    public static void revokeGdprConsent() => Manager.Bridge.Post("revokeGdprConsent");

    /// <summary>Opens the support page when one is set; the address opened, or "".</summary>
    public static string OpenSupportPage(string extra) => Manager.Bridge.Native.OpenSupportPage(extra ?? "");

    private static void Send(string name, long p1, long p2, long p3, string? extra1, string? extra2) =>
        ZQBridgeManager.TrackEvent(name, p1, p2, p3, 0, extra1, extra2, "", null);

    // The caller may change its dictionary after the call; the posted native call keeps its own copy.
    private static Dictionary<string, object> Copy(Dictionary<string, object>? data) => data == null ? new() : new(data);
}
