namespace OrvaneKit.Native;

/// <summary>Where the local native side keeps its files and what it may open.</summary>
public sealed class LocalNativeSettings
{
    /// <summary>Optional overlay of the remote configuration document, in the data folder.</summary>
    public string RemoteConfigFile { get; init; } = "remote_config.json";

    /// <summary>Every tracked call, one JSON line each, in the data folder.</summary>
    public string AnalyticsFile { get; init; } = "analytics.jsonl";

    /// <summary>The store's transactions, in the data folder.</summary>
    public string StoreLedgerFile { get; init; } = "store_ledger.json";

    /// <summary>Premium flag, consent answer, rate-dialog flag and language, in the data folder.</summary>
    public string StateFile { get; init; } = "orvane_state.json";

    /// <summary>The product catalogue asset.</summary>
    public string CatalogueAsset { get; init; } = "Configs/store_catalogue";

    /// <summary>The folder of the text tables ("en", "de", ...) in the resource folder.</summary>
    public string LocalizationFolder { get; init; } = "Localization";

    /// <summary>Real seconds an interstitial lasts.</summary>
    public float InterstitialSeconds { get; init; } = 3f;

    /// <summary>Real seconds a rewarded video lasts.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>The address the rate dialog opens; none opens nothing.</summary>
    public string? RateUrl { get; init; }

    /// <summary>The address of the support page; none opens nothing.</summary>
    public string? SupportUrl { get; init; }
}
