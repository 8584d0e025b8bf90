/*
 * Keeps a screen's money, gears and energy counters up to date, and plays the effects around them:
 * a floating text and icons that fly into a target. The counters react to global events by reading
 * the current figure from its agent again. The money header starts listening in Init, the gears
 * header in Start, and the energy header whenever it is enabled. Running tweens carry their
 * component as target, or are also kept in its list, so that OnDestroy can end them.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Game.Events;
using Game.Meta;
using Generic.GlobalEventDispatcher;

namespace Game.Screens;

/// <summary>The money header: follows the balance and counts up (or down) to each change.</summary>
public sealed class IngameCoinsHeader : Component
{
    private const float _moneyAddTime = 1.2f;
    private const float _labelScaleTime = 0.15f;
    private const float _labelScaleValue = 1.2f;

    private Tween? _moneyAddTween;
    /// <summary>
    /// The label's resting scale, read in Init. Both pulses are computed from it and not from the
    /// current scale, so quick changes in a row do not make the label grow.
    /// </summary>
    private Vector3 _initialScale = Vector3.One;
    private bool _listening;
    private readonly Action<MoneyAgent.MoneyAmountChangedEvent> _onMoneyChanged;

    public IngameCoinsHeader() => _onMoneyChanged = OnMoneyChanged;

    public Engine.UI.Text? CoinsCountText { get; set; }

    /// <summary>The label's value as shown now (while counting, the running value).</summary>
    public string Shown => CoinsCountText?.Value ?? "";

    /// <summary>
    /// Call it with the label assigned and at rest, since later pulses return to the scale read
    /// here. A repeated call redraws the balance but adds no second listener.
    /// </summary>
    public void Init()
    {
        if (CoinsCountText != null) _initialScale = CoinsCountText.Transform.LocalScale;
        InitMoneyLabel();
    }

    private void InitMoneyLabel()
    {
        UpdateCoins();
        if (_listening) return;
        GlobalEventDispatcher.Instance.AddListener(_onMoneyChanged);
        _listening = true;
    }

    public void UpdateCoins()
    {
        if (CoinsCountText != null) CoinsCountText.Value = MoneyAgent.GetCurrentAmountOfMoney().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Counts the label from the old balance to the new. The agent is taken to hold the new amount
    /// already, so the old one is worked back from the delta: 150 after a gain of 50 runs from 100
    /// to 150, and 120 after a loss of 30 runs down from 150, without the sound.
    /// </summary>
    private void OnMoneyChanged(MoneyAgent.MoneyAmountChangedEvent e)
    {
        if (CoinsCountText == null || IsDestroyed) return;
        if (e.Delta > 0) ScreenAudio.Play("MoneyChanged");
        var label = CoinsCountText;
        label.Transform.TweenLocalScale(_initialScale * _labelScaleValue, _labelScaleTime).SetTarget(this);
        var balance = MoneyAgent.GetCurrentAmountOfMoney();
        var from = (float)(balance - e.Delta);
        var value = from;
        _moneyAddTween = Tweens.To(() => value, v =>
            {
                value = v;
                label.Value = ((long)MathF.Ceiling(v)).ToString(CultureInfo.InvariantCulture);
            }, balance, _moneyAddTime)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() =>
            {
                // The count runs on floats, which hold every whole number only up to 16,777,216,
                // so the final text is written from the balance itself.
                label.Value = balance.ToString(CultureInfo.InvariantCulture);
                label.Transform.TweenLocalScale(_initialScale, _labelScaleTime).SetTarget(this);
            });
    }

    protected internal override void OnDestroy()
    {
        _moneyAddTween?.Kill();
        Tweens.Kill(this);
        if (_listening) GlobalEventDispatcher.Instance.RemoveListener(_onMoneyChanged);
        _listening = false;
    }
}

/// <summary>The gears header: the displayed gears, redrawn on each label event.</summary>
public sealed class GearsHeader : Component
{
    private readonly Action<ShouldUpdateGearsLabelEvent> _onUpdate;
    private bool _listening;

    public GearsHeader() => _onUpdate = _ => UpdateGearsCount();

    public Engine.UI.Text? GearsCountText { get; set; }

    protected internal override void Start()
    {
        UpdateGearsCount();
        GlobalEventDispatcher.Instance.AddListener(_onUpdate);
        _listening = true;
    }

    public void UpdateGearsCount()
    {
        if (GearsCountText != null) GearsCountText.Value = GearsAgent.VisualGearsCount.ToString(CultureInfo.InvariantCulture);
    }

    protected internal override void OnDestroy()
    {
        // A header destroyed before its Start ran has added no listener, so there is nothing to
        // remove.
        if (_listening) GlobalEventDispatcher.Instance.RemoveListener(_onUpdate);
    }
}

/// <summary>The event energy header, with its change, in and out animations and the limit marker.</summary>
public sealed class EnergyHeader : Component
{
    private static readonly int _changed = Animator.StringToHash("Changed");
    private static readonly int _in = Animator.StringToHash("In");
    private static readonly int _out = Animator.StringToHash("Out");

    private readonly Action<ShouldUpdateEnergyLabelEvent> _onUpdate;
    private readonly Action<int> _onAnimationEvent;
    /// <summary>
    /// The count last drawn; -1 matches no real count, so the first update writes the label even at
    /// 0 energy.
    /// </summary>
    private int _lastEnergyCount = -1;
    /// <summary>
    /// Used up by the next change animation that ends, so one request plays one out animation.
    /// </summary>
    private bool _energyGoOutAfterChanged;
    private bool _listeningEvents;

    public EnergyHeader()
    {
        _onUpdate = _ => UpdateEnergyCount();
        _onAnimationEvent = OnAnimationEvent;
    }

    public event Action? OutAnimationFinished;

    public Animator? EnergyAnimator { get; set; }
    public Engine.UI.Text? EnergyCounter { get; set; }
    public SceneObject? MaxEnergyTextObject { get; set; }

    /// <summary>
    /// A disabled header hears no events, so it first catches up with the count and then listens. A
    /// count that changed meanwhile plays the change animation on return.
    /// </summary>
    protected internal override void OnEnable()
    {
        UpdateEnergyCount();
        GlobalEventDispatcher.Instance.AddListener(_onUpdate);
    }

    protected internal override void OnDisable() => GlobalEventDispatcher.Instance.RemoveListener(_onUpdate);

    public void EnergyGoIn() => EnergyAnimator?.SetTrigger(_in);

    /// <summary>
    /// Arms the exit: when the next change animation ends (id 1), a one-second wait leads to the
    /// out animation, whose end (id 0) raises OutAnimationFinished. A second call before that adds
    /// no second handler to the animator.
    /// </summary>
    public void EnergyGoOutAfterChanged()
    {
        _energyGoOutAfterChanged = true;
        if (EnergyAnimator == null || _listeningEvents) return;
        EnergyAnimator.AnimationEvent += _onAnimationEvent;
        _listeningEvents = true;
    }

    public void UpdateEnergyCount()
    {
        var count = EnergyAgent.VisualEnergyCount;
        if (count == _lastEnergyCount) return;
        if (SceneObject.ActiveInHierarchy) EnergyAnimator?.SetTrigger(_changed);
        _lastEnergyCount = count;
        if (EnergyCounter != null) EnergyCounter.Value = count.ToString(CultureInfo.InvariantCulture);
        // The limit itself counts as full: with a limit of 20 the marker is hidden at 19 and shown
        // at 20.
        MaxEnergyTextObject?.SetActive(count >= RemoteConfigWrapper.EnergyLimit);
    }

    /// <summary>An animation event of the header's animator: 0 the out animation ended, 1 the change animation ended.</summary>
    public void OnAnimationEvent(int id)
    {
        if (id == 0)
        {
            OutAnimationFinished?.Invoke();
            if (EnergyAnimator != null && _listeningEvents) EnergyAnimator.AnimationEvent -= _onAnimationEvent;
            _listeningEvents = false;
        }
        else if (id == 1 && _energyGoOutAfterChanged)
        {
            _energyGoOutAfterChanged = false;
            // Runs on unscaled time, so the header still leaves while the game is slowed or
            // stopped.
            Tweens.DelayedCall(1f, () => EnergyAnimator?.SetTrigger(_out), ignoreTimeScale: true).SetTarget(this);
        }
    }

    protected internal override void OnDestroy() => Tweens.Kill(this);
}

/// <summary>A short floating text that removes itself when its animation reaches "Finished".</summary>
public sealed class FlyText : Component
{
    /// <summary>Without an animator, the text goes after this many seconds.</summary>
    public const float FallbackLifetime = 1.5f;

    private float _age;

    public Animator? Animator { get; set; }

    protected internal override void Update()
    {
        _age += Engine.Timing.Time.UnscaledDeltaTime;
        var done = Animator != null ? Animator.IsInState(BaseScreen.FinishedState) : _age >= FallbackLifetime;
        // An animator that never finishes must not leave the text up for ever.
        if (done || _age >= BaseScreen.CloseAnimationTimeout) SceneObject.Destroy(SceneObject);
    }
}

/// <summary>
/// Reward icons that scatter from a source and fly into a target (a header), with an action per icon
/// made and arrived and one when the last icon in flight has arrived.
/// </summary>
public sealed class FlyingMoney : Component
{
    private readonly List<Tween> _activeSequences = new();
    private readonly List<SceneObject> _flyObjects = new();
    private bool _tearingDown;

    public Func<SceneObject>? FlyMoneyPrefab { get; set; }
    public RectTransform? FlyTarget { get; set; }
    public RectTransform? FlySource { get; set; }
    public AnimationCurve SpawnCurve { get; set; } = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    public float TotalDuration { get; set; } = 1.4f;
    public int MoneyPerSpawn { get; set; } = 10;
    public float SpawnRadius { get; set; } = 105f;

    /// <summary>
    /// Counts icons in flight, not tween sequences: Spawn adds one and Arrive takes one away.
    /// </summary>
    public int ActiveSequencesCount { get; private set; }

    public Action? ElementAppearedAction { get; set; }
    public Action? ElementDestroyedAction { get; set; }
    public Action? AllElementsDestroyed { get; set; }

    /// <summary>
    /// Schedules one icon per whole MoneyPerSpawn: 45 at 10 each gives 4 icons, and less than 10
    /// gives none. The finished action follows TotalDuration, not the icons: with the defaults it
    /// runs at 1.4 s, while the fourth icon starts at 0.75 s and lands at 2.15 s.
    /// AllElementsDestroyed is the one tied to arrivals.
    /// </summary>
    public void StartMoneyFly(int amount, Action? finished)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            Log.Error($"Flying rewards of {SceneObject.Name} have no canvas to fly on");
            finished?.Invoke();
            return;
        }
        canvas.UpdateLayout();
        var start = (FlySource ?? SceneObject.GetComponent<RectTransform>())?.CanvasPosition ?? Vector2.Zero;
        var target = FlyTarget?.CanvasPosition ?? start;
        var t = TotalDuration;
        var n = MoneyPerSpawn > 0 ? amount / MoneyPerSpawn : 0;
        for (var i = 0; i < n; i++)
        {
            var index = i;
            // The curve turns the icon's place in the row into a delay in seconds, which
            // TotalDuration does not stretch; the default gives 0, 0.25, 0.5 and 0.75 s for four
            // icons.
            var spawn = Tweens.Sequence().AppendInterval(SpawnCurve.Evaluate(i / (float)n)).AppendCallback(() => Spawn(canvas, index, start, target));
            _activeSequences.Add(spawn.SetTarget(this));
        }
        var end = Tweens.Sequence().AppendInterval(t).AppendCallback(() => finished?.Invoke());
        _activeSequences.Add(end.SetTarget(this));
    }

    private void Spawn(Canvas canvas, int i, Vector2 start, Vector2 target)
    {
        if (_tearingDown || FlyMoneyPrefab == null) return;
        var t = TotalDuration;
        var icon = FlyMoneyPrefab();
        icon.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        _flyObjects.Add(icon);
        var rect = icon.GetOrAddComponent<RectTransform>();
        rect.SetAnchor(Vector2.Zero); // canvas units from the bottom-left
        rect.AnchoredPosition = start;
        // Half the icons are mirrored, so the burst does not look stamped.
        icon.Transform.LocalScale = new Vector3(GameRandom.Value < 0.5f ? 1f : -1f, 1f, 1f);
        // The sign is kept for the shrink below; shrinking a mirrored icon to a positive width
        // would flip it over on the way.
        var mirror = icon.Transform.LocalScale.X;

        var child = icon.Transform.ChildCount > 0 ? icon.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>() : null;
        var angle = GameRandom.Range(0f, MathF.PI * 2f);
        // The square root spreads the points evenly over the disc instead of crowding the centre:
        // a draw of 0.25 gives half the radius.
        var p = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * MathF.Sqrt(GameRandom.Value);
        if (child != null) child.AnchoredPosition = p * SpawnRadius;

        // Three timelines of equal length run side by side. At 1.4 s the move waits 0.28 s and
        // travels 1.12 s, the shrink fills the last 0.28 s, and the child drifts out, holds and
        // snaps back to the centre, so the icon lands small and centred.
        var move = Tweens.Sequence().AppendInterval(0.2f * t)
            .Append(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, 0.8f * t).SetEase(Ease.InSine))
            .AppendCallback(() => Arrive(icon));
        var shrink = Tweens.Sequence().AppendInterval(0.8f * t)
            .Append(Tweens.To(() => icon.Transform.LocalScale, v => icon.Transform.LocalScale = v, new Vector3(0.5f * mirror, 0.5f, 0.5f), 0.2f * t)
                .SetEase(Ease.InOutSine));
        _activeSequences.Add(move.SetTarget(this));
        _activeSequences.Add(shrink.SetTarget(this));
        if (child != null)
        {
            var scatter = Tweens.Sequence().AppendInterval(0.15f * t)
                .Append(Tweens.To(() => child.AnchoredPosition, v => child.AnchoredPosition = v, p * 250f, 0.4f * t).SetEase(Ease.InOutSine))
                .AppendInterval(0.4f * t)
                .Append(Tweens.To(() => child.AnchoredPosition, v => child.AnchoredPosition = v, Vector2.Zero, 0.05f * t).SetEase(Ease.InSine));
            _activeSequences.Add(scatter.SetTarget(this));
        }
        ActiveSequencesCount++;
        ElementAppearedAction?.Invoke();
    }

    /// <summary>
    /// The count drops before the actions run, so a handler reads what is still flying. The last
    /// action can fire more than once in a burst if a gap between spawns outlasts a flight.
    /// </summary>
    private void Arrive(SceneObject icon)
    {
        SceneObject.Destroy(icon);
        ActiveSequencesCount--;
        ElementDestroyedAction?.Invoke();
        if (ActiveSequencesCount == 0) AllElementsDestroyed?.Invoke();
    }

    protected internal override void OnDestroy()
    {
        // Set before the sequences are completed, so a spawn callback reached that way makes no
        // new icon.
        _tearingDown = true;
        foreach (var sequence in _activeSequences.ToArray())
            if (sequence.IsActive) sequence.Complete();
        foreach (var icon in _flyObjects)
            if (!icon.IsDestroyed) SceneObject.Destroy(icon);
    }
}
