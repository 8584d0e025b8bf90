using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Hosting;
using Engine.Timing;
using OrvaneKit.Native;

namespace OrvaneKit;

/// <summary>The kit manager behind every <see cref="Orvane"/> operation; made on first use, lives for the run.</summary>
public sealed class ZQManager
{
    /// <summary>The kit's version number, sent with its start-up events.</summary>
    public const long KitVersion = 1;

    /// <summary>Reads the kit's JSON documents: fields by name, numbers also from text, comments allowed.</summary>
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static ZQManager? _instance;

    private readonly AvailabilityCache _interstitialCheck = new("IsInterstitialAvailable");
    private readonly AvailabilityCache _rewardedCheck = new("IsRewardedAvailable");
    private Action? _interstitialClosed;
    private Action<bool>? _rewardedClosed;
    private Action<bool>? _languageChanged;
    private RemoteConfig _remoteConfig = new();

    private ZQManager(IOrvaneNative native)
    {
        Bridge = new ZQBridgeManager(this, native);
    }

    public static ZQManager Instance => _instance ??= new ZQManager(new LocalNativeSide());

    /// <summary>Starts the kit over the given native side (tests, other platforms).</summary>
    internal static ZQManager Install(IOrvaneNative native) => _instance = new ZQManager(native);

    internal static void Reset()
    {
        _instance?.Bridge.Native.Dispose();
        _instance = null;
    }

    internal ZQBridgeManager Bridge { get; }

    /// <summary>The record handed to <see cref="Initialize"/>; none before.</summary>
    public OrvaneConfig? Config { get; private set; }

    public EInitState InitState { get; private set; }

    public bool IsInitialized => InitState == EInitState.Done;

    /// <summary>When the kit was asked to start, in Unix seconds.</summary>
    public long StartTimestamp { get; private set; }

    public RemoteConfig RemoteConfig => _remoteConfig;

    /// <summary>The server's game record, or a fresh record of built-in defaults while none has arrived.</summary>
    public OrvaneGameConfig GameConfig => _remoteConfig.game_settings ?? new OrvaneGameConfig();

    /// <summary>
    /// The record the game's settings are read from, many times a frame: without a server record, one copy
    /// of the defaults, lent to no caller that could change it.
    /// </summary>
    internal OrvaneGameConfig GameConfigForReading => _remoteConfig.game_settings ?? _defaults;

    private readonly OrvaneGameConfig _defaults = new();

    public RuntimeInfo RuntimeInfo
    {
        get
        {
            try
            {
                return JsonSerializer.Deserialize<RuntimeInfo>(Bridge.Native.GetRuntimeInfo(), JsonOptions) ?? new RuntimeInfo();
            }
            catch (Exception e)
            {
                OrvaneDebug.LogError("RuntimeInfo message: " + e.Message + ", stacktrace: " + e.StackTrace);
                return new RuntimeInfo();
            }
        }
    }

    public OrvaneLanguage StoredLanguageOverride => Bridge.Native.GetStoredLanguage();

    public void Initialize(OrvaneConfig config)
    {
        if (Config != null)
        {
            OrvaneDebug.LogError("Orvane Initialize method has already been called.");
            return;
        }
        Config = config;
        StartTimestamp = Clock.UnixSeconds;
        Bridge.Post(NativeCall.Of("initIfNeeded", ("config", config.ToStartupJson()), ("symbols", ScriptingSymbols)));
    }

    /// <summary>Reports an internal error of the kit: logged and sent as its own analytics event.</summary>
    internal static void ReportError(string message)
    {
        OrvaneDebug.LogError(message);
        if (_instance != null) ZQBridgeManager.TrackEvent("zq_tarvo_exception", 0, 0, 0, 0, message, "", "", "");
    }

    // Ads

    public void ShowBanner(bool isExternalCall) => Bridge.Post("showBanner", ("isExternalCall", isExternalCall));

    public void HideBanner(bool isExternalCall) => Bridge.Post("hideBanner", ("isExternalCall", isExternalCall));

    public bool IsInterstitialAvailable(string place, int countdown) =>
        _interstitialCheck.Ask(() => Bridge.Native.IsInterstitialAvailable(place, countdown));

    public bool IsRewardedAvailable(string place) => _rewardedCheck.Ask(() => Bridge.Native.IsRewardedAvailable(place));

