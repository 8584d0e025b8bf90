using Engine.Animation;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>
/// Eases the camera holder's zoom blend towards the value path segments ask for, on real time, so a
/// slow motion does not slow the zoom: slowest at both ends of the way and fastest halfway.
/// </summary>
public sealed class ZoomCameraAnimator : Component
{
    public const string ObjectName = "ZoomCameraObject";

    private static readonly int _zoomCameraAnimation = Animator.StringToHash("Blend");
    private static ZoomCameraAnimator? instance;

    private Animator? _cameraAnimator;
    private float _currentCameraZoom;
    private float _targetCameraZoom;
    private bool _isAnimation;
    private AnimationCurve _zoomCurve = new();

    /// <summary>The zoom blend now, 0 out to 1 in; 0 without the zoom object.</summary>
    public static float CurrentZoom => instance?._currentCameraZoom ?? 0f;

    /// <summary>Makes the zoom object unless it exists; the game controller calls it when play starts.</summary>
    public static void Create()
    {
        if (instance != null && !instance.IsDestroyed) return;
        instance = new SceneObject(ObjectName).AddComponent<ZoomCameraAnimator>();
    }

    /// <summary>Starts easing towards the zoom; nothing before <see cref="Create"/>.</summary>
    public static void SetZoom(float zoom)
    {
        if (instance == null || instance.IsDestroyed || !float.IsFinite(zoom)) return;
        instance._targetCameraZoom = zoom;
        instance._isAnimation = true;
    }

    protected internal override void Awake()
    {
        _cameraAnimator = SceneLinks.MainCameraAnimator;
        // Speed over the distance still to go: 1 at the ends, 2 halfway, before the half applied each frame.
        _zoomCurve = Curves.Smooth((0f, 1f), (0.5f, 2f), (1f, 1f));
    }

    protected internal override void Update()
    {
        if (!_isAnimation) return;
        var step = _zoomCurve.Evaluate(MathF.Abs(_targetCameraZoom - _currentCameraZoom)) * 0.5f * Time.UnscaledDeltaTime;
        var gap = _targetCameraZoom - _currentCameraZoom;
        if (MathF.Abs(gap) <= step)
        {
            _currentCameraZoom = _targetCameraZoom;
            _isAnimation = false;
        }
        else
        {
            _currentCameraZoom += MathF.Sign(gap) * step;
        }
        _cameraAnimator?.SetFloat(_zoomCameraAnimation, _currentCameraZoom);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void Reset() => instance = null;
}
