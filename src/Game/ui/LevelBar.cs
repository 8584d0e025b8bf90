/*
 * Runs the bar shown over a level: it builds its headers, listens to global events and keeps the
 * pause and settings icons in step with the game. Show has to come first, because it creates the
 * headers and floor dots, adds the listeners and then dispatches two label events to fill the
 * counters. After that, events drive the icons, the shields and the energy header, while callers
 * push in the level, floors and progress. Whether the level's start animation was triggered
 * decides if the button pauses or opens the settings. Close and OnDestroy both take the listeners
 * off.
 */
using System.Globalization;
using Analytics;
using Engine.Animation;
using Engine.Scene;
using Game.Boosters;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Screens;

/// <summary>
/// The bar at the top of a level: the level label, one dot per floor lit as floors are cleared, the money,
/// gears and energy headers, the shields counter, and one button that opens the settings before the
/// start fly-in and pauses after it. The back key pauses a running level.
/// </summary>
public sealed class LevelBar : BaseScreen
{
    private static readonly int _changed = Animator.StringToHash("Changed");

    private int _countFloors;
    private int _lastShieldsCount = -1;
    /// <summary>
    /// A progress count that came while the dots were hidden, or -1 when none waits; EnableProgress
    /// applies it and resets it.
    /// </summary>
    private int _delayedProgress = -1;
    private LevelProgress? _progress;
    private bool _bossMessageShown;
    /// <summary>
    /// Only HideShields changes this, so the shields then stay off for the rest of the bar's life,
    /// whatever later events say.
    /// </summary>
    private bool _showShields = true;
    private SceneObject? _gearsHeader;
    private EnergyHeader? _energyObject;
    private bool _listening;

    private readonly Action<StartGameAnimationTriggeredEvent> _onStart;
    // The fly-in raises its own event of the same name; the bar hears both.
    private readonly Action<Game.StartGameAnimations.StartGameAnimationTriggeredEvent> _onFlyIn;
    private readonly Action<ShouldUpdateShieldsLabelEvent> _onShields;
    private readonly Action<BoosterScreenShownEvent> _onBooster;
    private readonly Action<BossMessageShownEvent> _onBossShown;
    private readonly Action<BossMessageHiddenEvent> _onBossHidden;
    private readonly Action<EventStarted> _onEventStarted;
    private readonly Action<EventFinished> _onEventFinished;

    /// <summary>
    /// The handlers are built once and kept, because Cleanup must pass the same delegates that Show
    /// added; a fresh lambda there would match nothing.
    /// </summary>
    public LevelBar()
    {
        _onStart = _ => OnStartGameAnimationTriggered();
        _onFlyIn = _ => OnStartGameAnimationTriggered();
        _onShields = _ => UpdateShieldsLabel();
        _onBooster = _ => SetIcons(pause: false, settings: false);
        _onBossShown = _ =>
        {
            SetIcons(pause: false, settings: false);
            _bossMessageShown = true;
        };
        _onBossHidden = _ =>
        {
            SetIcons(pause: true, settings: false);
            _bossMessageShown = false;
        };
        _onEventStarted = _ => _energyObject?.SceneObject.SetActive(true);
        _onEventFinished = _ => _energyObject?.SceneObject.SetActive(false);
    }

    public Engine.UI.Text? LevelLabel { get; set; }
    public Func<SceneObject>? ProgressPointPrefab { get; set; }
    public Transform? ProgressParent { get; set; }
    public Transform? MoneyParent { get; set; }
    public Transform? GearsParent { get; set; }
    public Engine.UI.Text? ShieldsCounter { get; set; }
    public Animator? ShieldAnimator { get; set; }
    public SceneObject? ShieldGO { get; set; }
    public SceneObject? IconSettings { get; set; }
    public SceneObject? IconPause { get; set; }
    public Engine.UI.Button? PauseButton { get; set; }

    public LevelProgress? ProgressComponent => _progress;
    public int CountFloors => _countFloors;
    public Transform? EnergyTransform => _energyObject?.Transform;
    public SceneObject? GearsHeaderObject => _gearsHeader;

    public override UIScreens GetScreenType() => UIScreens.LevelBar;

    /// <summary>
    /// BaseScreen.Show builds a header per entry, so the choice about gears is settled at that
    /// moment. Energy is made even when no event is running and is only hidden, so that an event
    /// starting later can show it.
    /// </summary>
    public override Dictionary<UIComponents, Transform> GetUsedComponentsDictionary()
    {
        var used = new Dictionary<UIComponents, Transform>();
        if (MoneyParent != null) used[UIComponents.Money] = MoneyParent;
        if (GearsParent != null)
        {
            used[UIComponents.Energy] = GearsParent;
            if (Var.CanShowGearsHeader) used[UIComponents.Gears] = GearsParent;
        }
        return used;
    }

