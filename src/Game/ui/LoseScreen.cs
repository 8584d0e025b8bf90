/*
 * Shows the failed level and offers restart, revive, skip or, in an event level, a paid restart
 * and a way to the city. Show must come before SetGameOverInfo, because it hides the states and
 * creates the progress dots that the latter fills. The chosen header then plays its animation and
 * signals its end, which brings in the revive or city button and, one delay later, the restart and
 * skip layout. Two flags guard the choices: one marks that a choice was made, the other that a
 * rewarded ad is running. Most choices end in an event for a listener to act on.
 */
using System.Globalization;
using Analytics;
using Engine;
using Engine.Animation;
using Engine.Scene;
using Engine.Tweening;
using Game.Meta;

namespace Game.Screens;

/// <summary>
/// The level-failed screen: the level in an animated header, the floor dots of the lost level, a money
/// header, then restart (through the level-failed interstitial), revive and skip for rewarded ads, or
/// in an event level restart for energy and a way back to the city. It never reloads the level itself:
/// it raises events for the level controller. The first choice decides; later taps are ignored.
/// </summary>
public sealed class LoseScreen : BaseScreen
{
    public const string RevivePlace = "ad_rewarded_revive";
    public const string SkipPlace = "ad_rewarded_skiplevel";
    public const string FailedInterstitial = "ad_interstitial_level_failed";

    /// <summary>
    /// Gathered while the buttons are set up and logged together at the end of the layout step.
    /// </summary>
    private readonly List<string> _adsSlots = new();
    /// <summary>
    /// Kept in fields so that Close removes the same delegates that were added.
    /// </summary>
    private readonly Action<bool> _onSkipWatched;
    private readonly Action<bool> _onReviveWatched;
    /// <summary>
    /// What a revive will hand over, settled when the revive button is set up and not when the
    /// video ends. Null means no extra booster.
    /// </summary>
    private BoosterType? _reviveBooster;
    private Tween? _currentTween;
    private GameOverInfo _gameOverInfo;
    private LevelProgress? _progress;
    private bool _decided;
    /// <summary>
    /// True from the start of a rewarded ad until its result arrives; meanwhile Decide refuses each
    /// choice.
    /// </summary>
    private bool _adRunning;

    /// <summary>
    /// The delegates are bound here because a field initialiser cannot refer to instance methods.
    /// </summary>
    public LoseScreen()
    {
        _onSkipWatched = OnSkipButtonVideoWatched;
        _onReviveWatched = OnReviveButtonVideoWatched;
    }

    /// <summary>
    /// ProgressPoints sets up the row of dots, and Progress is how far along that row the player
    /// got.
    /// </summary>
    public readonly record struct GameOverInfo(int Level, int Progress, int ProgressPoints, GameOverReason Reason, bool IsEvent);

    public SceneObject? NormalState { get; set; }
    public SceneObject? HostageState { get; set; }
    /// <summary>Element 0 belongs to the layout with skip, element 1 to the layout without.</summary>
    public Engine.UI.Button[] RestartButtons { get; set; } = Array.Empty<Engine.UI.Button>();
    public Engine.UI.Text[] RestartButtonTexts { get; set; } = Array.Empty<Engine.UI.Text>();
    public SimpleRewardedButtonHandler? SkipButton { get; set; }
    public SimpleRewardedButtonHandler? ReviveButton { get; set; }
    public Engine.UI.Button? ToTheCityButton { get; set; }
    public SceneObject? StateWithSkip { get; set; }
    public SceneObject? StateWithoutSkip { get; set; }
    public float DelayBetweenElements { get; set; } = 0.3f;
    public Transform? ProgressParent { get; set; }
    public Func<SceneObject>? ProgressPointPrefab { get; set; }
    public IngameCoinsHeader? IngameCoinsHeader { get; set; }
    public SceneObject? RoundArrowIcon { get; set; }
    public SceneObject? EnergyIcon { get; set; }
    public Engine.UI.Text? EnergyCountText { get; set; }
    public Transform? EnergyParent { get; set; }

    public event Action? EventRestartButtonClicked;
    public event Action? RestartButtonClicked;
    public event Action? SkipButtonVideoSuccess;
    public event Action<BoosterType?>? ReviveButtonVideoSuccess;
    public event Action? ToTheCityButtonClicked;

    public IReadOnlyList<string> AdsSlots => _adsSlots;
    public LevelProgress? Progress => _progress;
    public GameOverInfo Info => _gameOverInfo;
    /// <summary>True once a choice has been made; the screen then takes no more.</summary>
    public bool Decided => _decided;

    public override UIScreens GetScreenType() => UIScreens.GameOverScreen;

