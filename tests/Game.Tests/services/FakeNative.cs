using OrvaneKit;
using OrvaneKit.Native;

namespace Game.Tests.Services;

/// <summary>
/// A native side for tests: records the void calls, answers the queries with settable values and
/// remembers the last store request; its answers can come from a worker thread.
/// </summary>
public sealed class FakeNative : IOrvaneNative
{
    public INativeCallbacks Callbacks { get; private set; } = null!;
    public List<NativeCall> Calls { get; } = new();
    public int LastRequest { get; private set; }

    public bool AdsAvailable { get; set; }
    public string RuntimeInfo { get; set; } = "{}";

    /// <summary>The names of the void calls so far.</summary>
    public IEnumerable<string> CallNames => Calls.Select(c => c.Method);

    /// <summary>Runs the answers on a worker thread and waits until it has posted them.</summary>
    public void AnswerFromWorker(params Action<INativeCallbacks>[] answers)
    {
        var worker = new Thread(() => { foreach (var answer in answers) answer(Callbacks); });
        worker.Start();
        worker.Join();
    }

    public void Attach(INativeCallbacks callbacks) => Callbacks = callbacks;
    public void Dispose() { }
    public void Call(NativeCall call) => Calls.Add(call);
    public bool IsInitialized() => true;
    public bool IsInterstitialAvailable(string place, int countdown) => AdsAvailable;
    public bool ShowInterstitial(string place) => InterstitialStarts ?? AdsAvailable;

    /// <summary>Whether a shown interstitial starts; none: as available.</summary>
    public bool? InterstitialStarts { get; set; }
    public bool IsRewardedAvailable(string place) => AdsAvailable;
    public bool ShowRewarded(string place) => AdsAvailable;
    public bool Premium { get; set; }
    public bool IsPremium() => Premium;
    public bool ShowCustomRateAppPopup(int rate) => false;
    public bool GetRateAppStatus() => false;
    public bool? IsGdprApplicable() => null;
    public string OpenSupportPage(string extra) => "";
    public string GetLocalizedString(string key, IReadOnlyList<string?> values) => key;
    public string GetRuntimeInfo() => RuntimeInfo;
    public OrvaneLanguage GetStoredLanguage() => OrvaneLanguage.Unknown;
    public bool IsAppInstalled(string appScheme) => false;
    public void FetchProducts(int request, ZQProductInfo[] products) => LastRequest = request;
    public void GetPurchasedProducts(int request) => LastRequest = request;
    public void GetNonConfirmedProducts(int request) => LastRequest = request;
    public void PurchaseProduct(int request, ZQProductInfo product, ZQPurchaseOptions? options) => LastRequest = request;
    public void AcceptProduct(int request, ZQPurchasedProduct product) => LastRequest = request;
    public void RestoreProducts(int request, ZQRestorePopupDisplayMode mode) => LastRequest = request;
}
