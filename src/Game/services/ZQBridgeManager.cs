/*
 * Carries requests from the kit to the native side and matches the answers to their callers. A
 * store request registers its callback under a new number, posts the native call with that number,
 * and the answer carrying it takes the callback out of the table and runs it. Other answers go to
 * ZQManager, which holds the ad and language callbacks, or straight to a callback in the config.
 * The table and the counter have no lock, so store requests must be made on the main thread, where
 * the answers are handled.
 */
using Engine.Hosting;
using OrvaneKit.Native;

namespace OrvaneKit;

/// <summary>
/// The bridge to the native side. Fire-and-forget calls are posted to the main thread; every answer
/// of the native side, whatever thread it comes from, is posted too, so game code only ever sees
/// the kit's callbacks at the start of a frame.
/// </summary>
public sealed class ZQBridgeManager : INativeCallbacks
{
    private readonly ZQManager _manager;
    /// <summary>
    /// Keyed by request number. The callbacks have different signatures, so they are stored as
    /// plain Delegate and Take restores the type.
    /// </summary>
    private readonly Dictionary<int, Delegate> _pending = new();
    /// <summary>
    /// The last number handed out; the first request gets 1.
    /// </summary>
    private int _nextRequest;

    internal ZQBridgeManager(ZQManager manager, IOrvaneNative native)
    {
        _manager = manager;
        Native = native;
        // Attached last, so that _manager and Native are already set when the native side starts
        // to answer.
        native.Attach(this);
    }

    /// <summary>
    /// Questions that need an answer at once, such as IsInterstitialAvailable, call this directly
    /// and run on the caller's thread instead of being posted.
    /// </summary>
    internal IOrvaneNative Native { get; }

    /// <summary>Store requests still waiting for their answer.</summary>
    internal int PendingRequests => _pending.Count;

    /// <summary>
    /// The call is built before it is posted, so its arguments are those of the moment of the
    /// request, not of the frame in which it is sent.
    /// </summary>
    internal void Post(NativeCall call) => MainThread.Post(() => Native.Call(call));

    internal void Post(string method, params (string Name, object? Value)[] arguments) => Post(NativeCall.Of(method, arguments));

    /// <summary>Sends a custom event with all nine values, in the native call's order.</summary>
    public static void TrackEvent(string name, long p1, long p2, long p3, long p4, string? extra1, string? extra2,
        string? tag, string? context) =>
        ZQManager.Instance.Bridge.Post("trackEvent", ("name", name), ("p1", p1), ("p2", p2), ("p3", p3), ("p4", p4),
            ("extra1", extra1 ?? ""), ("extra2", extra2 ?? ""), ("tag", tag ?? ""), ("context", context ?? ""));

    /// <summary>Asks the native side whether an app answering to the scheme is installed.</summary>
    public static bool IsAppInstalled(string appScheme) => ZQManager.Instance.Bridge.Native.IsAppInstalled(appScheme);

    /// <summary>
    /// Goes through ZQManager.Instance, so a first use of the kit here creates the manager.
    /// </summary>
    public static void TrackZuvCatalogueOffer(string source) =>
        ZQManager.Instance.Bridge.Post("trackZuvCatalogueOffer", ("source", source));

    /// <summary>
    /// The parameters are passed on as one text, without being parsed here.
    /// </summary>
    public static void ShowZuvCatalogue(string source, string parameters) =>
        ZQManager.Instance.Bridge.Post("showZuvCatalogue", ("source", source), ("parameters", parameters));

    // Store requests: the callback waits here under a request number until the native side answers.

    internal void FetchProducts(ZQProductInfo[] products, Action<ZQProduct[]?, ZQBillingError?>? callback)
    {
        // Registered before posting, so that the entry exists by the time an answer can come.
        var id = Register(callback);
        // The native call runs later, so the caller may refill its array in the meantime. The copy
        // is shallow: changes to the product records themselves would still show.
        var copy = products.ToArray();
        MainThread.Post(() => Native.FetchProducts(id, copy));
    }

    internal void GetPurchasedProducts(Action<string[]?, ZQInAppSubscription[]?, ZQBillingError?>? callback)
    {
        var id = Register(callback);
        MainThread.Post(() => Native.GetPurchasedProducts(id));
    }

    internal void GetNonConfirmedProducts(Action<ZQPurchasedProduct[]?, ZQBillingError?>? callback)
    {
        var id = Register(callback);
        MainThread.Post(() => Native.GetNonConfirmedProducts(id));
    }

    internal void PurchaseProduct(ZQProductInfo product, ZQPurchaseOptions? options,
        Action<bool, ZQPurchasedProduct?, ZQBillingError?>? callback)
    {
        var id = Register(callback);
        // Product and options are passed by reference and read later, so the caller should leave
        // them unchanged until the answer.
        MainThread.Post(() => Native.PurchaseProduct(id, product, options));
    }

