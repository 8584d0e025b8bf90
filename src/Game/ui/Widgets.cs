/*
 * Supplies small behaviours for UI nodes: localised labels, switch and lock states, floor dots,
 * press scaling, click counting, safe-area anchoring and a looping pulse. The components run from
 * engine callbacks or pointer events and work on references assigned from outside, generally
 * skipping one that is null. LevelProgress is no component but a plain object that builds
 * ProgressPoint dots under a parent, so Setup must run before a progress call has dots to light.
 * ClickController and TapToStartScript tag their tweens with themselves and kill them by that tag
 * in OnDestroy.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using OrvaneKit;

namespace Game.Screens;

/// <summary>Localised text: the kit's table with the backslash-n rule; a missing id gives "" and is logged once.</summary>
public sealed class LocalisedString : Component
{
    /// <summary>
    /// Shared by all instances, so an id used by several labels is logged once between them until
    /// Reset empties the set.
    /// </summary>
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private Engine.UI.Text? _text;

    /// <summary>The localisation key; empty for none.</summary>
    public string Id { get; set; } = "";

    protected internal override void Start()
    {
        _text = SceneObject.GetComponent<Engine.UI.Text>();
        Localise();
    }

    /// <summary>
    /// Leaves the label's present text alone when the id is empty or has no translation. It may run
    /// before Start, since the text component is then looked up here; the object must carry one by
    /// the time there is text to write.
    /// </summary>
    public void Localise()
    {
        if (string.IsNullOrEmpty(Id)) return;
        var text = GetLocalisedString(Id);
        if (string.IsNullOrEmpty(text)) return;
        (_text ??= SceneObject.GetComponent<Engine.UI.Text>())!.Value = text;
    }

    /// <summary>The localised text of the id with up to five values, "\n" turned into line breaks.</summary>
    public static string GetLocalisedString(string id, params string?[] values) =>
        Get(id, values).Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>The localised text of the id with up to five values, as the kit gives it; "" for a missing id.</summary>
    public static string Get(string id, params string?[] values)
    {
        string text;
        try
        {
            text = Orvane.getLocalizedString(id, At(values, 0), At(values, 1), At(values, 2), At(values, 3), At(values, 4));
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            // Answering with the id makes a failed lookup look like a missing key, so it takes the
            // same path below: logged, then "".
            text = id;
        }
        // The kit answers a missing key with the key itself.
        if (text != id || id.Length == 0) return text;
        // Add returns false for an id already in the set, which keeps the log to one line. A
        // translation that equals its own id counts as missing too.
        if (_reported.Add(id)) Log.Error($"Localisation id missing: {id}");
        return "";
    }

    /// <summary>
    /// Pads with null so that the kit call gets its five values: one value "a" goes out as "a" and
    /// four nulls. A sixth value or later is dropped.
    /// </summary>
    private static string? At(string?[] values, int i) => i < values.Length ? values[i] : null;

    internal static void Reset() => _reported.Clear();
}

/// <summary>An on/off switch: its two looks follow the state, and every set raises <see cref="StateChanged"/>.</summary>
public sealed class SwitchButton : Component
{
    private const string _onText = "on";
    private const string _offText = "off";
    private Engine.UI.Button? _button;
    private bool _isOn;

    public SceneObject? OnState { get; set; }
    public Engine.UI.Text? OnTextField { get; set; }
    public SceneObject? OffState { get; set; }
    public Engine.UI.Text? OffTextField { get; set; }

    public event Action<bool>? StateChanged;

    public bool IsOn => _isOn;

    public Engine.UI.Button? Button => _button;

    /// <summary>
    /// OnEnable attaches its listener to the button found here, so this has to run first; with no
    /// button cached, the listener is skipped silently.
    /// </summary>
    protected internal override void Awake()
    {
        _button = SceneObject.GetComponent<Engine.UI.Button>();
        if (OnTextField != null) OnTextField.Value = _onText;
        if (OffTextField != null) OffTextField.Value = _offText;
    }

    protected internal override void OnEnable() => _button?.OnClick.AddListener(ToggleState);

    /// <summary>
    /// Empties the whole click list, listeners of other code included. OnEnable restores only
    /// ToggleState, which therefore never stacks up over repeated enabling.
    /// </summary>
    protected internal override void OnDisable() => _button?.OnClick.RemoveAllListeners();

    public void ToggleState() => SetState(!_isOn);

    /// <summary>
    /// State and looks change before the event, so a handler reads the new IsOn. Setting the same
    /// value raises it again, and a handler that calls SetState re-enters here with no equality
    /// check to stop it.
    /// </summary>
    public void SetState(bool on)
    {
        _isOn = on;
        OnState?.SetActive(on);
        OffState?.SetActive(!on);
        StateChanged?.Invoke(on);
    }
}

/// <summary>A button that can be locked: interactable exactly when unlocked, the lock shown instead of its icon and text.</summary>
public sealed class LockableButton : Component
{
    private Engine.UI.Button? _button;

    public SceneObject? Lock { get; set; }
    public SceneObject? TextObject { get; set; }
    public SceneObject? Icon { get; set; }

    /// <summary>
    /// Looked up on demand so that SetLocked also works before Awake has run.
    /// </summary>
    public Engine.UI.Button? Button => _button ??= SceneObject.GetComponent<Engine.UI.Button>();

    protected internal override void Awake() => _button = SceneObject.GetComponent<Engine.UI.Button>();

    public void SetLocked(bool locked)
    {
        if (Button != null) Button.Interactable = !locked;
        Lock?.SetActive(locked);
        Icon?.SetActive(!locked);
        TextObject?.SetActive(!locked);
    }
}

/// <summary>A decline button with a big and a small label; the choice is applied again after every frame.</summary>
public sealed class ButtonNoThanks : Component
{
    public Engine.UI.Text? BigLabel { get; set; }
    public Engine.UI.Text? SmallLabel { get; set; }
    public Engine.UI.Button? Button { get; set; }
    public bool IsSmall { get; private set; }

    public string Text
    {
        get => BigLabel?.Value ?? "";
        set
        {
            if (BigLabel != null) BigLabel.Value = value;
            if (SmallLabel != null) SmallLabel.Value = value;
        }
    }

    /// <summary>
    /// The small label's wording wins at the start: a text written to the big label alone before
    /// this point is overwritten, while one set through Text is already the same in both.
    /// </summary>
    protected internal override void Start()
    {
        if (BigLabel != null && SmallLabel != null) BigLabel.Value = SmallLabel.Value;
    }

    /// <summary>
    /// Overrules whatever switched a label on or off during the frame's updates, so the two are not
    /// left showing together.
    /// </summary>
    protected internal override void LateUpdate() => Apply();

    public void SetSmall() { IsSmall = true; Apply(); }

    public void SetBig() { IsSmall = false; Apply(); }

    public void SetTextToNoThanks() => Text = Orvane.getLocalizedString("nothanks");

    private void Apply()
    {
        BigLabel?.SceneObject.SetActive(!IsSmall);
        SmallLabel?.SceneObject.SetActive(IsSmall);
    }
}

/// <summary>Cancels the scaling of the object's ancestors, up to a given one, keeping a minimum.</summary>
public sealed class ConstantWorldScale : Component
{
    public float WorldScaleValue { get; set; } = 2f;
    public float MinimumLocalScale { get; set; } = 1f;
    public Transform? LastParent { get; set; }
    public Transform? Target { get; set; }

    protected internal override void Start() => UpdateScale();

    protected internal override void Update() => UpdateScale();

    /// <summary>
    /// Multiplies the local scales of the ancestors and sets the target to WorldScaleValue divided
    /// by that product, per axis. With the defaults, ancestors of 0.5 and 0.8 give 0.4 and a local
    /// scale of 2 / 0.4 = 5; an ancestor of 4 gives 0.5, raised to the minimum of 1. Without a
    /// LastParent above the target, the walk goes up to the root.
    /// </summary>
    public void UpdateScale()
    {
        var target = Target ?? Transform;
        var s = Vector3.One;
        var t = target.Parent;
        while (t != null && t != LastParent)
        {
            s *= t.LocalScale;
            t = t.Parent;
        }
        // The loop stops at LastParent without counting it, so its own scale goes in here; after a
        // walk past the root t is null.
        if (t != null) s *= t.LocalScale;
        // An axis flattened to zero would divide by zero, so it takes the minimum; a negative
        // product ends at the minimum as well when that is positive.
        static float Axis(float value, float min, float world) => Math.Max(min, value == 0f ? min : world / value);
        target.LocalScale = new Vector3(Axis(s.X, MinimumLocalScale, WorldScaleValue), Axis(s.Y, MinimumLocalScale, WorldScaleValue),
            Axis(s.Z, MinimumLocalScale, WorldScaleValue));
    }
}

/// <summary>One floor dot: lit or not, with its animator's "to_in", "off" and "on" triggers.</summary>
public sealed class ProgressPoint : Component
{
    private static readonly int _on = Animator.StringToHash("on");
    private static readonly int _off = Animator.StringToHash("off");
    private static readonly int _in = Animator.StringToHash("to_in");

    public Animator? Animator { get; set; }

    public bool IsOn { get; private set; }

    /// <summary>
    /// Clears triggers still pending and sends the one for the current state, so a dot enabled
    /// again matches IsOn. It uses "on" rather than "to_in", which SetState keeps for a dot that
    /// has just been lit.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (Animator == null) return;
        Animator.ResetTrigger(_on);
        Animator.ResetTrigger(_off);
        Animator.ResetTrigger(_in);
        Animator.SetTrigger(IsOn ? _on : _off);
    }

    /// <summary>
    /// An unchanged state returns early, so a dot already lit does not play its entry again. IsOn
    /// is stored even without an animator.
    /// </summary>
    public void SetState(bool on)
    {
        if (on == IsOn) return;
        IsOn = on;
        if (Animator == null) return;
        Animator.ResetTrigger(_in);
        Animator.ResetTrigger(_off);
        Animator.SetTrigger(on ? _in : _off);
    }

    public void SetStateNoAnimation(bool on)
    {
        if (on == IsOn) return;
        IsOn = on;
        if (Animator == null) return;
        Animator.ResetTrigger(_in);
        Animator.ResetTrigger(_off);
        Animator.ResetTrigger(_on);
        Animator.SetTrigger(on ? _on : _off);
    }
}

/// <summary>The row of floor dots of the level bar and the lose screen.</summary>
public sealed class LevelProgress
{
    private readonly Transform _progressParent;
    /// <summary>
    /// Called once per dot; each call must hand over a new object, as Setup reparents it and later
    /// destroys it.
    /// </summary>
    private readonly Func<SceneObject> _progressPointPrefab;
    private readonly List<ProgressPoint> _progressPoints = new();

    public LevelProgress(Transform progressParent, Func<SceneObject> progressPointPrefab)
    {
        _progressParent = progressParent;
        _progressPointPrefab = progressPointPrefab;
    }

    public int Progress { get; private set; }

    public int ProgressPoints => _progressPoints.Count;

    public IReadOnlyList<ProgressPoint> Points => _progressPoints;

    public void Setup(int count)
    {
        // Iterates over a copy because destroying a child changes the parent's list. Anything
        // under the parent goes, not just dots made here.
        foreach (var child in _progressParent.Children.ToArray()) SceneObject.DestroyImmediate(child.SceneObject);
        _progressPoints.Clear();
        for (var i = 0; i < count; i++)
        {
            var dot = _progressPointPrefab();
            dot.Transform.SetParent(_progressParent, worldPositionStays: false);
            var point = dot.GetOrAddComponent<ProgressPoint>();
            point.SetState(false);
            _progressPoints.Add(point);
        }
    }

    /// <summary>
    /// Lights the dots with an index below the count: with five dots, 3 lights 0, 1 and 2. Going
    /// from 2 to 3 animates only dot 2. A count above the number of dots lights them all, zero or
    /// less puts them all out, and Progress keeps the raw value.
    /// </summary>
    public void SetProgress(int count)
    {
        Progress = count;
        for (var i = 0; i < _progressPoints.Count; i++) _progressPoints[i].SetState(i < count);
    }

    public void SetProgressNoAnimations(int count)
    {
        Progress = count;
        for (var i = 0; i < _progressPoints.Count; i++) _progressPoints[i].SetStateNoAnimation(i < count);
    }
}

/// <summary>Shrinks a button's content while it is held, when the button is enabled.</summary>
public sealed class ButtonScale : Component, IPointerDownHandler, IPointerUpHandler
{
    public Vector3 StartScale { get; set; }
    public SceneObject? ContentSprite { get; set; }
    public float ScaleTo { get; set; } = 0.9f;

    protected internal override void Start()
    {
        if (SceneObject.ActiveInHierarchy) StartScale = Transform.LocalScale;
    }

    public void OnPointerDown(PointerEventData data)
    {
        // Start records no scale while the object is inactive, so it is taken at the first press.
        // This comes before the button check because OnPointerUp restores StartScale even when the
        // button is disabled.
        if (StartScale.LengthSquared() < 1e-10f) StartScale = Transform.LocalScale;
        var button = SceneObject.GetComponent<Engine.UI.Button>();
        if (button == null || !button.Enabled) return;
        (ContentSprite ?? SceneObject).Transform.LocalScale = StartScale * ScaleTo;
    }

    public void OnPointerUp(PointerEventData data) => (ContentSprite ?? SceneObject).Transform.LocalScale = StartScale;
}

/// <summary>Tells one, two and three quick clicks apart.</summary>
public sealed class ClickController : Component, IPointerClickHandler
{
    private DelayedCall? _delayedClick;

    public float TimeLimit { get; set; } = 0.25f;
    public int ClickCount { get; private set; }

    public event Action? OnAtLeastOneClick;
    public event Action? OnSingleClick;
    public event Action? OnDoubleClick;
    public event Action? OnTripleClick;

    public void OnPointerClick(PointerEventData data) => Click();

    /// <summary>
    /// The first click raises OnAtLeastOneClick at once, but a single or double is only known when
    /// TimeLimit passes without another click, and each click restarts that wait. With 0.25 s,
    /// clicks at 0 and 0.2 s raise the double at about 0.45 s; a third at 0.4 s raises the triple
    /// immediately and no double.
    /// </summary>
    public void Click()
    {
        var c = ClickCount;
        ClickCount++;
        switch (c)
        {
            case 0:
                _delayedClick = Delay(() => OnSingleClick?.Invoke());
                OnAtLeastOneClick?.Invoke();
                break;
            case 1:
                _delayedClick?.Kill();
                _delayedClick = Delay(() => OnDoubleClick?.Invoke());
                break;
            default:
                _delayedClick?.Kill();
                _delayedClick = null;
                OnTripleClick?.Invoke();
                ClickCount = 0;
                break;
        }
    }

    /// <summary>
    /// The count is cleared after the event, so a handler still sees 1 or 2 in ClickCount. The
    /// target tag is what lets OnDestroy cancel a pending call.
    /// </summary>
    private DelayedCall Delay(Action raise) => (DelayedCall)Tweens.DelayedCall(TimeLimit, () =>
    {
        raise();
        ClickCount = 0;
        _delayedClick = null;
    }).SetTarget(this);

    protected internal override void OnDestroy() => Tweens.Kill(this);
}

public enum SafeAreaAlign { Top = 0, Bottom = 1 }

/// <summary>Puts a node's anchors at the top or bottom edge of the screen's safe area.</summary>
public sealed class AdjustToSafeArea : Component
{
    public SafeAreaAlign Align { get; set; }

    protected internal override void Start() => DoAlign();

    public void DoAlign()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        // A height of zero would make the divisions below meaningless, so the anchors stay as they
        // are.
        if (rect == null || Screen.Height <= 0) return;
        var r = GetSafeArea();
        float y;
        switch (Align)
        {
            case SafeAreaAlign.Top: y = (r.Y + r.W) / Screen.Height; break;
            case SafeAreaAlign.Bottom: y = r.Y / Screen.Height; break;
            default: return;
        }
        // Both anchors get the same y, a fraction of the screen height, so the node no longer
        // stretches vertically; x is kept. With the whole window as safe area, Top gives 1 and
        // Bottom 0.
        rect.AnchorMin = new Vector2(rect.AnchorMin.X, y);
        rect.AnchorMax = new Vector2(rect.AnchorMax.X, y);
    }

    /// <summary>The safe area in pixels (x, y, width, height): the whole window on a desktop.</summary>
    public static Vector4 GetSafeArea() => new(0f, 0f, Screen.Width, Screen.Height);
}

/// <summary>The looping pulse of a tap-to-start hint.</summary>
public sealed class TapToStartScript : Component
{
    protected internal override void Start() =>
        Transform.TweenLocalScale(new Vector3(0.9f), 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);

    /// <summary>
    /// The pulse loops without end, so nothing else here would stop it once the object is gone.
    /// </summary>
    protected internal override void OnDestroy() => Tweens.Kill(this);
}
