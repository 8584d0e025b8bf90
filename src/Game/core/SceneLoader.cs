using Engine;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;

/// <summary>
/// Every scene switch: a full-screen fade out to near-black, the scene loaded in place of the current
/// one, one frame skipped, and a fade back in, on real time. The fader survives the switch and then
/// destroys itself.
/// </summary>
public sealed class SceneLoader : Component
{
    public const string TemplatePath = "Prefabs/SceneLoader";

    // A long frame moves a fade on by no more than this.
    private const float _maxFadeStep = 0.035f;
    private const float _shade = 0.05f;

    private static bool _isActive;

    private ScreenFade? _fadeImage;
    private bool _isStarted;
    private bool _isLoadingScene;
    private bool _isExitFromScene;
    private bool _skipFrame;
    private string _sceneName = "";
    private float _fadeTime;
    private float _transitionTime;
    private Color _currentColor = new(_shade, _shade, _shade, 0f);
    private float _startLoadingTime;

    /// <summary>True from <see cref="Load"/> until the fade-in has finished.</summary>
    public static bool IsActive => _isActive;

    /// <summary>The fader's current colour, its alpha the fade.</summary>
    public Color CurrentColor => _currentColor;

    /// <summary>
    /// Starts a switch to the named scene. The callback runs at once, before any fading or loading;
    /// callers that must not start a second switch test <see cref="IsActive"/> first.
    /// </summary>
    public static void Load(string sceneName, float fadeTime, Action? onLoadedCallback)
    {
        var fader = CreateFader();
        fader.FadeToScene(sceneName, fadeTime);
        _isActive = true;
        onLoadedCallback?.Invoke();
    }

    /// <summary>Begins fading out towards the scene.</summary>
    public void FadeToScene(string sceneName, float fadeTime)
    {
        _startLoadingTime = Time.RealtimeSinceStartup;
        _sceneName = sceneName;
        _fadeTime = fadeTime;
        _isStarted = true;
        _isExitFromScene = true;
        _transitionTime = 0f;
        SetAlpha(0f);
        SceneManager.DontDestroyOnLoad(SceneObject);
    }

    protected internal override void Awake() => _fadeImage = GetComponent<ScreenFade>() ?? SceneObject.AddComponent<ScreenFade>();

    protected internal override void OnDestroy() => SceneManager.SceneLoaded -= OnLevelFinishedLoading;

    protected internal override void Update()
    {
        if (!_isStarted || _isLoadingScene) return;
        if (_skipFrame)
        {
            // The new scene's first frame is skipped, so its set-up cost does not eat into the fade-in.
            _skipFrame = false;
            return;
        }

        _transitionTime += MathF.Min(Time.UnscaledDeltaTime, _maxFadeStep);
        var alpha = _fadeTime > 0f ? Math.Clamp(_transitionTime / _fadeTime, 0f, 1f) : 1f;
        SetAlpha(_isExitFromScene ? alpha : 1f - alpha);
        if (_transitionTime < _fadeTime) return;

        if (_isExitFromScene)
        {
            _isLoadingScene = true;
            SceneManager.SceneLoaded += OnLevelFinishedLoading;
            SceneManager.LoadScene(_sceneName);
        }
        else
        {
            Log.Debug("Scene loading time: " + (Time.RealtimeSinceStartup - _startLoadingTime));
            SceneObject.Destroy(SceneObject);
            _isActive = false;
        }
    }

    private void OnLevelFinishedLoading(Scene scene)
    {
        SceneManager.SceneLoaded -= OnLevelFinishedLoading;
        _isLoadingScene = false;
        _isExitFromScene = false;
        _skipFrame = true;
        _transitionTime = 0f;
    }

    private void SetAlpha(float alpha)
    {
        _currentColor = new Color(_shade, _shade, _shade, alpha);
        if (_fadeImage != null) _fadeImage.Color = _currentColor;
    }

    private static SceneLoader CreateFader()
    {
        var obj = AssetStore.HasTemplate(TemplatePath) ? AssetStore.Instantiate(TemplatePath) : null;
        var loader = obj?.GetComponent<SceneLoader>();
        if (loader != null) return loader;
        // Without its template the switch still happens, over a plain fader.
        Log.Error($"SceneLoader: the template \"{TemplatePath}\" is missing or has no SceneLoader");
        if (obj != null) SceneObject.DestroyImmediate(obj);
        return new SceneObject("SceneLoader").AddComponent<SceneLoader>();
    }

    internal static void Reset() => _isActive = false;
}
