/*
 * Runs the settings popup, its in-play variant and the star-rating prompt. SettingsScreen seals
 * the engine's Awake, OnEnable and OnDisable and forwards them to OnCreated, OnEnabled and
 * OnDisabled, which PauseScreen overrides and extends through base calls. A flipped switch raises
 * StateChanged, whose handler logs it, applies it and stores it in Var, where OnCreated reads it
 * when a screen is next built. In the rating prompt a tap passes from RateStar to
 * RateStarsController, which relights the row and then lets AndroidRateGameScreen unlock its rate
 * button. Listeners go on at enable and come off at disable, so a new hook needs both halves.
 */
using Analytics;
using Engine;
using Engine.Animation;
using Engine.Haptics;
using Engine.Resources;
using Engine.Scene;
using Engine.Tweening;
using OrvaneKit;

namespace Game.Screens;

/// <summary>
/// The settings popup: haptics, sound, music and blood switches that save at once, the version, the
/// privacy-consent and support buttons, and a restore button this platform hides.
/// </summary>
public class SettingsScreen : PopupScreen
{
    public Engine.UI.Button? CloseButton { get; set; }
    public Engine.UI.Button? GdprButton { get; set; }
    public Engine.UI.Button? SupportButton { get; set; }
    public SwitchButton? HapticSwitchButton { get; set; }
    public SwitchButton? SoundsSwitchButton { get; set; }
    public SwitchButton? MusicSwitchButton { get; set; }
    public SwitchButton? BloodSwitchButton { get; set; }
    public Animator? CenterAnimator { get; set; }
    public Engine.UI.Text? VersionTextField { get; set; }
    public Engine.UI.Button? RestorePurchasesButton { get; set; }

    /// <summary>
    /// The four delegates are built once in the constructor, so OnEnabled and OnDisabled add and
    /// remove the same instances without allocating new ones.
    /// </summary>
    private readonly Action<bool> _onHaptic;
    private readonly Action<bool> _onSound;
    private readonly Action<bool> _onMusic;
    private readonly Action<bool> _onBlood;

    public SettingsScreen()
    {
        _onHaptic = OnHapticChanged;
        _onSound = OnSoundChanged;
        _onMusic = OnMusicChanged;
        _onBlood = OnBloodChanged;
    }

    public override UIScreens GetScreenType() => UIScreens.SettingsScreen;

    protected internal sealed override void Awake() => OnCreated();

    protected internal sealed override void OnEnable() => OnEnabled();

    protected internal sealed override void OnDisable() => OnDisabled();

    protected virtual bool GdprActiveOnScreen() => true;

    /// <summary>
    /// An override must call base, or the version text, the saved switch states and the animator
    /// registration are lost. The switches are set here, ahead of the subscriptions in OnEnabled,
    /// so restoring a saved value does not run the change handlers and log a click.
    /// </summary>
    protected virtual void OnCreated()
    {
        var version = OrvaneWrapper.GetAppVersionWithABTest();
        var build = AssetStore.LoadText("build_number");
        if (build != null)
        {
            // Line breaks are stripped because a text asset often ends in one: version "1.2" with
            // "57\r\n" becomes "1.2(57)". Text holding nothing but line breaks adds no brackets.
            var b = build.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
            if (b.Length > 0) version += "(" + b + ")";
        }
        if (VersionTextField != null) VersionTextField.Value = version;
        HapticSwitchButton?.SetState(Var.HapticEnabled);
        SoundsSwitchButton?.SetState(Var.SoundEnabled);
        MusicSwitchButton?.SetState(Var.MusicEnabled);
        BloodSwitchButton?.SetState(Var.BloodEnabled);
        if (CenterAnimator != null) RegisterScreenAnimator(CenterAnimator);
    }

