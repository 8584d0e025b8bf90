using Engine.Scene;

namespace Game.Screens;

/// <summary>
/// The home screen of the gameplay scene: the game's logo over the level being built behind it and the
/// start control, a tap anywhere in the middle of the screen. The level bar above it shows the level.
/// The menu keeps no state of its own: the start handler is attached on show and on each activation
/// and removed on deactivation and close, so a tap raises <see cref="StartClicked"/> once.
/// </summary>
public sealed class MainMenu : BaseScreen
{
    private bool _startHandlerAttached;

    /// <summary>Raised by the start button; the level controller subscribes.</summary>
    public event Action? StartClicked;

    public Engine.UI.Button? StartButton { get; set; }
    public SceneObject? Logo { get; set; }
    /// <summary>Plays the menu in and, on close, out.</summary>
    public Engine.Animation.Animator? ScreenAnimator { get; set; }

    protected internal override void Awake()
    {
        if (ScreenAnimator != null) RegisterScreenAnimator(ScreenAnimator);
    }

    public override UIScreens GetScreenType() => UIScreens.MainMenu;

    public override bool ShouldHideOrvaneBanner() => true;

    public override void Show()
    {
        base.Show();
        SetupButtons();
        // With no timed event to announce, the logo holds the top of the screen.
        Logo?.SetActive(true);
    }

    public override void Activate()
    {
        base.Activate();
        SetupButtons();
    }

    public override void Deactivate()
    {
        CleanupButtons();
        base.Deactivate();
    }

    public override void OnCloseAnimationFinished()
    {
        CleanupButtons();
        base.OnCloseAnimationFinished();
    }

    protected internal override void OnDestroy()
    {
        CleanupButtons();
        base.OnDestroy();
    }

    // Set-up and clean-up stay paired, so the button holds one handler of the menu at a time.
    private void SetupButtons()
    {
        if (_startHandlerAttached || StartButton == null) return;
        StartButton.OnClick.AddListener(OnStartClick);
        _startHandlerAttached = true;
    }

    private void CleanupButtons()
    {
        if (!_startHandlerAttached) return;
        StartButton?.OnClick.RemoveListener(OnStartClick);
        _startHandlerAttached = false;
    }

    public void OnStartClick() => StartClicked?.Invoke();
}
