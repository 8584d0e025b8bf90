namespace OrvaneKit.Native;

/// <summary>
/// One fire-and-forget call to the native side: the operation's name and its arguments in order.
/// Tracking and display requests travel this way so a transport can record them as they are.
/// </summary>
public sealed record NativeCall(string Method, IReadOnlyList<KeyValuePair<string, object?>> Arguments)
{
    public static NativeCall Of(string method, params (string Name, object? Value)[] arguments) =>
        new(method, arguments.Select(a => new KeyValuePair<string, object?>(a.Name, a.Value)).ToArray());

    public object? this[string name] => Arguments.FirstOrDefault(a => a.Key == name).Value;
}

/// <summary>
/// The kit's native side: ads, billing, remote configuration, analytics transport, consent,
/// localisation, rate dialog and support page. Answers that need time come back through
/// <see cref="INativeCallbacks"/>, possibly from another thread.
/// </summary>
public interface IOrvaneNative : IDisposable
{
    /// <summary>Gives the native side the receiver of its answers; called once, before anything else.</summary>
    void Attach(INativeCallbacks callbacks);

    /// <summary>Void operations by name ("initIfNeeded", "showBanner", "trackEvent", ...).</summary>
    void Call(NativeCall call);

    bool IsInitialized();
    bool IsInterstitialAvailable(string place, int countdown);
    /// <summary>Starts an interstitial; true when it started, its end arrives as OnInterstitialClosed.</summary>
    bool ShowInterstitial(string place);
    bool IsRewardedAvailable(string place);
    /// <summary>Starts a rewarded video; true when it started, its end arrives as OnRewardedClosed.</summary>
    bool ShowRewarded(string place);
    bool IsPremium();
    bool ShowCustomRateAppPopup(int rate);
    bool GetRateAppStatus();
    bool? IsGdprApplicable();
    string OpenSupportPage(string extra);
    string GetLocalizedString(string key, IReadOnlyList<string?> values);
    string GetRuntimeInfo();
    /// <summary>The language override the native side keeps between runs.</summary>
    OrvaneLanguage GetStoredLanguage();
    bool IsAppInstalled(string appScheme);

    void FetchProducts(int request, ZQProductInfo[] products);
    void GetPurchasedProducts(int request);
    void GetNonConfirmedProducts(int request);
    void PurchaseProduct(int request, ZQProductInfo product, ZQPurchaseOptions? options);
    void AcceptProduct(int request, ZQPurchasedProduct product);
    void RestoreProducts(int request, ZQRestorePopupDisplayMode mode);
}

/// <summary>What the native side reports back. Any thread may call these.</summary>
public interface INativeCallbacks
{
    void OnInitStateChanged(EInitState state);
    void OnRemoteConfigReceived(string json);
    void OnBannerDisplayStarted();
    void OnInterstitialClosed(string place);
    void OnRewardedClosed(string place, bool rewarded);
    void OnLanguageChanged(bool success);
    void OnProductsFetched(int request, ZQProduct[]? products, ZQBillingError? error);
    void OnPurchasedProducts(int request, string[]? ids, ZQInAppSubscription[]? subscriptions, ZQBillingError? error);
    void OnNonConfirmedProducts(int request, ZQPurchasedProduct[]? products, ZQBillingError? error);
    void OnPurchaseCompleted(int request, bool success, ZQPurchasedProduct? product, ZQBillingError? error);
    void OnPurchaseConfirmed(int request, bool success, ZQBillingError? error);
    void OnRestoreCompleted(int request, string[]? ids, ZQInAppSubscription[]? subscriptions, ZQBillingError? error);
}
