/*
 * Holds the data that passes between game code, the kit's manager and the native side: start-up
 * settings, device facts, remote configuration and billing. OrvaneConfig writes its own JSON by
 * hand, while RuntimeInfo and RemoteConfig are filled by JsonSerializer with
 * ZQManager.JsonOptions, which makes their field names the JSON keys. The billing records travel
 * as plain objects through ZQBridgeManager. Apart from OrvaneConfig, whose constructor asks the
 * manager for the stored language, the records do no work beyond holding values.
 */
using System.Text.Json;

namespace OrvaneKit;

/// <summary>What an ad earned, as the kit reports it.</summary>
public sealed class ZQAdRevenue
{
    public string Placement = "";
    public string Format = "";
    public double Revenue;
    public string Currency = "";
}

/// <summary>An ad that was displayed.</summary>
public sealed class ZQAdInfo
{
    public string Placement = "";
    public string Format = "";
}

/// <summary>The kit's start-up record handed to <see cref="Orvane.init"/>.</summary>
public sealed class OrvaneConfig
{
    /// <summary>
    /// The values written by ToStartupJson are fixed once ZQManager.Initialize runs, because it
    /// builds the JSON at once; changing them later does not reach the native side. The callbacks
    /// are not serialised.
    /// </summary>
    public string appKey = "";
    public bool attributionConfigUpdate;
    /// <summary>
    /// Runs on the main thread after the new document has replaced the old one, so a handler
    /// already reads the new values. A document that fails to parse does not raise it.
    /// </summary>
    public Action? remoteConfigUpdated;
    public Action<int>? zuvCatalogueRewarded;
    public Action<string, ZQAdRevenue>? adRevenuePaid;
    public Action<string, ZQAdInfo>? adDisplayed;
    public Action? onBannerDisplayStarted;
    public Action<string>? onDeepLinkReceived;
    public Action<bool>? onSupportRequestSubmitted;
    public Action? nonConfirmedPurchaseReceived;
    public bool disablePurchaseValidation;
    public Action<int>? offerwallCashRewarded;
    public Action<bool>? offerwallNoAdsRewarded;
    public Action? showOfferwallRewardPopup;
    public Action? closeOfferwallRewardPopup;
    public Action? showNoAdsOffer;
    public Action<string>? notificationTokenReceived;
    public OrvaneLanguage overrideSystemLanguage;
    /// <summary>
    /// Written to the start-up JSON as it stands, so an untouched record sends -1.
    /// </summary>
    public int overrideAnalyticSegment = -1;
    public bool disableAutoBanner;
    public bool disableAutoBannerTimeouts;
    public bool disableInterstitial;
    public bool customNotificationRequest;
    public int canvasSortingOrder = 10000;

    /// <summary>
    /// Reading ZQManager.Instance creates the manager over the local native side if there is none
    /// yet, so a different native side must be installed before a config is constructed. An object
    /// initialiser runs after this and overrides the stored language.
    /// </summary>
    public OrvaneConfig()
    {
        overrideSystemLanguage = ZQManager.Instance.StoredLanguageOverride;
    }

