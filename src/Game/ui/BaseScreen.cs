using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Scene;
using Engine.UI;
using OrvaneKit;

namespace Game.Screens;

/// <summary>
/// The base of every screen the screen manager opens: shown with its headers (and the banner hidden if it
/// asks), pushed aside and brought back by popups, closed by the back key where it allows, and closed
/// through its disappear animations, after which it restores the banner, fires its close event once and
/// destroys itself.
/// </summary>
public abstract class BaseScreen : Component
{
    /// <summary>A close animation that never reaches its end state finishes after this many real seconds, so no screen hangs open.</summary>
    public const float CloseAnimationTimeout = 3f;

    public const string FinishedState = "Finished";

    protected static readonly int TRIGGER_CLOSE_SCREEN = Animator.StringToHash("Disappear");

    private static readonly int _revealNormal = Animator.StringToHash("Normal");
    private static readonly int _revealIn = Animator.StringToHash("on_in");

    private readonly List<DisappearAnimationData> _screenAnimators = new();
    private readonly Dictionary<UIComponents, SceneObject> _instantiatedComponents = new();
    private int _finishedAnimators;
    private bool _controlOverOrvaneBanner;
    private bool _isDestroyed;

    /// <summary>The close event; callers add and remove handlers directly. It fires once and is cleared.</summary>
    public event Action<BaseScreen>? onClose;

    public event Action<BaseScreen>? Activated;

    public event Action<BaseScreen>? Deactivated;

    /// <summary>Whether the back key closes the screen.</summary>
    public bool CloseOnBack { get; set; }

    /// <summary>True from the first <see cref="Close"/> on.</summary>
    public bool IsClosing { get; private set; }

    public bool HasCloseHandlers => onClose != null;

    public abstract UIScreens GetScreenType();

    public virtual void Show()
    {
        foreach (var (kind, parent) in GetUsedComponentsDictionary()) AddUIComponent(kind, parent);
        if (ShouldHideOrvaneBanner())
        {
            _controlOverOrvaneBanner = true;
            HideOrvaneBanner();
        }
    }

    public virtual void AfterShown() { }

    public new virtual void Activate()
    {
        SceneObject.SetActive(true);
        Activated?.Invoke(this);
    }

    public new virtual void Deactivate()
    {
        SceneObject.SetActive(false);
        Deactivated?.Invoke(this);
    }

    public virtual void Close()
    {
        Log.Debug("BaseScreen Close " + SceneObject.Name);
        // A closing screen takes no more input; it still covers what lies below.
        if (!IsClosing)
        {
            IsClosing = true;
            SceneObject.GetOrAddComponent<CanvasGroup>().Interactable = false;
        }
        // A screen pushed aside cannot play its animations; it closes at once rather than stay open unseen.
        if (_screenAnimators.Count == 0 || !SceneObject.ActiveInHierarchy) OnCloseAnimationFinished();
        else CloseWithAnimation();
    }

    public virtual void OnCloseAnimationFinished()
    {
        Log.Debug("BaseScreen OnCloseAnimationFinished");
        if (ShouldHideOrvaneBanner() && _controlOverOrvaneBanner) ShowOrvaneBanner();
        Log.Debug("BaseScreen after banner");
        InvokeClosedEvent();
        DestroySelf();
    }

    public virtual bool ShouldHideOrvaneBanner() => false;

    /// <summary>Each frame while active: the back key goes to <see cref="OnBack"/>.</summary>
    protected internal override void Update()
    {
        if (Engine.Input.Input.BackKeyDown) OnBack();
    }

    public virtual void OnBack()
    {
        if (CloseOnBack && !IsClosing) Close();
    }

    public virtual Dictionary<UIComponents, Transform> GetUsedComponentsDictionary() => new();

    /// <summary>Pops in a button the screen reveals, whatever look it was last asked for.</summary>
    internal static void RevealIn(Animator? animator)
    {
        if (animator == null) return;
        animator.ResetTrigger(_revealNormal);
        animator.SetTrigger(_revealIn);
    }

    public void RegisterScreenAnimator(Animator animator) => RegisterScreenAnimator(animator, TRIGGER_CLOSE_SCREEN);

    public void RegisterScreenAnimator(Animator animator, int animationHash) =>
        _screenAnimators.Add(new DisappearAnimationData(animator, animationHash));

    public SceneObject? GetUIComponent(UIComponents componentType) =>
        _instantiatedComponents.TryGetValue(componentType, out var obj) ? obj : null;