    public override void Show()
    {
        base.Show();
        EnableProgress(false);
        GetUIComponent(UIComponents.Money)?.GetComponent<IngameCoinsHeader>()?.Init();
        _gearsHeader = GetUIComponent(UIComponents.Gears);
        // Energy and gears share one parent; this puts the gears first whichever was created
        // first.
        _gearsHeader?.Transform.SetAsFirstSibling();
        _energyObject = GetUIComponent(UIComponents.Energy)?.GetComponent<EnergyHeader>();
        if (ProgressParent != null && ProgressPointPrefab != null) _progress = new LevelProgress(ProgressParent, ProgressPointPrefab);
        ShieldGO?.SetActive(IsShowShieldsLabel());
        _energyObject?.SceneObject.SetActive(IsEventRunning());
        var level = SceneLinks.LevelController;
        var started = level != null && level.StartLevelAnimationTriggered;
        SetIcons(pause: started, settings: !started);
        LevelLabel?.SceneObject.SetActive(level != null);
        PauseButton?.OnClick.AddPersistentListener(OnPauseButton);
        var dispatcher = GlobalEventDispatcher.Instance;
        dispatcher.AddListener(_onStart);
        dispatcher.AddListener(_onFlyIn);
        dispatcher.AddListener(_onShields);
        dispatcher.AddListener(_onBooster);
        dispatcher.AddListener(_onBossShown);
        dispatcher.AddListener(_onBossHidden);
        dispatcher.AddListener(_onEventStarted);
        dispatcher.AddListener(_onEventFinished);
        _listening = true;
        // Sent only after the listeners are added, so that the bar's own handler fills the shields
        // counter; the energy header hears the next event through its own listener.
        dispatcher.Dispatch(new ShouldUpdateShieldsLabelEvent());
        dispatcher.Dispatch(new ShouldUpdateEnergyLabelEvent());
    }

    // The timed event's model is not part of this screen; its saved id tells whether one runs.
    private static bool IsEventRunning() => Var.RunningEventId != Var.NoEventRunningId;

    public void SetLevel(int level)
    {
        if (LevelLabel != null) LevelLabel.Value = LocalisedString.Get("levelbar_level", level.ToString(CultureInfo.InvariantCulture));
    }