    protected virtual void OnEnabled()
    {
        if (HapticSwitchButton != null) HapticSwitchButton.StateChanged += _onHaptic;
        if (SoundsSwitchButton != null) SoundsSwitchButton.StateChanged += _onSound;
        if (MusicSwitchButton != null) MusicSwitchButton.StateChanged += _onMusic;
        if (BloodSwitchButton != null) BloodSwitchButton.StateChanged += _onBlood;
        CloseButton?.OnClick.AddListener(Close);
        GdprButton?.OnClick.AddListener(Orvane.revokeGdprConsent);
        SupportButton?.OnClick.AddListener(OpenSupportPage);
        // Asked again on each enable. The button needs both a definite true here and the
        // subclass's consent through GdprActiveOnScreen, which PauseScreen refuses.
        var gdpr = Orvane.isGdprApplicable();
        GdprButton?.SceneObject.SetActive(gdpr == true && GdprActiveOnScreen());
        if (RestorePurchasesButton != null)
        {
            RestorePurchasesButton.OnClick.AddListener(() => { });
            RestorePurchasesButton.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The switches lose just this screen's delegates, but the buttons are cleared with
    /// RemoveAllListeners, so a run-time listener that other code put on them goes too.
    /// </summary>
    protected virtual void OnDisabled()
    {
        if (HapticSwitchButton != null) HapticSwitchButton.StateChanged -= _onHaptic;
        if (SoundsSwitchButton != null) SoundsSwitchButton.StateChanged -= _onSound;
        if (MusicSwitchButton != null) MusicSwitchButton.StateChanged -= _onMusic;
        if (BloodSwitchButton != null) BloodSwitchButton.StateChanged -= _onBlood;
        CloseButton?.OnClick.RemoveAllListeners();
        GdprButton?.OnClick.RemoveAllListeners();
        SupportButton?.OnClick.RemoveAllListeners();
        RestorePurchasesButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// The listeners go before the base close begins, so further taps while the popup is closing
    /// neither start a second close nor open the support page.
    /// </summary>
    public override void Close()
    {
        CloseButton?.OnClick.RemoveAllListeners();
        SupportButton?.OnClick.RemoveAllListeners();
        base.Close();
    }

    /// <summary>
    /// Builds names such as "Haptic-OFF". The screen name is fixed, so switches flipped on
    /// PauseScreen are also logged under "SettingsScreen".
    /// </summary>
    private static void LogSwitch(string element, bool on) =>
        LogAnalytics.LogClick("SettingsScreen", element + "-" + (on ? "ON" : "OFF"));

    /// <summary>
    /// The preset is requested before Vibration.Enabled changes, so switching off asks for its
    /// Warning buzz while vibration is still on.
    /// </summary>
    private void OnHapticChanged(bool on)
    {
        LogSwitch("Haptic", on);
        Vibration.Preset(on ? HapticPreset.Success : HapticPreset.Warning);
        Vibration.Enabled = on;
        Var.HapticEnabled = on;
    }

    /// <summary>
    /// ScreenAudio records the flag in SoundsOn and passes it to the audio manager; the music
    /// handler below takes the same route through MusicOn.
    /// </summary>
    private void OnSoundChanged(bool on)
    {
        LogSwitch("Sound", on);
        ScreenAudio.EnableSounds(on);
        Var.SoundEnabled = on;
    }

    private void OnMusicChanged(bool on)
    {
        LogSwitch("Music", on);
        ScreenAudio.EnableMusic(on);
        Var.MusicEnabled = on;
    }

    /// <summary>
    /// The setting is held twice, in Var for OnCreated and in GlobalSettings, so both must be
    /// written together or they disagree.
    /// </summary>
    private void OnBloodChanged(bool on)
    {
        LogSwitch("Blood", on);
        Var.BloodEnabled = on;
        GlobalSettings.BloodEnabled = on;
    }

    /// <summary>
    /// The listener comes back in OnEnabled, so the button answers again once the screen is next
    /// enabled.
    /// </summary>
    private void OpenSupportPage()
    {
        // One visit per opening of the screen.
        SupportButton?.OnClick.RemoveAllListeners();
        Orvane.OpenSupportPage("");
    }

    /// <summary>The result of a purchase restore: no native alerts on this platform.</summary>
    public static void OnRestoreResult(bool success)
    {
        // InstanceOrNull is used because Instance throws where the scene has no manager. Hide does
        // nothing if the wait screen is not open, and ShowAlert has an empty body, so closing that
        // screen is the visible effect of either result.
        ScreenManager.InstanceOrNull?.Hide(UIScreens.PurchaseWaitScreen);
        if (success) NativePopupsManager.ShowAlert(LocalisedString.GetLocalisedString("restore_success_title"), LocalisedString.GetLocalisedString("restore_success_message"));
        else NativePopupsManager.ShowAlert(LocalisedString.GetLocalisedString("restore_fail_title"), LocalisedString.GetLocalisedString("restore_fail_message"));
    }
}

/// <summary>The settings screen during play, with a home button; its close resumes play.</summary>
public sealed class PauseScreen : SettingsScreen
{
    public Engine.UI.Button? HomeButton { get; set; }

    /// <summary>Button animators that must run while play is paused.</summary>
    public List<Animator> ButtonAnimators { get; } = new();

    public override UIScreens GetScreenType() => UIScreens.PauseScreen;

    protected override bool GdprActiveOnScreen() => false;

    /// <summary>
    /// Unscaled time keeps these animators moving when the time scale is zero. A frozen close
    /// animation would not finish, and ResumeGame is called from OnCloseAnimationFinished, so play
    /// would stay paused.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (CenterAnimator != null) CenterAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        foreach (var animator in ButtonAnimators) animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        HomeButton?.OnClick.AddListener(OnHome);
    }

    protected override void OnDisabled()
    {
        HomeButton?.OnClick.RemoveAllListeners();
        base.OnDisabled();
    }

    /// <summary>
    /// This path also ends in OnCloseAnimationFinished, so ResumeGame is called after ExitLevel as
    /// well. Without a level controller both calls are skipped and the screen just closes.
    /// </summary>
    private void OnHome()
    {
        SceneLinks.LevelController?.ExitLevel();
        Close();
    }

    /// <summary>
    /// Play resumes at the end of the close animation, not at the tap, so the level does not run
    /// under a popup that is still leaving.
    /// </summary>
    public override void OnCloseAnimationFinished()
    {
        SceneLinks.LevelController?.ResumeGame();
        base.OnCloseAnimationFinished();
    }
}

/// <summary>The native alert bridge; this platform has no native alerts.</summary>
public static class NativePopupsManager
{
    public static void ShowAlert(string title, string message) { }

    public static void gpcShowAlert(string title, string message) { }
}

/// <summary>One star of the rate screen.</summary>
public sealed class RateStar : Component
{
    public event Action<RateStar>? StarClicked;

    public int Index { get; set; }
    public SceneObject? OnImage { get; set; }
    public SceneObject? OffImage { get; set; }

    private Engine.UI.Button? _button;

    /// <summary>
    /// The button must sit on the star's own object; without one, _button stays null and taps are
    /// ignored, though Click can still be called directly.
    /// </summary>
    protected internal override void Awake() => _button = SceneObject.GetComponent<Engine.UI.Button>();

    protected internal override void OnEnable() => _button?.OnClick.AddListener(Click);

    protected internal override void OnDisable() => _button?.OnClick.RemoveAllListeners();

    public void Click() => StarClicked?.Invoke(this);

    public bool IsOn { get; private set; }

    public void SetOn(bool on)
    {
        IsOn = on;
        OnImage?.SetActive(on);
        OffImage?.SetActive(!on);
    }
}

/// <summary>The row of stars: a tap lights every star up to the tapped one.</summary>
public sealed class RateStarsController : Component
{
    private readonly Action<RateStar> _onStar;

    public RateStarsController() => _onStar = OnStarClicked;

    public event Action? StarClicked;

    public RateStar[] Stars { get; set; } = Array.Empty<RateStar>();

    public int StarsOn { get; private set; }

    /// <summary>
    /// Each enable starts from an unlit row. Stars must be assigned before this runs and kept until
    /// OnDisable, since both loops walk the array to pair the subscriptions.
    /// </summary>
    protected internal override void OnEnable()
    {
        StarsOn = 0;
        foreach (var star in Stars)
        {
            star.SetOn(false);
            star.StarClicked += _onStar;
        }
    }

    protected internal override void OnDisable()
    {
        foreach (var star in Stars) star.StarClicked -= _onStar;
    }

    /// <summary>
    /// Stars are compared by Index, not by their place in the array. With indexes 0 to 4, tapping 2
    /// lights three stars and sets StarsOn to 3; tapping 0 afterwards leaves one lit. StarsOn is
    /// stored before the event, so subscribers read the new count.
    /// </summary>
    private void OnStarClicked(RateStar tapped)
    {
        var on = 0;
        foreach (var star in Stars)
        {
            var lit = star.Index <= tapped.Index;
            star.SetOn(lit);
            if (lit) on++;
        }
        StarsOn = on;
        StarClicked?.Invoke();
    }
}

/// <summary>Asks for a star rating after a won level and sends the player to the store page; its close button comes after a delay.</summary>
public sealed class AndroidRateGameScreen : BaseScreen
{
    private readonly Action _onStar;

    public AndroidRateGameScreen() => _onStar = OnStarClicked;

    public Engine.UI.Button? CloseButton { get; set; }
    public Engine.UI.Button? RateButton { get; set; }
    public RateStarsController? RateStars { get; set; }

    /// <summary>The store page's address; the desktop opens it in the browser.</summary>
    public string StoreAddress { get; set; } = "market://details?id=com.gunship.game";

    public float SecondsUntilShowCloseButton { get; private set; }
    public bool CloseButtonShown { get; private set; }

    public override UIScreens GetScreenType() => UIScreens.AndroidRateGameScreen;

    protected internal override void Start() => Orvane.showCustomRateAppPopup(0);

    /// <summary>
    /// Each enable restarts the countdown from the remote setting and locks the rate button again,
    /// in step with the row of stars, which also resets on enable.
    /// </summary>
    protected internal override void OnEnable()
    {
        SecondsUntilShowCloseButton = RemoteConfigWrapper.SecondsUntilShowCloseButtonRateGameAndroid;
        CloseButtonShown = false;
        CloseButton?.SceneObject.SetActive(false);
        CloseButton?.OnClick.AddListener(Close);
        RateButton?.OnClick.AddListener(Rate);
        if (RateButton != null) RateButton.Interactable = false;
        if (RateStars != null) RateStars.StarClicked += _onStar;
    }

    protected internal override void OnDisable()
    {
        CloseButton?.OnClick.RemoveAllListeners();
        RateButton?.OnClick.RemoveAllListeners();
        if (RateStars != null) RateStars.StarClicked -= _onStar;
    }

    /// <summary>
    /// The countdown uses unscaled time, so a paused game does not hold it up. The frame that
    /// reaches zero still returns: a delay of 1 at 0.5 seconds a frame is spent in two frames and
    /// the button appears on the third. A delay of zero or less shows it on the first update.
    /// </summary>
    protected internal override void Update()
    {
        if (Engine.Input.Input.BackKeyDown) OnBack();
        if (SecondsUntilShowCloseButton > 0f)
        {
            SecondsUntilShowCloseButton -= Engine.Timing.Time.UnscaledDeltaTime;
            return;
        }
        if (CloseButtonShown) return;
        CloseButton?.SceneObject.SetActive(true);
        CloseButtonShown = true;
        CloseOnBack = true;
    }

    /// <summary>
    /// Any star unlocks the button; the count is not checked, so one star leads to the store page
    /// just as five do.
    /// </summary>
    private void OnStarClicked()
    {
        if (RateButton != null) RateButton.Interactable = true;
    }

    /// <summary>
    /// Without a running host no page opens, but the screen still closes half a real second later.
    /// The delayed call is tagged with this screen so that OnDestroy can find it.
    /// </summary>
    private void Rate()
    {
        Engine.Hosting.GameHost.Current?.Platform.OpenUri(StoreAddress);
        Tweens.DelayedCall(0.5f, Close, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>
    /// Cancels a delayed Close still pending from Rate, which would otherwise run on a destroyed
    /// screen, for instance when the player closes it within that half second.
    /// </summary>
    protected internal override void OnDestroy()
    {
        Tweens.Kill(this);
        base.OnDestroy();
    }
}