    /// <summary>Creates a header of that kind under the parent; a kind without a template is reported and skipped.</summary>
    public SceneObject? AddUIComponent(UIComponents component, Transform parent)
    {
        var obj = ScreenManager.InstanceOrNull?.GetComponent(component);
        if (obj == null)
        {
            Log.Error($"Screen {GetScreenType()} cannot create its {component} header: it has no template");
            return null;
        }
        obj.Transform.SetParent(parent, worldPositionStays: false);
        _instantiatedComponents[component] = obj;
        return obj;
    }

    protected void CloseWithAnimation()
    {
        Log.Debug("BaseScreen CloseWithAnimation");
        foreach (var data in _screenAnimators) StartCoroutine(StartSingleCloseAnimation(data));
    }

    private IEnumerator StartSingleCloseAnimation(DisappearAnimationData data)
    {
        Log.Debug("StartSingleCloseAnimation");
        data.animator.SetTrigger(data.animationHash);
        var waited = 0f;
        while (!data.animator.IsDestroyed && !data.animator.IsInState(FinishedState))
        {
            yield return null;
            waited += Engine.Timing.Time.UnscaledDeltaTime;
            if (waited < CloseAnimationTimeout) continue;
            Log.Warning($"Screen {GetScreenType()}: a close animation did not finish within {CloseAnimationTimeout.ToString(CultureInfo.InvariantCulture)} s; closing anyway");
            break;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "BaseScreen {0} close animation finished {1} {2}", SceneObject.Name, _finishedAnimators, _screenAnimators.Count));
        _finishedAnimators++;
        if (_finishedAnimators == _screenAnimators.Count) OnCloseAnimationFinished();
    }

    protected void InvokeClosedEvent()
    {
        var handlers = onClose;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Invoke closed event {0} {1}", SceneObject.Name, handlers != null));
        onClose = null;
        if (handlers == null) return;
        var list = handlers.GetInvocationList();
        Log.Debug("Invocation list length: " + list.Length.ToString(CultureInfo.InvariantCulture));
        foreach (var d in list) Log.Debug((d.Target?.ToString() ?? "static") + "---->" + d.Method.Name);
        foreach (var d in list)
        {
            // An opener that is gone by now must not be called back.
            if (UiCallbacks.IsOwnerDead(d)) continue;
            try { ((Action<BaseScreen>)d)(this); }
            catch (Exception e) { Log.Exception(e, $"Close handler of {GetScreenType()}"); }
        }
    }

    protected void DestroySelf()
    {
        if (_isDestroyed) return;
        _isDestroyed = true;
        SceneObject.Destroy(SceneObject);
    }

    protected internal override void OnDestroy() => _isDestroyed = true;

    protected void ShowOrvaneBanner()
    {
        if (Orvane.IsRateAppPopupShown() && GlobalSettings.ShowBanners) Game.OrvaneWrapper.ShowBanner();
    }

    protected void HideOrvaneBanner() => Game.OrvaneWrapper.HideBanner();

    /// <summary>The text component of the child at the path, or null.</summary>
    public static Engine.UI.Text? GetTextByPath(SceneObject obj, string path) =>
        obj.Transform.Find(path)?.SceneObject.GetComponent<Engine.UI.Text>();

    public sealed class DisappearAnimationData
    {
        public DisappearAnimationData(Animator animator, int animationHash)
        {
            this.animator = animator;
            this.animationHash = animationHash;
        }

        public Animator animator;
        public int animationHash = -1;
    }
}

/// <summary>
/// A screen over the others: the music is lowered while it is open, every other open screen is pushed
/// aside until it closes, and the back key closes it.
/// </summary>
public abstract class PopupScreen : BaseScreen
{
    public override void Show()
    {
        ScreenAudio.MoveMusicToQuiet();
        ScreenManager.Instance.PushAllScreensToStack();
        onClose += PopScreenStackOnClose;
        onClose += RestoreMusic;
        CloseOnBack = true;
        base.Show();
    }

    private static void RestoreMusic(BaseScreen screen) => ScreenAudio.MoveMusicToDefault();

    public void PopScreenStackOnClose(BaseScreen screen) => ScreenManager.InstanceOrNull?.PopScreensStack();
}

/// <summary>The empty screen that stands for the game view while a level is played.</summary>
public sealed class FakeGameScreen : BaseScreen
{
    public override UIScreens GetScreenType() => UIScreens.GameScreen;
}