    public override bool ShouldHideOrvaneBanner() => true;

    public override void Show()
    {
        base.Show();
        NormalState?.SetActive(false);
        HostageState?.SetActive(false);
        ReviveButton?.SceneObject.SetActive(false);
        StateWithoutSkip?.SetActive(false);
        StateWithSkip?.SetActive(false);
        // Without both a parent and a prefab there are no dots, and the later progress calls do
        // nothing.
        if (ProgressParent != null && ProgressPointPrefab != null) _progress = new LevelProgress(ProgressParent, ProgressPointPrefab);
        IngameCoinsHeader?.Init();
    }

    /// <summary>
    /// Picks the hostage or the normal state, then waits for that state's header before showing
    /// buttons. A state without a header shows them at once.
    /// </summary>
    public void SetGameOverInfo(GameOverInfo info)
    {
        _gameOverInfo = info;
        if (info.IsEvent && EnergyParent != null) AddUIComponent(UIComponents.Energy, EnergyParent);
        var hostage = info.Reason == GameOverReason.HostageDown;
        HostageState?.SetActive(hostage);
        NormalState?.SetActive(!hostage);
        var header = (hostage ? HostageState : NormalState)?.GetComponent<BaseLoseScreenHeader>();
        if (header != null)
        {
            header.Init(info.IsEvent);
            // Subscribing right after Init is in time, since the header raises its signal from a
            // later Update.
            header.HeaderInFinished += ShowButtons;
        }
        else ShowButtons();
        _progress?.Setup(info.ProgressPoints);
        _progress?.SetProgressNoAnimations(info.Progress);
    }

    /// <summary>
    /// Shows the city button in event levels only, and revive only in a normal level where restart
    /// does not already act as a revive. The rest of the layout follows after DelayBetweenElements
    /// seconds.
    /// </summary>
    private void ShowButtons()
    {
        var isEvent = _gameOverInfo.IsEvent;
        var restartAsRevive = RemoteConfigWrapper.RestartWorksAsRevive;
        ToTheCityButton?.SceneObject.SetActive(isEvent);
        ReviveButton?.SceneObject.SetActive(!isEvent && !restartAsRevive);
        if (isEvent || restartAsRevive) ToTheCityButton?.OnClick.AddListener(OnToTheCityButton);
        else SetupReviveButton();
        _currentTween = Tweens.DelayedCall(DelayBetweenElements, LayoutStep, ignoreTimeScale: true).SetTarget(this);
    }

    private void SetupReviveButton()
    {
        if (ReviveButton == null) return;
        ReviveButton.SceneObject.SetActive(true);
        // A shield is given only if there is room for one: with a maximum of 3, a player holding 2
        // gets a shield and a player holding 3 gets none.
        _reviveBooster = Var.ShieldBoosterCount < RemoteConfigWrapper.ShieldBoosterMaxCount ? BoosterType.Shield : null;
        ReviveButton.Init(RevivePlace);
        ReviveButton.VideoWatched += _onReviveWatched;
        Guard(ReviveButton);
        if (ReviveButton.Button != null) ReviveButton.Button.Interactable = true;
        _adsSlots.Add(RevivePlace);
    }

    private void LayoutStep()
    {
        var isEvent = _gameOverInfo.IsEvent;
        // The comparison is strict: with a setting of 2, the skip layout first appears at a count
        // of 3. Level 1 and event levels do not offer it.
        var skip = Var.GetGameoversInARowCount() > RemoteConfigWrapper.GamoversBeforeSkipButton && Var.CurrentLevel != 1 && !isEvent;
        if (!skip)
        {
            StateWithoutSkip?.SetActive(true);
            StateWithSkip?.SetActive(false);
            EnergyIcon?.SetActive(isEvent);
            if (EnergyCountText != null) EnergyCountText.Value = RemoteConfigWrapper.EventLevelEnergyCost.ToString(CultureInfo.InvariantCulture);
            RoundArrowIcon?.SetActive(!isEvent);
            // Element 1 is the restart button of the layout without skip; a shorter array simply
            // means no reveal animation.
            AnimateIn(RestartButtons.Length > 1 ? RestartButtons[1] : null);
        }
        else SetupSkipState();

        // The buttons of both layouts are wired, whichever one is visible.
        foreach (var button in RestartButtons)
        {
            if (isEvent) button.OnClick.AddListener(OnEventRestartButtonClicked);
            else button.OnClick.AddListener(OnRestartButtonClicked);
        }
        // An event level always reads "restart"; a normal level reads "revive" when the remote
        // switch makes restart work as one.
        var label = LocalisedString.GetLocalisedString(isEvent || !RemoteConfigWrapper.RestartWorksAsRevive ? "losescreen_restart" : "losescreen_revive");
        foreach (var text in RestartButtonTexts) text.Value = label;
        // Logged last, so the list already holds the revive and skip slots that were set up.
        LogAnalytics.SlotOnScreen(_adsSlots);
    }