    /// <summary>The start-up JSON the native side receives, keys in the kit's order.</summary>
    public string ToStartupJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so this block has to end
        // before the stream is read; otherwise the text would be missing its content.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("appKey", appKey);
            w.WriteBoolean("attributionConfigUpdate", attributionConfigUpdate);
            // Sent as a code, not a number: German goes out as "de". Unknown goes out as "en", so
            // the receiver cannot tell it from English.
            w.WriteString("overrideSystemLanguage", OrvaneLanguageCodes.ToCode(overrideSystemLanguage));
            w.WriteNumber("overrideAnalyticSegment", overrideAnalyticSegment);
            w.WriteBoolean("disableAutoBanner", disableAutoBanner);
            w.WriteBoolean("disableAutoBannerTimeouts", disableAutoBannerTimeouts);
            w.WriteBoolean("disableInterstitial", disableInterstitial);
            w.WriteBoolean("customNotificationRequest", customNotificationRequest);
            // This key and the two after it, except for their place in the document, are
            // constants: no field of the record changes them.
            w.WriteBoolean("disableBanner", false);
            w.WriteBoolean("facebookAutoLoggingEnabled", true);
            w.WriteBoolean("disableBilling", false);
            w.WriteBoolean("disablePurchaseValidation", disablePurchaseValidation);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>Device and build facts from the native side.</summary>
public sealed class RuntimeInfo
{
    /// <summary>
    /// Names must match the JSON keys in case too, and a missing key leaves the empty text.
    /// ZQManager.RuntimeInfo asks the native side and parses again on each read, so keep the result
    /// when several fields are needed.
    /// </summary>
    public string version = "";
    public string idfa = "";
    public string idfv = "";
    public string deviceOs = "";
    public string deviceModel = "";
    public string language = "";
}

/// <summary>The kit's own switches delivered with the remote configuration.</summary>
public sealed class RCRuntimeDTO
{
    /// <summary>
    /// The JSON may give the number as text: "15" and 15 both read as 15.
    /// </summary>
    public long timestamp;
    public string country = "";
    public bool debug;
    /// <summary>The A/B segment; 0 when the player is in no test.</summary>
    public int segment;
}

/// <summary>Ad settings delivered with the remote configuration.</summary>
public sealed class RCAdsSettingsDTO
{
    public bool maxsdk_enabled;
    public bool banner_disabled;
    public float banner_bg_padding;
    public string maxsdk_interstitial_id = "";
    public string maxsdk_rewarded_id = "";
    public bool zq_interstitial_popup_enabled;
    /// <summary>
    /// The reading options also accept the texts "NaN" and "Infinity" for the float fields, so a
    /// parsed value need not be finite.
    /// </summary>
    public float zq_interstitial_popup_delay;
    public string inplay_id = "";
    public int inplay_ads_count;
    public float inplay_refresh_timeout;
}

/// <summary>The kit's current remote configuration document.</summary>
public sealed class RemoteConfig
{
    /// <summary>
    /// Kept as raw JSON for the reader to interpret; null when the key is missing or its value is
    /// null.
    /// </summary>
    public JsonElement? ads_places;
    public JsonElement? ads_groups;
    /// <summary>
    /// The initialiser covers a missing key. An explicit null in the JSON overwrites it, and
    /// RemoteConfigDocument.TryParse then puts a fresh record back, as it does for runtime.
    /// </summary>
    public RCAdsSettingsDTO ads_settings = new();
    public RCRuntimeDTO runtime = new();
    /// <summary>The game's record; absent until the server sends one.</summary>
    public OrvaneGameConfig? game_settings;
}

public sealed class ZQProductInfo
{
    public ZQProductType Type { get; set; }
    public string Id { get; set; } = "";
}

public sealed class ZQPurchaseOptions
{
    /// <summary>
    /// Null means the caller named no store, which differs from AppStore, the enum's 0.
    /// </summary>
    public ZQPurchaseStore? Store { get; set; }
    public bool IsOfferPersonalized { get; set; }
    public string DiscountToken { get; set; } = "";
}

public sealed class ZQProduct
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public ZQProductType Type { get; set; }
    public string Description { get; set; } = "";
    /// <summary>
    /// A float keeps about seven significant digits: 1234567.89 is held as 1234567.875.
    /// LocalizedPrice is a separate text and is not computed from this.
    /// </summary>
    public float Price { get; set; }
    public string CurrencyCode { get; set; } = "";
    public bool IsZuvPayAvailable { get; set; }
    public string LocalizedPrice { get; set; } = "";
    public string SubscriptionPeriod { get; set; } = "";
    public string[] SubscriptionDiscounts { get; set; } = Array.Empty<string>();
}

public sealed class ZQPurchasedProduct
{
    public string Id { get; set; } = "";
    public string CurrencyCode { get; set; } = "";
    public string LocalizedPrice { get; set; } = "";
    public string Payload { get; set; } = "";
    public ZQPurchaseStore Store { get; set; }
    public string Signature { get; set; } = "";
    public string TransactionId { get; set; } = "";
    public ZQProductType Type { get; set; }
    public string PurchaseToken { get; set; } = "";
}

public sealed class ZQBillingError
{
    /// <summary>
    /// Leaves Message empty and Type at Unknown until the properties are set.
    /// </summary>
    public ZQBillingError() { }

    public ZQBillingError(string message, ZQBillingErrorType type)
    {
        Message = message;
        Type = type;
    }

    public string Message { get; set; } = "";
    public ZQBillingErrorType Type { get; set; }

    /// <summary>
    /// For example "ProductUnavailable: no such id".
    /// </summary>
    public override string ToString() => $"{Type}: {Message}";
}

public sealed class ZQInAppSubscription
{
    public string ProductId { get; set; } = "";
    public string TransactionId { get; set; } = "";
    /// <summary>
    /// A stored flag, not worked out from ExpirationDate, so it does not change as time passes.
    /// </summary>
    public bool IsActive { get; set; }
    public string AutoRenewProductId { get; set; } = "";
    public string Status { get; set; } = "";
    /// <summary>
    /// The dates are kept as text and are not parsed or checked here.
    /// </summary>
    public string StartDate { get; set; } = "";
    public string ExpirationDate { get; set; } = "";
    public bool IsTrial { get; set; }
    public string GracePeriodEndDate { get; set; } = "";
    public string CancelReason { get; set; } = "";
    public bool WasIntro { get; set; }
    public bool WasTrial { get; set; }
    public string SubscriptionGroupIdentifier { get; set; } = "";
}