    public bool ShowInterstitial(string place, Action? onClose)
    {
        if (!Bridge.Native.IsInterstitialAvailable(place, 0)) return false;
        // The ad has the speakers while it shows.
        Engine.Audio.AudioSystem.Mixer.Paused = true;
        if (!Bridge.Native.ShowInterstitial(place))
        {
            Engine.Audio.AudioSystem.Mixer.Paused = false;
            return false;
        }
        _interstitialClosed = onClose;
        return true;
    }

    public void ShowRewarded(string place, Action<bool>? onClose)
    {
        if (!Bridge.Native.ShowRewarded(place))
        {
            if (onClose != null) MainThread.Post(() => onClose(false));
            return;
        }
        _rewardedClosed = onClose;
    }

    public void TrackOffer(string method, string place, string extra, ZQEventLimit? limit)
    {
        if (!IsInitialized)
        {
            OrvaneDebug.LogError("Wait for Orvane initialization.");
            return;
        }
        if (limit is { } l) Bridge.Post(method, ("place", place), ("extra", extra), ("limit", l.ToString()));
        else Bridge.Post(method, ("place", place), ("extra", extra));
    }

    // Localisation

    public string GetLocalizedString(string key, params string?[] values) =>
        Bridge.Native.GetLocalizedString(key ?? "", values ?? Array.Empty<string?>());

    public void ChangeLanguage(OrvaneLanguage language, Action<bool>? completed)
    {
        _languageChanged = completed;
        Bridge.Post("changeLanguage", ("language", OrvaneLanguageCodes.ToCode(language)), ("value", (int)language));
    }

    // Native answers, already on the main thread.

    internal void OnInitStateChanged(EInitState state)
    {
        if (state <= InitState) return;
        InitState = state;
        if (state == EInitState.Gdpr)
        {
            ZQBridgeManager.TrackEvent("tarvo_engine", 0, 0, 0, 0, EngineVersionText, "", "", "");
            ZQBridgeManager.TrackEvent("zq_version_tarvo", KitVersion, 0, 0, 0, "", "", "", "");
        }
    }

    internal void OnRemoteConfigReceived(string json)
    {
        if (!RemoteConfigDocument.TryParse(json, out var config, out var error))
        {
            OrvaneDebug.LogError("[RemoteConfig] ignored a remote configuration that does not parse: " + error);
            return;
        }
        _remoteConfig = config;
        Config?.remoteConfigUpdated?.Invoke();
    }

    internal void OnInterstitialClosed(string place)
    {
        Engine.Audio.AudioSystem.Mixer.Paused = false;
        var callback = _interstitialClosed;
        _interstitialClosed = null;
        callback?.Invoke();
    }

    internal void OnRewardedClosed(string place, bool rewarded)
    {
        var callback = _rewardedClosed;
        _rewardedClosed = null;
        callback?.Invoke(rewarded);
    }

    internal void OnLanguageChanged(bool success)
    {
        var callback = _languageChanged;
        _languageChanged = null;
        callback?.Invoke(success);
    }

    private static string EngineVersionText => "Engine " + (typeof(GameHost).Assembly.GetName().Version?.ToString() ?? "0");

    private static string ScriptingSymbols
    {
        get
        {
#if DEBUG
            return "DEBUG";
#else
            return "";
#endif
        }
    }

    /// <summary>One availability question: asked again at most every 500 ms of real time.</summary>
    private sealed class AvailabilityCache
    {
        private readonly string _name;
        private float _askedAt = float.NegativeInfinity;
        private bool _answer;

        public AvailabilityCache(string name) => _name = name;

        public bool Ask(Func<bool> native)
        {
            var now = Time.RealtimeSinceStartup;
            // A millisecond of slack: a caller polling every half second on frame times lands a hair short of it.
            if (now - _askedAt < 0.499f)
            {
                OrvaneDebug.LogWarning($"Method {_name} is called more than once within 500 ms.");
                return _answer;
            }
            _answer = native();
            _askedAt = now;
            return _answer;
        }
    }
}

/// <summary>Reading the kit's remote configuration document.</summary>
internal static class RemoteConfigDocument
{
    public static bool TryParse(string json, out RemoteConfig config, out string error)
    {
        config = new RemoteConfig();
        error = "";
        try
        {
            var parsed = JsonSerializer.Deserialize<RemoteConfig>(json, ZQManager.JsonOptions);
            if (parsed == null)
            {
                error = "the document is empty";
                return false;
            }
            parsed.runtime ??= new RCRuntimeDTO();
            parsed.ads_settings ??= new RCAdsSettingsDTO();
            config = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }
}