    private void SetupSkipState()
    {
        StateWithSkip?.SetActive(true);
        StateWithoutSkip?.SetActive(false);
        if (SkipButton != null)
        {
            SkipButton.Init(SkipPlace);
            SkipButton.VideoWatched += _onSkipWatched;
            Guard(SkipButton);
            // Hidden at first, so that restart comes in before it; the delayed call below shows
            // skip one delay later.
            SkipButton.SceneObject.SetActive(false);
        }
        AnimateIn(RestartButtons.Length > 0 ? RestartButtons[0] : null);
        _currentTween = Tweens.DelayedCall(DelayBetweenElements, () =>
        {
            if (SkipButton == null) return;
            SkipButton.SceneObject.SetActive(true);
            RevealIn(SkipButton.Animator);
        }, ignoreTimeScale: true).SetTarget(this);
        _adsSlots.Add(SkipPlace);
    }

    // A rewarded button may start its ad only while nothing is decided and no other ad runs.
    private void Guard(SimpleRewardedButtonHandler handler)
    {
        // Evaluated at the time of asking, so it reflects the flags as they are then and not as
        // they were during setup.
        handler.TapAllowed = () => !_decided && !_adRunning && !IsClosing;
        handler.AdStarted -= OnAdStarted;
        handler.AdStarted += OnAdStarted;
    }

    /// <summary>
    /// Each rewarded button's result handler clears this again, whether or not the video was
    /// watched to the end.
    /// </summary>
    private void OnAdStarted() => _adRunning = true;

    private static void AnimateIn(Engine.UI.Button? button) => RevealIn(button?.SceneObject.GetComponent<Animator>());

    public void OnRestartButtonClicked()
    {
        if (!Decide()) return;
        LogAnalytics.LogRestart(_gameOverInfo.Reason);
        // The event is raised from the interstitial's callback. The subscribers are looked up at
        // that moment, so none are called if Close has cleared them by then.
        OrvaneWrapper.ShowInterstitial(FailedInterstitial, () => RestartButtonClicked?.Invoke());
    }

    public void OnEventRestartButtonClicked()
    {
        // The conditions are checked here without deciding, because a player short of energy must
        // keep all the choices after the no-energy popup.
        if (_decided || _adRunning || IsClosing) return;
        var cost = RemoteConfigWrapper.EventLevelEnergyCost;
        // Having exactly the cost is enough: with a cost of 5, a count of 5 passes and leaves 0.
        if (EnergyAgent.GetRealEnergyCount() >= cost)
        {
            Decide();
            LogAnalytics.LogRestart(_gameOverInfo.Reason);
            EnergyAgent.ChangeRealEnergyCount(-cost, EnergyAgent.EnergyChangeSource.RestartLevel, "", silent: false);
            Var.IsEventPlayActive = true;
            // Saved before the next line overwrites the current world; swapping the two would lose
            // the world to go back to.
            Var.PrevEventWorld = Var.CurrentWorld;
            Var.CurrentWorld = "NightCity";
            Var.StartFromChunk = 1;
            EventRestartButtonClicked?.Invoke();
            // Unlike the normal restart, this path loads the gameplay scene itself once the
            // interstitial calls back.
            OrvaneWrapper.ShowInterstitial(FailedInterstitial, () => SceneLoader.Load("GameplayScene", 0.4f, null));
            return;
        }
        var manager = ScreenManager.InstanceOrNull;
        if (manager == null) return;
        // The open screens, this one included, are set aside for the popup and restored when it
        // closes. If the popup cannot be shown they are restored at once, or the player would be
        // left without a screen.
        manager.PushAllScreensToStack();
        var noEnergy = manager.Show(UIScreens.EventNoEnergy);
        if (noEnergy != null) noEnergy.onClose += _ => ScreenManager.InstanceOrNull?.PopScreensStack();
        else manager.PopScreensStack();
    }

    public void OnSkipButtonVideoWatched(bool success)
    {
        // Must come before Decide, which refuses while an ad is marked as running. It is cleared
        // on failure too, so the player can choose again.
        _adRunning = false;
        if (!success || !Decide()) return;
        SkipButtonVideoSuccess?.Invoke();
    }

