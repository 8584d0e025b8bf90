using System.Collections;
using Engine;
using Engine.Resources;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Game.Configs;
using Game.DamageSystem;

using OrvaneKit;
using Analytics;
using ChunkSaveSystem;
using Utils;

namespace Game.Loading;

/// <summary>The store as the loading scene needs it; the purchase layer plugs its own in.</summary>
public interface ILoadingStore
{
    void Setup();
    bool IsInitialized();
    void TryRestore();
}

/// <summary>
/// The first scene's one component: applies the device class, loads the configuration assets the game
/// reads through its registries, fills the bar over a fixed 2 s, waits for the service kit and its consent
/// dialog, gives the store up to 5 s, then switches to the gameplay scene.
/// </summary>
public sealed class LoadingController : Component
{
    public const string NextScene = "GameplayScene";
    public const float BarSeconds = 2f;
    public const float StoreWaitSeconds = 5f;
    public const float FadeSeconds = 0.4f;

    /// <summary>The progress bar; filled to 1 over <see cref="BarSeconds"/>.</summary>
    public Image? fill_image;
    public bool ui_loading_finished;
    public bool loading;
    /// <summary>The kit's consent dialog; while it is active, loading waits.</summary>
    public SceneObject? orvane_gdpr_ui;

    private Button? _supportButton;
    private readonly List<IAssetAsyncLoader> _loaders = new();
    private readonly List<(string Path, bool Required, Func<bool> Loaded)> _checks = new();
    private int _loadersComplete;
    private bool _loadingComplete;
    private bool _purchasingStarted;
    private float _purchasingInitStartAt;
    private float _barFill;

    /// <summary>The store to set up; none until the purchase layer provides one, and then nothing is waited for.</summary>
    public static ILoadingStore? Store { get; set; }

    /// <summary>Raised with one line when an asset the game cannot start without did not load.</summary>
    public static event Action<string>? LoadingFailed;

    public Button? SupportButton
    {
        get => _supportButton;
        set
        {
            if (IsActiveAndEnabled && _supportButton != null) _supportButton.OnClick.RemoveAllListeners();
            _supportButton = value;
            if (IsActiveAndEnabled) _supportButton?.OnClick.AddListener(OpenSupportPage);
        }
    }

    /// <summary>The bar's progress, 0 to 1, whether or not a bar image is set.</summary>
    public float Progress => _barFill;

    public int LoadersCount => _loaders.Count;

    protected internal override void OnEnable() => _supportButton?.OnClick.AddListener(OpenSupportPage);

    protected internal override void OnDisable() => _supportButton?.OnClick.RemoveAllListeners();