    public void SetEventLevel(int wave, int level)
    {
        if (LevelLabel != null)
            LevelLabel.Value = LocalisedString.Get("event_level_name", wave.ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Call it after Show, which creates the dots; before that only the number is kept.
    /// </summary>
    public void SetFloors(int countFloors)
    {
        _countFloors = countFloors;
        _progress?.Setup(countFloors);
    }

    /// <summary>
    /// Lights the dots if they are shown and otherwise keeps the latest count: 2 and then 3 while
    /// hidden gives 3 once EnableProgress(true) is called.
    /// </summary>
    public void SetProgress(int count)
    {
        if (ProgressParent != null && ProgressParent.SceneObject.ActiveSelf) _progress?.SetProgress(count);
        else _delayedProgress = count;
    }

    public void EnableProgress(bool enabled)
    {
        ProgressParent?.SceneObject.SetActive(enabled);
        if (!enabled || _delayedProgress == -1) return;
        _progress?.SetProgress(_delayedProgress);
        _delayedProgress = -1;
    }

    public void TurnOffEnergyIcon() => _energyObject?.SceneObject.SetActive(false);

    public void TurnOffGearsIcon() => _gearsHeader?.SetActive(false);

    public void EnergyGoIn()
    {
        if (_energyObject == null) return;
        _energyObject.SceneObject.SetActive(true);
        _energyObject.EnergyGoIn();
    }

    /// <summary>
    /// Hides the header once its out animation has ended. Hide detaches itself, so that a later
    /// showing and exit does not run it again, and the local keeps it on the header it was attached
    /// to.
    /// </summary>
    public void EnergyGoOutAfterChanged()
    {
        if (_energyObject == null) return;
        var header = _energyObject;
        void Hide()
        {
            header.OutAnimationFinished -= Hide;
            header.SceneObject.SetActive(false);
        }
        header.EnergyGoOutAfterChanged();
        header.OutAnimationFinished += Hide;
    }

    /// <summary>Where the energy header sits, in canvas units (the UI's world), for flights aimed at it.</summary>
    public System.Numerics.Vector3 GetTargetEnergyPosition()
    {
        var rect = _energyObject?.SceneObject.GetComponent<Engine.UI.RectTransform>();
        if (rect == null) return System.Numerics.Vector3.Zero;
        rect.SceneObject.GetComponentInParent<Engine.UI.Canvas>()?.UpdateLayout();
        var p = rect.CanvasPosition;
        return new System.Numerics.Vector3(p.X, p.Y, 0f);
    }

    public void HideShields()
    {
        _showShields = false;
        ShieldGO?.SetActive(false);
    }

    public void SetSettingsButtonActive(bool active) => IconSettings?.SetActive(active);

    public void AddEnergy() { }

    /// <summary>
    /// During event play the remote setting must allow the shields too; outside it the first two
    /// conditions are enough.
    /// </summary>
    private bool IsShowShieldsLabel()
    {
        if (!_showShields || !Var.ShieldBoosterOfferShown) return false;
        return !Var.IsEventPlayActive || RemoteConfigWrapper.EventShieldsActive;
    }

    /// <summary>
    /// Visibility is checked ahead of the early exit, because it can change while the count does
    /// not, and ahead of the trigger, so that the shield is already shown when its animation
    /// starts.
    /// </summary>
    private void UpdateShieldsLabel()
    {
        ShieldGO?.SetActive(IsShowShieldsLabel());
        var count = Var.ShieldBoosterCount;
        if (count == _lastShieldsCount) return;
        ShieldAnimator?.SetTrigger(_changed);
        _lastShieldsCount = count;
        if (ShieldsCounter != null) ShieldsCounter.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Both start events end here, and the second only sets the same icons again. While a boss
    /// message is up nothing changes; the event that hides it brings the pause icon in.
    /// </summary>
    private void OnStartGameAnimationTriggered()
    {
        if (_bossMessageShown) return;
        SetIcons(pause: true, settings: false);
    }

    private void SetIcons(bool pause, bool settings)
    {
        IconPause?.SetActive(pause);
        IconSettings?.SetActive(settings);
        // With neither icon the button would show as an empty square: it goes with them.
        PauseButton?.SceneObject.SetActive(pause || settings);
    }

    public void OnPauseButton()
    {
        var level = SceneLinks.LevelController;
        if (level != null && level.StartLevelAnimationTriggered)
        {
            PauseGame();
            return;
        }
        LogAnalytics.LogClick("MainMenu", "Settings");
        ScreenManager.InstanceOrNull?.Show(UIScreens.SettingsScreen);
    }

    /// <summary>
    /// Checks the level again because the back key comes here without passing OnPauseButton: before
    /// the start animation, back does nothing.
    /// </summary>
    public void PauseGame()
    {
        var level = SceneLinks.LevelController;
        if (level == null || !level.StartLevelAnimationTriggered) return;
        LogAnalytics.LogClick("Ingame", "Settings");
        level.PauseGame();
        ScreenManager.InstanceOrNull?.Show(UIScreens.PauseScreen);
    }

    /// <summary>
    /// Replaces the closing done by the base class, so the back key does not close the bar even
    /// with CloseOnBack set.
    /// </summary>
    public override void OnBack() => PauseGame();

    /// <summary>
    /// The listeners go first, since the base may play close animations for a while, and game
    /// events should not change a bar that is leaving.
    /// </summary>
    public override void Close()
    {
        Cleanup();
        base.Close();
    }

    /// <summary>
    /// Covers a bar destroyed without Close; after Close the cleanup finds nothing left to do.
    /// </summary>
    protected internal override void OnDestroy()
    {
        Cleanup();
        base.OnDestroy();
    }

    /// <summary>
    /// Mirrors the list in Show: a listener added there needs its removal here, or the dispatcher
    /// would go on holding the bar's handler.
    /// </summary>
    private void Cleanup()
    {
        if (!_listening) return;
        _listening = false;
        var dispatcher = GlobalEventDispatcher.Instance;
        dispatcher.RemoveListener(_onStart);
        dispatcher.RemoveListener(_onFlyIn);
        dispatcher.RemoveListener(_onShields);
        dispatcher.RemoveListener(_onBooster);
        dispatcher.RemoveListener(_onBossShown);
        dispatcher.RemoveListener(_onBossHidden);
        dispatcher.RemoveListener(_onEventStarted);
        dispatcher.RemoveListener(_onEventFinished);
    }
}