    public void OnReviveButtonVideoWatched(bool success)
    {
        // Cleared first for the same reason as in the skip handler.
        _adRunning = false;
        if (!success || !Decide()) return;
        LogAnalytics.LogRevive(_gameOverInfo.Reason);
        // Passes on the booster chosen at setup; null tells the listener to revive without one.
        ReviveButtonVideoSuccess?.Invoke(_reviveBooster);
    }

    public void OnToTheCityButton()
    {
        if (!Decide()) return;
        ToTheCityButtonClicked?.Invoke();
    }

    public override void OnBack() => OnRestartButtonClicked();

    // The first choice wins; after it every button goes still.
    private bool Decide()
    {
        // Returns false without changing anything, so callers must stop there and neither log nor
        // raise their event.
        if (_decided || _adRunning || IsClosing) return false;
        _decided = true;
        // Turns off the buttons of both layouts, so the refusal is visible as well as enforced by
        // the flag.
        foreach (var button in RestartButtons) button.Interactable = false;
        if (SkipButton?.Button != null) SkipButton.Button.Interactable = false;
        if (ReviveButton?.Button != null) ReviveButton.Button.Interactable = false;
        if (ToTheCityButton != null) ToTheCityButton.Interactable = false;
        return true;
    }

    public override void Close()
    {
        foreach (var button in RestartButtons) button.OnClick.RemoveAllListeners();
        // Stops the latest delayed step, so buttons do not appear on a closing screen.
        _currentTween?.Kill();
        if (SkipButton != null) SkipButton.VideoWatched -= _onSkipWatched;
        if (ReviveButton != null) ReviveButton.VideoWatched -= _onReviveWatched;
        // Drops the subscribers, so a late interstitial callback finds nobody to call.
        RestartButtonClicked = null;
        base.Close();
    }

    protected internal override void OnDestroy()
    {
        // Stops delayed calls still tied to this screen as their target.
        Tweens.Kill(this);
        base.OnDestroy();
    }
}

/// <summary>The lose screen's animated header: the level label, then a signal once its in-animation reaches its idle state.</summary>
public class BaseLoseScreenHeader : Component
{
    /// <summary>
    /// Armed by Init and cleared when the signal is raised, giving one signal for each Init.
    /// </summary>
    private bool _waiting;

    public event Action? HeaderInFinished;

    public Engine.UI.Text? LevelLabel { get; set; }
    public SceneObject? Shadow { get; set; }
    public Animator? Animator { get; set; }

    /// <summary>
    /// An animator assigned beforehand is kept; otherwise the one on the same object is used, if
    /// there is one.
    /// </summary>
    protected internal override void Awake() => Animator ??= SceneObject.GetComponent<Animator>();

    public virtual void Init(bool isEvent)
    {
        if (LevelLabel != null)
        {
            if (isEvent)
            {
                // The event level counts from 1, so it is made zero-based before being split into
                // wave and place. With 5 levels to a wave, event level 7 gives 6, hence wave 2,
                // level 2; event level 5 gives 4, hence wave 1, level 5.
                var l = Var.NightCityEventLevel - 1;
                LevelLabel.Value = LocalisedString.Get("event_level_name", (l / Var.EventLevelsOnWave + 1).ToString(CultureInfo.InvariantCulture),
                    (l % Var.EventLevelsOnWave + 1).ToString(CultureInfo.InvariantCulture));
            }
            else LevelLabel.Value = LocalisedString.Get("levelbar_level", Var.CurrentLevel.ToString(CultureInfo.InvariantCulture));
        }
        Shadow?.SetActive(true);
        _waiting = true;
    }

    /// <summary>
    /// The animator state that marks the end of the entrance. An override must name a state its
    /// animator reaches, or the buttons never appear.
    /// </summary>
    public virtual string GetStateToWait() => "PopUpIdle";

    protected internal override void Update()
    {
        if (!_waiting) return;
        // Without an animator there is nothing to wait for.
        if (Animator != null && !Animator.IsInState(GetStateToWait())) return;
        // Cleared before the event, so a handler that calls Init again arms a new wait that is not
        // wiped out afterwards.
        _waiting = false;
        HeaderInFinished?.Invoke();
    }
}

/// <summary>The header shown when a hostage died.</summary>
public sealed class LoseScreenHostageHeader : BaseLoseScreenHeader
{
    public SceneObject? ShadowHostage { get; set; }

    public override void Init(bool isEvent)
    {
        base.Init(isEvent);
        // The base Init has just switched the ordinary shadow on, so the swap to the hostage
        // shadow must come after it.
        Shadow?.SetActive(false);
        ShadowHostage?.SetActive(true);
    }

    public override string GetStateToWait() => "HostageFailedIdle";
}