    protected internal override void Start()
    {
        RuntimePerformance.InitGlobalSettings();
        _purchasingStarted = false;
        Add<WeaponCustomizationConfig>(WeaponCustomizationConfig.ResourcePath, GlobalSettings.SetWeaponConfig, required: false);
        Add<CharacterCustomizationConfig>(CharacterCustomizationConfig.ResourcePath, GlobalSettings.SetCharactersConfig, required: false);
        Add<HealthConfig>(HealthConfig.ResourcePath, GlobalSettings.SetHealthConfig, required: false);
        // No level can be composed or built without these two.
        Add<WorldsConfig>(WorldsConfig.ResourcePath, GlobalSettings.SetWorldConfig, required: true);
        Add<PoolConfig>(PoolConfig.AssetPath, PoolManager.SetPoolConfig, required: false);
        // A template table with no entry builds no chunk at all, not even the built-in level's.
        Add<ChunkPrefabConfig>(ChunkPrefabConfig.AssetPath, GlobalSettings.SetChunkPrefabConfig, required: true, usable: c => c.Prefabs.Length > 0);
        // Without the screen templates the home menu never opens and no level can be started; the screen
        // manager reads the asset itself, so it is only checked here.
        _checks.Add((Screens.UIPrefabMapping.ResourcePath, true, () => Screens.UIPrefabMapping.Load().mapping is { Count: > 0 }));

        Tweens.To(() => _barFill, SetFill, 1f, BarSeconds).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() => ui_loading_finished = true);
        StartCoroutine(LoadProgress());
        loading = true;
    }

    protected internal override void OnDestroy() => Tweens.Kill(this);

    protected internal override void Update()
    {
        if (!loading) return;
        if (orvane_gdpr_ui != null && !orvane_gdpr_ui.IsDestroyed && orvane_gdpr_ui.ActiveInHierarchy) return;
        if (!ui_loading_finished || !_loadingComplete || !Orvane.isInitialized) return;

        if (!_purchasingStarted)
        {
            Store?.Setup();
            _purchasingStarted = true;
            _purchasingInitStartAt = Engine.Timing.Time.TimeSinceStart;
        }
        if (!Orvane.isInitialized) return;
        if (Store != null && !Store.IsInitialized() && Engine.Timing.Time.TimeSinceStart - _purchasingInitStartAt < StoreWaitSeconds) return;

        loading = false;
        if (MissingRequired() is { } missing)
        {
            var line = $"Configuration asset {missing} could not be loaded; the game cannot start without it";
            Log.Error(line);
            LoadingFailed?.Invoke(line);
            return;
        }
        RuntimePerformance.LoadingComplete();
        GlobalSettings.ShowBanners = RuntimePerformance.IsShowBanners();
        GlobalSettings.BloodEnabled = Var.BloodEnabled;
        if (Var.DebugLanguage != (int)OrvaneLanguage.Unknown) Orvane.changeLanguage((OrvaneLanguage)Var.DebugLanguage);
        Store?.TryRestore();
        SceneLoader.Load(NextScene, FadeSeconds, LogAnalytics.ApplicationLoaded);
    }

    /// <summary>
    /// Starts reading the configuration assets of <see cref="Start"/> on workers at launch, so that its loads,
    /// on the scene's second frame, find them parsed; what each load hands on and reports stays the same.
    /// </summary>
    public static void PreloadConfigs()
    {
        AssetStore.Preload<WeaponCustomizationConfig>(WeaponCustomizationConfig.ResourcePath);
        AssetStore.Preload<CharacterCustomizationConfig>(CharacterCustomizationConfig.ResourcePath);
        AssetStore.Preload<HealthConfig>(HealthConfig.ResourcePath);
        AssetStore.Preload<WorldsConfig>(WorldsConfig.ResourcePath);
        AssetStore.Preload<PoolConfig>(PoolConfig.AssetPath);
        AssetStore.Preload<ChunkPrefabConfig>(ChunkPrefabConfig.AssetPath);
    }

    /// <summary>The completion callback of every loader.</summary>
    public void OnLoadingComplete()
    {
        _loadersComplete++;
        if (_loadersComplete == _loaders.Count) _loadingComplete = true;
    }

    public void OpenSupportPage() => Orvane.OpenSupportPage("");

    internal static void Reset()
    {
        Store = null;
        LoadingFailed = null;
    }

    private IEnumerator LoadProgress()
    {
        yield return WaitForEndOfFrame.Instance;
        _loadersComplete = 0;
        foreach (var loader in _loaders) loader.StartLoading(OnLoadingComplete);
    }

    private void Add<T>(string path, Action<T?> assign, bool required, Func<T, bool>? usable = null) where T : class
    {
        var loaded = false;
        _loaders.Add(new AssetAsyncLoader<T>(path, asset =>
        {
            loaded = asset != null && (usable == null || usable(asset));
            assign(asset);
        }));
        _checks.Add((path, required, () => loaded));
    }

    private string? MissingRequired() => _checks.Where(c => c.Required && !c.Loaded()).Select(c => c.Path).FirstOrDefault();

    private void SetFill(float value)
    {
        _barFill = value;
        if (fill_image != null) fill_image.FillAmount = value;
    }
}