    internal void ConfirmPurchase(ZQPurchasedProduct product, Action<bool, ZQBillingError?>? callback)
    {
        var id = Register(callback);
        // The native side calls this step AcceptProduct; its answer comes back through
        // OnPurchaseConfirmed.
        MainThread.Post(() => Native.AcceptProduct(id, product));
    }

    internal void RestorePurchases(ZQRestorePopupDisplayMode mode, Action<string[]?, ZQInAppSubscription[]?, ZQBillingError?>? callback)
    {
        // The callback has the same type as that of GetPurchasedProducts; the separate request
        // numbers keep their answers apart.
        var id = Register(callback);
        MainThread.Post(() => Native.RestoreProducts(id, mode));
    }

    private int Register(Delegate? callback)
    {
        var id = ++_nextRequest;
        // A request without a callback still uses up a number but leaves no entry, so
        // PendingRequests does not count it. If request 1 has no callback and request 2 has one,
        // the table holds just 2.
        if (callback != null) _pending[id] = callback;
        return id;
    }

    private T? Take<T>(int request) where T : Delegate
    {
        // The entry is removed before the callback runs, so a repeated answer finds nothing and a
        // callback can safely start a new request. An unknown number gives null, and the answer is
        // dropped.
        if (!_pending.Remove(request, out var callback)) return null;
        // A callback of another type than the answer expects gives null instead of an exception.
        return callback as T;
    }

    // INativeCallbacks: each answer is posted; the pending table is only touched on the main thread.

    void INativeCallbacks.OnInitStateChanged(EInitState state) => MainThread.Post(() => _manager.OnInitStateChanged(state));

    /// <summary>
    /// Parsing happens in the manager, on the main thread; a document that fails to parse leaves
    /// the current configuration in place.
    /// </summary>
    void INativeCallbacks.OnRemoteConfigReceived(string json) => MainThread.Post(() => _manager.OnRemoteConfigReceived(json));

    /// <summary>
    /// Config is looked up when the posted action runs; before Initialize it is null and the event
    /// is dropped.
    /// </summary>
    void INativeCallbacks.OnBannerDisplayStarted() => MainThread.Post(() => _manager.Config?.onBannerDisplayStarted?.Invoke());

    /// <summary>
    /// The manager resumes the audio mixer that ShowInterstitial paused, then runs the close
    /// callback once.
    /// </summary>
    void INativeCallbacks.OnInterstitialClosed(string place) => MainThread.Post(() => _manager.OnInterstitialClosed(place));

    void INativeCallbacks.OnRewardedClosed(string place, bool rewarded) =>
        MainThread.Post(() => _manager.OnRewardedClosed(place, rewarded));

    void INativeCallbacks.OnLanguageChanged(bool success) => MainThread.Post(() => _manager.OnLanguageChanged(success));

    /// <summary>
    /// Take is called inside the posted action, not on the answering thread, which keeps the table
    /// on the main thread.
    /// </summary>
    void INativeCallbacks.OnProductsFetched(int request, ZQProduct[]? products, ZQBillingError? error) =>
        MainThread.Post(() => Take<Action<ZQProduct[]?, ZQBillingError?>>(request)?.Invoke(products, error));

    void INativeCallbacks.OnPurchasedProducts(int request, string[]? ids, ZQInAppSubscription[]? subscriptions, ZQBillingError? error) =>
        MainThread.Post(() => Take<Action<string[]?, ZQInAppSubscription[]?, ZQBillingError?>>(request)?.Invoke(ids, subscriptions, error));

    void INativeCallbacks.OnNonConfirmedProducts(int request, ZQPurchasedProduct[]? products, ZQBillingError? error) =>
        MainThread.Post(() => Take<Action<ZQPurchasedProduct[]?, ZQBillingError?>>(request)?.Invoke(products, error));

    /// <summary>
    /// The three values are passed on as received; nothing here checks that they agree with each
    /// other.
    /// </summary>
    void INativeCallbacks.OnPurchaseCompleted(int request, bool success, ZQPurchasedProduct? product, ZQBillingError? error) =>
        MainThread.Post(() => Take<Action<bool, ZQPurchasedProduct?, ZQBillingError?>>(request)?.Invoke(success, product, error));

    void INativeCallbacks.OnPurchaseConfirmed(int request, bool success, ZQBillingError? error) =>
        MainThread.Post(() => Take<Action<bool, ZQBillingError?>>(request)?.Invoke(success, error));

    void INativeCallbacks.OnRestoreCompleted(int request, string[]? ids, ZQInAppSubscription[]? subscriptions, ZQBillingError? error) =>
        MainThread.Post(() => Take<Action<string[]?, ZQInAppSubscription[]?, ZQBillingError?>>(request)?.Invoke(ids, subscriptions, error));
}
