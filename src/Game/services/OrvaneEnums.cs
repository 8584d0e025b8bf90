/*
 * Gives the kit's callers, records, manager and bridge a shared set of named choices, and turns a
 * language into the text code the native side is sent. The members carry explicit numbers because
 * some are used as numbers: a start-up state is accepted by ZQManager when it is greater than the
 * current one, and changeLanguage sends the language's number next to its code. ToCode serves both
 * that call and the start-up JSON, so a change to the code table affects both.
 */
namespace OrvaneKit;

/// <summary>
/// Consumable is 0, so a product record whose Type was not set reads as Consumable.
/// </summary>
public enum ZQProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

public enum ZQPurchaseStore { AppStore = 0, ZuvPay = 1 }

public enum ZQRestorePopupDisplayMode { Always = 0, SuccessOnly = 1, Never = 2 }

/// <summary>
/// ZQManager.TrackOffer sends the member's name, such as "Enabled", so renaming a member changes
/// the text the native side receives.
/// </summary>
public enum ZQEventLimit { Disabled = 0, Enabled = 1 }

/// <summary>
/// Numbering starts at 1, so default(SourceType), which is 0, matches no named member.
/// </summary>
public enum SourceType { Free = 1, Ads = 2, SoftCurrency = 3, HardCurrency = 4, IAP = 5 }

/// <summary>The kit's start-up steps, in the order the native side reports them.</summary>
public enum EInitState { None = 0, Platform = 1, RemoteConfig = 2, Consent = 3, IDFA = 4, Gdpr = 5, Done = 6 }

/// <summary>Why a billing request failed.</summary>
public enum ZQBillingErrorType
{
    /// <summary>
    /// The type of a ZQBillingError made without arguments.
    /// </summary>
    Unknown = 0,
    NotInitialized = 1,
    ProductUnavailable = 2,
    UserCancelled = 3,
    AlreadyOwned = 4,
    TransactionNotFound = 5,
    AlreadyConfirmed = 6,
    StorageFailure = 7,
}

/// <summary>Languages the kit knows; the numbers are stored in saved values and must not move.</summary>
public enum OrvaneLanguage
{
    /// <summary>
    /// Also the value of an OrvaneLanguage that was not set, since 0 is the enum's default; Unknown
    /// has to be assigned explicitly.
    /// </summary>
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    /// <summary>
    /// Has no entry in the code table, so ToCode(Unknown) gives "en". New languages take numbers
    /// after Filipino, not this one.
    /// </summary>
    Unknown = 42,
    Hindi = 43,
    Filipino = 44,
}

/// <summary>The kit's language codes.</summary>
public static class OrvaneLanguageCodes
{
    /// <summary>
    /// Holds every language but Unknown. A member added to the enum without an entry here causes no
    /// error: ToCode quietly returns "en" for it.
    /// </summary>
    private static readonly Dictionary<OrvaneLanguage, string> _codes = new()
    {
        [OrvaneLanguage.Afrikaans] = "af", [OrvaneLanguage.Arabic] = "ar", [OrvaneLanguage.Basque] = "eu",
        [OrvaneLanguage.Belarusian] = "be", [OrvaneLanguage.Bulgarian] = "bg", [OrvaneLanguage.Catalan] = "ca",
        [OrvaneLanguage.Chinese] = "zh", [OrvaneLanguage.Czech] = "cs", [OrvaneLanguage.Danish] = "da",
        [OrvaneLanguage.Dutch] = "nl", [OrvaneLanguage.English] = "en", [OrvaneLanguage.Estonian] = "et",
        [OrvaneLanguage.Faroese] = "fo", [OrvaneLanguage.Finnish] = "fi", [OrvaneLanguage.French] = "fr",
        [OrvaneLanguage.German] = "de", [OrvaneLanguage.Greek] = "el", [OrvaneLanguage.Hebrew] = "he",
        [OrvaneLanguage.Hungarian] = "hu", [OrvaneLanguage.Icelandic] = "is", [OrvaneLanguage.Indonesian] = "id",
        [OrvaneLanguage.Italian] = "it", [OrvaneLanguage.Japanese] = "ja", [OrvaneLanguage.Korean] = "ko",
        [OrvaneLanguage.Latvian] = "lv", [OrvaneLanguage.Lithuanian] = "lt", [OrvaneLanguage.Norwegian] = "no",
        [OrvaneLanguage.Polish] = "pl", [OrvaneLanguage.Portuguese] = "pt", [OrvaneLanguage.Romanian] = "ro",
        [OrvaneLanguage.Russian] = "ru", [OrvaneLanguage.SerboCroatian] = "sh", [OrvaneLanguage.Slovak] = "sk",
        [OrvaneLanguage.Slovenian] = "sl", [OrvaneLanguage.Spanish] = "es", [OrvaneLanguage.Swedish] = "sv",
        [OrvaneLanguage.Thai] = "th", [OrvaneLanguage.Turkish] = "tr", [OrvaneLanguage.Ukrainian] = "uk",
        [OrvaneLanguage.Vietnamese] = "vi", [OrvaneLanguage.ChineseSimplified] = "zh-Hans",
        [OrvaneLanguage.ChineseTraditional] = "zh-Hant", [OrvaneLanguage.Hindi] = "hi", [OrvaneLanguage.Filipino] = "fil",
    };

    /// <summary>The code of a language; English for Unknown or an out-of-range value.</summary>
    public static string ToCode(OrvaneLanguage language) => _codes.TryGetValue(language, out var code) ? code : "en";
}
