using Engine.Animation;
using Engine.Scene;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// The one component behind every watch-an-ad button: a watch look while an ad is ready and a loading
/// look otherwise (re-checked on real time), a tap that shows the ad and reports its result, or floats
/// "noads" over the button when there is none.
/// </summary>
public sealed class SimpleRewardedButtonHandler : Component
{
    private static readonly int _normalIsPump = Animator.StringToHash("normal_is_pump");

    private string _adPlace = "";
    private float _updateTimer;
    private bool _isCanShowReward;
    private bool _initialized;
    private bool _bound;
    private bool _shouldPump = true;

    public event Action<bool>? VideoWatched;

    /// <summary>Raised when a tap starts an ad, before its result comes.</summary>
    public event Action? AdStarted;

    /// <summary>An owner's say on whether a tap may start an ad now (a screen that has already decided says no).</summary>
    public Func<bool>? TapAllowed { get; set; }

    public Engine.UI.Button? Button { get; set; }
    public Animator? Animator { get; set; }
    public SceneObject? WatchAdObject { get; set; }
    public SceneObject? WatchAdLoadingObject { get; set; }
    public float UpdateFrequency { get; set; } = 1f;
    public Func<SceneObject>? AdsNotAvailableText { get; set; }

    public bool IsCanShowReward => _isCanShowReward;
    public bool Initialized => _initialized;
    public string AdPlace => _adPlace;

    public void Init(string adPlace)
    {
        _adPlace = adPlace;
        _initialized = true;
        Bind();
        _isCanShowReward = OrvaneWrapper.CanShowRewarded(adPlace);
        // Just asked: the frame's own refresh waits its turn, as the kit warns of a second question within 500 ms.
        _updateTimer = UpdateFrequency;
    }

    public void UpdateState() => _isCanShowReward = _initialized && OrvaneWrapper.CanShowRewarded(_adPlace);

    public void SetShouldPump(bool pump)
    {
        _shouldPump = pump;
        Animator?.SetBool(_normalIsPump, pump);
    }

    protected internal override void Start() => SetShouldPump(_shouldPump);

    // The template's own binding: before Init a tap already floats the no-ads text.
    protected internal override void Awake() => Bind();

    private void Bind()
    {
        if (_bound || Button == null) return;
        Button.OnClick.AddPersistentListener(OnTap);
        _bound = true;
    }

    protected internal override void LateUpdate()
    {
        _updateTimer -= Engine.Timing.Time.UnscaledDeltaTime;
        if (_updateTimer <= 0f)
        {
            _isCanShowReward = _initialized && OrvaneWrapper.CanShowRewarded(_adPlace);
            _updateTimer = UpdateFrequency;
        }
        WatchAdObject?.SetActive(_isCanShowReward);
        WatchAdLoadingObject?.SetActive(!_isCanShowReward);
    }

    /// <summary>The button's tap: the ad when one is ready now, else the floating "noads" text.</summary>
    public void OnTap()
    {
        if (TapAllowed != null && !TapAllowed()) return;
        if (_initialized && OrvaneWrapper.CanShowRewarded(_adPlace))
        {
            AdStarted?.Invoke();
            OrvaneWrapper.ShowAvailableRewarded(_adPlace, result => VideoWatched?.Invoke(result));
            return;
        }
        if (AdsNotAvailableText == null) return;
        var fly = AdsNotAvailableText();
        fly.Transform.SetParent(Transform, worldPositionStays: false);
        var rect = fly.GetOrAddComponent<RectTransform>();
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        var label = fly.GetComponentInChildren<Engine.UI.Text>(includeInactive: true);
        if (label != null) label.Value = LocalisedString.GetLocalisedString("noads");
        // Onto the canvas, keeping its place on screen, so it outlives a button that hides.
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        canvas.UpdateLayout();
        var at = rect.CanvasPosition;
        fly.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        rect.SetAnchor(System.Numerics.Vector2.Zero);
        rect.AnchoredPosition = at;
    }
}
