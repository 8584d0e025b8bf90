/*
 * Carries out the kit's requests inside the game process and answers through the callbacks given
 * to Attach, which must come before initialisation. The "initIfNeeded" call walks through the
 * start-up states and pauses at the consent question; until it has been answered, ads, the banner
 * and the store's operations are refused or put off. One ad at a time counts down on the host's
 * real-time tick, and Finish reports its end. Premium, consent, rating and language live in one
 * state object, loaded on first use and written back after each change.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Hosting;
using Engine.Persistence;

namespace OrvaneKit.Native;

/// <summary>
/// The native side on a desktop: remote configuration from the built-in defaults and an optional
/// file, analytics to a local file, text tables from the resource folder, a local store with a
/// ledger, ads that last a few real seconds, and consent, rate and support in their simplest form.
/// Headless, dialogs answer at once; the screens put real ones in their place.
/// </summary>
public sealed class LocalNativeSide : IOrvaneNative
{
    private readonly LocalNativeSettings _settings;
    private readonly AnalyticsLog _analytics;
    private readonly LocalLocalization _localization;
    private readonly LocalStore _store;
    /// <summary>
    /// Held in a field so that adding and removing the tick name the same delegate.
    /// </summary>
    private readonly Action<float> _tick;
    private INativeCallbacks? _callbacks;
    private LocalKitState? _state;
    private bool _initStarted;
    private bool _initialized;
    private bool _bannerStarted;
    /// <summary>
    /// Remembers a banner request made before initialisation is complete; hiding the banner
    /// withdraws it.
    /// </summary>
    private bool _bannerWanted;
    private RunningAd? _ad;

    public LocalNativeSide(LocalNativeSettings? settings = null)
    {
        _settings = settings ?? new LocalNativeSettings();
        _analytics = new AnalyticsLog(_settings.AnalyticsFile);
        _localization = new LocalLocalization(_settings.LocalizationFolder);
        _store = new LocalStore(_settings.StoreLedgerFile, _settings.CatalogueAsset);
        _tick = Tick;
    }

    /// <summary>Asks the player for consent and answers through the callback; headless, consent is given at once.</summary>
    public Action<Action<bool>>? ConsentDialog { get; set; }

    /// <summary>Asks the player to approve a purchase; headless, it is approved at once.</summary>
    public Action<ZQProduct, Action<bool>>? PurchaseDialog { get; set; }

    /// <summary>Asks the player for a rating before the store page opens; without it the page opens at once.</summary>
    public Action<Action<bool>>? RateDialog { get; set; }

    /// <summary>
    /// When set (a player at the window), an ad whose countdown has run out waits for <see cref="CloseAd"/>
    /// instead of closing by itself.
    /// </summary>
    public bool AdsWaitForClose { get; set; }

    public bool BannerVisible { get; private set; }

    /// <summary>Whether the ad on screen is a rewarded one.</summary>
    public bool ShowingRewarded => _ad?.Rewarded == true;

    /// <summary>Real seconds left on the ad's countdown; 0 when it may be closed with its reward.</summary>
    public float AdSecondsLeft => Math.Max(0f, _ad?.Remaining ?? 0f);

    /// <summary>
    /// Closes the ad on screen now. A rewarded ad closed before its countdown ends gives no reward; an
    /// interstitial can be closed only once its countdown has ended.
    /// </summary>
    public void CloseAd()
    {
        if (_ad == null) return;
        if (!_ad.Rewarded && _ad.Remaining > 0f) return;
        // The reward depends on the countdown alone: a rewarded ad of 5 seconds closed after 2 has
        // 3 left and is reported as not watched.
        Finish(_ad.Remaining <= 0f);
    }

    /// <summary>The placement of the ad on screen now, or none.</summary>
    public string? ShowingAd => _ad?.Place;

    /// <summary>
    /// An answer sent before Attach throws here instead of getting lost.
    /// </summary>
    private INativeCallbacks Callbacks => _callbacks ?? throw new InvalidOperationException("The native side is not attached.");

    /// <summary>
    /// The file is read at the first access and this object is used from then on, so a change lasts
    /// beyond the run only if SaveState follows it.
    /// </summary>
    private LocalKitState State => _state ??= LocalKitState.Load(_settings.StateFile);

    public void Attach(INativeCallbacks callbacks) => _callbacks = callbacks;

    public void Dispose()
    {
        // Stops the countdown and drops a running ad without reporting it closed, so no callback
        // comes from it after disposal.
        GameHost.RealtimeSystems -= _tick;
        _ad = null;
    }

    public void Call(NativeCall call)
    {
        switch (call.Method)
        {
            case "initIfNeeded": Initialize(); break;
            case "showBanner": ShowBanner(); break;
            // Both flags are cleared: otherwise a banner requested and then hidden during start-up
            // would still appear once consent is answered.
            case "hideBanner": _bannerWanted = BannerVisible = false; break;
            case "enablePremium": State.Premium = true; SaveState(); break;
            case "showRateAppPopup": ShowCustomRateAppPopup(0); break;
            case "revokeGdprConsent": State.Consent = false; SaveState(); break;
            case "changeLanguage": ChangeLanguage(call); break;
            case "showZuvCatalogue": OrvaneDebug.Log("[LocalNative] no catalogue to show"); break;
            default:
                if (call.Method.StartsWith("track", StringComparison.Ordinal))
                {
                    // Consent must be an explicit yes. Calls tracked before the question is
                    // answered, or after a refusal, are dropped and not queued.
                    if (State.Consent == true) _analytics.Append(call);
                }
                else OrvaneDebug.LogWarning("[LocalNative] unknown call " + call.Method);
                break;
        }
    }

    public bool IsInitialized() => _initialized;

    public bool IsInterstitialAvailable(string place, int countdown) => _initialized && _ad == null;

    public bool ShowInterstitial(string place) => StartAd(place, rewarded: false, _settings.InterstitialSeconds);

    public bool IsRewardedAvailable(string place) => _initialized && _ad == null;

    public bool ShowRewarded(string place) => StartAd(place, rewarded: true, _settings.RewardedSeconds);

    public bool IsPremium() => State.Premium;

    /// <summary>
    /// With a dialog, true means only that the question was put; the flag is saved later, whether
    /// the player says yes or no. Without one, the result tells whether the page opened, and a
    /// failure leaves the flag unset.
    /// </summary>
    public bool ShowCustomRateAppPopup(int rate)
    {
        if (RateDialog is { } dialog)
        {
            dialog(yes =>
            {
                if (yes) Open(_settings.RateUrl);
                State.RateShown = true;
                SaveState();
            });
            return true;
        }
        if (!Open(_settings.RateUrl)) return false;
        State.RateShown = true;
        SaveState();
        return true;
    }

    public bool GetRateAppStatus() => State.RateShown;

    public bool? IsGdprApplicable() => true;

    /// <summary>
    /// Open returns true only for a non-empty address, so the address cannot be null in the first
    /// branch.
    /// </summary>
    public string OpenSupportPage(string extra) => Open(_settings.SupportUrl) ? _settings.SupportUrl! : "";

    public string GetLocalizedString(string key, IReadOnlyList<string?> values) => _localization.Get(key, values);

    /// <summary>
    /// The version is cut at the first plus sign, so "1.4.0+abc" is given as "1.4.0"; without the
    /// assembly attribute it is "0.0.0".
    /// </summary>
    public string GetRuntimeInfo() => JsonSerializer.Serialize(new RuntimeInfo
    {
        version = typeof(LocalNativeSide).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            .Split('+')[0] ?? "0.0.0",
        deviceOs = RuntimeInformation.OSDescription,
        deviceModel = "desktop",
        language = _localization.Code,
    }, ZQManager.JsonOptions);

    public OrvaneLanguage GetStoredLanguage() => State.Language;

    public bool IsAppInstalled(string appScheme) => false;

    /// <summary>
    /// The answer is sent before this method returns, so the caller must be ready for the request
    /// number by then. Products and error are never both set.
    /// </summary>
    public void FetchProducts(int request, ZQProductInfo[] products)
    {
        if (NotReady(out var error)) Callbacks.OnProductsFetched(request, null, error);
        else Callbacks.OnProductsFetched(request, _store.Fetch(products), null);
    }

    public void GetPurchasedProducts(int request)
    {
        if (NotReady(out var error)) Callbacks.OnPurchasedProducts(request, null, null, error);
        else Callbacks.OnPurchasedProducts(request, _store.OwnedNonConsumables(), Array.Empty<ZQInAppSubscription>(), null);
    }

    public void GetNonConfirmedProducts(int request)
    {
        if (NotReady(out var error)) Callbacks.OnNonConfirmedProducts(request, null, error);
        else Callbacks.OnNonConfirmedProducts(request, _store.NonConfirmed(), null);
    }

    /// <summary>
    /// Checks run in order: initialisation, catalogue, the player's approval, then the ledger. Each
    /// way out reports the same request number, which Answer keeps while a dialog is open.
    /// </summary>
    public void PurchaseProduct(int request, ZQProductInfo info, ZQPurchaseOptions? options)
    {
        if (NotReady(out var notReady))
        {
            Callbacks.OnPurchaseCompleted(request, false, null, notReady);
            return;
        }
        var product = _store.Find(info.Id);
        if (product == null)
        {
            Callbacks.OnPurchaseCompleted(request, false, null,
                new ZQBillingError("Product is not in the catalogue: " + info.Id, ZQBillingErrorType.ProductUnavailable));
            return;
        }
        // A purchase without options is booked under the App Store.
        var store = options?.Store ?? ZQPurchaseStore.AppStore;
        void Answer(bool approved)
        {
            if (!approved)
            {
                Callbacks.OnPurchaseCompleted(request, false, null, new ZQBillingError("Purchase cancelled.", ZQBillingErrorType.UserCancelled));
                return;
            }
            var (purchased, error) = _store.Purchase(product, store);
            Callbacks.OnPurchaseCompleted(request, error == null, purchased, error);
        }
        if (PurchaseDialog is { } dialog) dialog(product, Answer);
        else Answer(true);
    }

    public void AcceptProduct(int request, ZQPurchasedProduct product)
    {
        if (NotReady(out var notReady))
        {
            Callbacks.OnPurchaseConfirmed(request, false, notReady);
            return;
        }
        var error = _store.Confirm(product);
        Callbacks.OnPurchaseConfirmed(request, error == null, error);
    }

    public void RestoreProducts(int request, ZQRestorePopupDisplayMode mode)
    {
        if (NotReady(out var error)) Callbacks.OnRestoreCompleted(request, null, null, error);
        else Callbacks.OnRestoreCompleted(request, _store.OwnedNonConsumables(), Array.Empty<ZQInAppSubscription>(), null);
    }

    private void Initialize()
    {
        if (_initStarted) return;
        // Set before any work, so a second "initIfNeeded" arriving while the consent dialog is
        // open does not start the sequence again.
        _initStarted = true;
        if (State.Language != OrvaneLanguage.Unknown) _localization.Switch(OrvaneLanguageCodes.ToCode(State.Language));
        Callbacks.OnInitStateChanged(EInitState.Platform);
        // The overlay goes out before the RemoteConfig state, so a receiver reacting to that state
        // already has it.
        if (ReadRemoteOverlay() is { } json) Callbacks.OnRemoteConfigReceived(json);
        Callbacks.OnInitStateChanged(EInitState.RemoteConfig);
        // The remaining states wait for the answer. With a stored answer or no dialog this runs at
        // once, inside Initialize; otherwise it runs when the dialog replies.
        AskConsentOnce(() =>
        {
            Callbacks.OnInitStateChanged(EInitState.Consent);
            Callbacks.OnInitStateChanged(EInitState.IDFA);
            Callbacks.OnInitStateChanged(EInitState.Gdpr);
            // Must come before the two steps below: ShowBanner returns early while this is false,
            // and a receiver of Done may ask for an ad or a product straight away.
            _initialized = true;
            if (_bannerWanted) ShowBanner();
            Callbacks.OnInitStateChanged(EInitState.Done);
        });
    }

    // No file is the normal case; a broken one is reported and the built-in defaults stay.
    private string? ReadRemoteOverlay()
    {
        var path = DataFolder.Combine(_settings.RemoteConfigFile);
        if (!File.Exists(path)) return null;
        string text;
        try { text = Engine.Resources.AssetStore.DecodeText(SavedFile.ReadAll(path) ?? []); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            OrvaneDebug.LogError($"[LocalNative] remote configuration file {path} cannot be read: {e.Message}");
            return null;
        }
        // Parsing here is only a check; the receiver gets the raw text.
        if (RemoteConfigDocument.TryParse(text, out _, out var error)) return text;
        OrvaneDebug.LogError($"[LocalNative] remote configuration file {path} is broken and was ignored: {error}");
        return null;
    }

    private void AskConsentOnce(Action then)
    {
        // A stored no counts as an answer just like a yes, so a player who refused or revoked
        // consent is not asked again at the next start.
        if (State.Consent.HasValue)
        {
            then();
            return;
        }
        void Answer(bool given)
        {
            // Stored before the start-up continues, so calls tracked from the callbacks that
            // follow already obey the new answer.
            State.Consent = given;
            SaveState();
            then();
        }
        if (ConsentDialog is { } dialog) dialog(Answer);
        else Answer(true);
    }

    private void ShowBanner()
    {
        // No ad before the player has answered the privacy prompt: a banner asked for earlier waits for the start.
        _bannerWanted = true;
        if (!_initialized) return;
        BannerVisible = true;
        // The start of display is reported once per instance; hiding and showing the banner again
        // changes only its visibility.
        if (_bannerStarted) return;
        _bannerStarted = true;
        Callbacks.OnBannerDisplayStarted();
    }

    private void ChangeLanguage(NativeCall call)
    {
        var code = call["language"] as string ?? "";
        var ok = _localization.Switch(code);
        // The choice is kept for the next run only when the call also carries the language's
        // number as an int; without it the texts switch for this run alone.
        if (ok && call["value"] is int value)
        {
            State.Language = (OrvaneLanguage)value;
            SaveState();
        }
        Callbacks.OnLanguageChanged(ok);
    }

    private bool StartAd(string place, bool rewarded, float seconds)
    {
        if (!_initialized || _ad != null) return false;
        _ad = new RunningAd(place, rewarded, seconds);
        // Removing first keeps the tick registered once. Registered twice, it would take off each
        // frame's time double, and a 5-second ad would end after 2.5.
        GameHost.RealtimeSystems -= _tick;
        GameHost.RealtimeSystems += _tick;
        return true;
    }

    private void Tick(float realDelta)
    {
        if (_ad == null)
        {
            GameHost.RealtimeSystems -= _tick;
            return;
        }
        _ad.Remaining -= realDelta;
        // While waiting for CloseAd the remainder keeps falling below zero, which is why
        // AdSecondsLeft stops at 0.
        if (_ad.Remaining > 0f || AdsWaitForClose) return;
        Finish(watched: true);
    }

    private void Finish(bool watched)
    {
        var ad = _ad;
        if (ad == null) return;
        // Cleared before the callback, so the receiver can start the next ad from inside it;
        // StartAd refuses while an ad is set. The watched flag matters only for rewarded ads.
        _ad = null;
        GameHost.RealtimeSystems -= _tick;
        if (ad.Rewarded) Callbacks.OnRewardedClosed(ad.Place, watched);
        else Callbacks.OnInterstitialClosed(ad.Place);
    }

    /// <summary>
    /// The error is filled in on both outcomes and has meaning only when the result is true.
    /// </summary>
    private bool NotReady(out ZQBillingError error)
    {
        error = new ZQBillingError("The store is not initialised.", ZQBillingErrorType.NotInitialized);
        return !_initialized;
    }

    /// <summary>
    /// False for a missing address, when no host is running, or when the platform does not open it.
    /// </summary>
    private static bool Open(string? address) =>
        !string.IsNullOrEmpty(address) && GameHost.Current?.Platform.OpenUri(address) == true;

    private void SaveState() => State.Save(_settings.StateFile);

    private sealed class RunningAd
    {
        public RunningAd(string place, bool rewarded, float seconds)
        {
            Place = place;
            Rewarded = rewarded;
            Remaining = seconds;
        }

        public string Place { get; }
        public bool Rewarded { get; }
        public float Remaining { get; set; }
    }
}
