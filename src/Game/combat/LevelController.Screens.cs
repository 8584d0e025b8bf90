using Game.Screens;

namespace Game;

// What the attempt shows around play. The screens open through the screen manager; these are the
// points where the level controller asks for them.
public sealed partial class LevelController
{
    private readonly List<string> _shownScreens = new();
    private int _levelBarProgress;
    private LevelBar? _levelBar;

    /// <summary>The screens the attempt has open, by name, in the order they opened.</summary>
    public IReadOnlyList<string> ShownScreens => _shownScreens;

    /// <summary>The level bar's filled points.</summary>
    public int LevelBarProgress => _levelBarProgress;

    /// <summary>The level bar's number of points: one per floor.</summary>
    public int LevelBarPoints => _levelGenerator?.CountFloors ?? 0;

    private void ShowScreen(string name)
    {
        if (!_shownScreens.Contains(name)) _shownScreens.Add(name);
    }

    private void HideScreen(string name) => _shownScreens.Remove(name);

    private MainMenu? _mainMenu;

    /// <summary>The home menu while it is open.</summary>
    public MainMenu? HomeMenu => _mainMenu;

    private void ShowHomeMenu()
    {
        GlobalSettings.OfferPopupShownOnHomeScreen = GlobalSettings.OfferPopupState.NotClarified;
        ShowScreen("MainMenu");
        _mainMenu = ScreenManager.InstanceOrNull?.Show(UIScreens.MainMenu) as MainMenu;
        if (_mainMenu != null)
        {
            _mainMenu.StartClicked += OnStartClicked;
            _mainMenu.onClose += _ => Engine.Tweening.Tweens.DelayedCall(FirstHomeScreenDelay, () => GlobalSettings.IsFirstHomeScreen = false, ignoreTimeScale: true);
        }
        // The home screen's offer popups come here, at most one, once timed offers run.
        GlobalSettings.OfferPopupShownOnHomeScreen = GlobalSettings.OfferPopupState.NotShown;
    }

    private void CloseHomeMenu()
    {
        HideScreen("MainMenu");
        if (_mainMenu == null) return;
        _mainMenu.StartClicked -= OnStartClicked;
        ScreenManager.InstanceOrNull?.Hide(UIScreens.MainMenu);
        _mainMenu = null;
    }

    private void ShowLevelBar()
    {
        ShowScreen("LevelBar");
        _levelBarProgress = Var.StartFromChunk - 1;
        _levelBar = ScreenManager.InstanceOrNull?.Show(UIScreens.LevelBar) as LevelBar;
        _levelBar?.SetLevel(_currentLevel);
    }

    // The bar's points, one per floor, once the generator knows how many floors the level has.
    private void SetLevelBarFloors()
    {
        if (_levelBar == null || _levelGenerator == null) return;
        _levelBar.SetFloors(_levelGenerator.CountFloors);
        _levelBar.SetProgress(_levelBarProgress);
    }

    private void SetLevelBarProgress(int count)
    {
        _levelBarProgress = count;
        _levelBar?.SetProgress(count);
    }

    private void ShowGameScreen()
    {
        ShowScreen("GameScreen");
        if (_levelBar == null) return;
        _levelBar.EnableProgress(true);
        _levelBar.TurnOffEnergyIcon();
        _levelBar.TurnOffGearsIcon();
    }

    private void HideGameScreen() => HideScreen("GameScreen");

    // Taps that land on an open popup or menu belong to the screen, not to the gun.
    private bool BlocksInput()
    {
        if (_shownScreens.Contains("MainMenu") || _shownScreens.Contains("PauseScreen")) return true;
        var manager = ScreenManager.InstanceOrNull;
        return manager != null && (manager.IsScreenShown(UIScreens.PauseScreen) || manager.IsScreenShown(UIScreens.SettingsScreen));
    }

    private void ShowWinScreen(bool isEvent)
    {
        HideScreen("LevelBar");
        _levelBar?.Close();
        _levelBar = null;
        // The interstitial before the win screen, when the remote switch asks for it; the ad gate always calls back.
        if (RemoteConfigWrapper.InterstitialBeforeWinscreen)
            OrvaneWrapper.ShowInterstitial("ad_interstitial_level_completed", () => OpenWinScreen(isEvent));
        else OpenWinScreen(isEvent);
    }

    private void OpenWinScreen(bool isEvent)
    {
        ShowScreen("LevelCompleteScreen");
        if (ScreenManager.InstanceOrNull?.Show(UIScreens.LevelCompleteScreen) is WinScreen win)
        {
            var gc = _gameController;
            win.Init(_currentLevel - 1, gc?.SimpleEnemiesCount ?? 0, gc?.ArmoredEnemiesCount ?? 0, gc?.BossEnemiesCount ?? 0, gc?.HostagesCount ?? 0,
                isEvent ? null : GetBonusLevel(_currentLevel - 1), isEvent);
            win.ContinueClicked += () => ContinueAfterWin(isEvent);
        }
        WinScreenShown?.Invoke(isEvent);
    }

    private void ShowLoseScreen(bool isEvent)
    {
        HideScreen("LevelBar");
        ShowScreen("GameOverScreen");
        var points = LevelBarPoints;
        if (ScreenManager.InstanceOrNull?.Show(UIScreens.GameOverScreen) is LoseScreen lose)
        {
            lose.SetGameOverInfo(new LoseScreen.GameOverInfo(_currentLevel, _levelBarProgress, points, _gameOverReason, isEvent));
            lose.RestartButtonClicked += Restart;
            lose.SkipButtonVideoSuccess += Skip;
            lose.ReviveButtonVideoSuccess += Revive;
            lose.EventRestartButtonClicked += OnEventRestartClicked;
            lose.ToTheCityButtonClicked += () => Reload(GameplayScene);
        }
        _levelBar?.Close();
        _levelBar = null;
        LoseScreenShown?.Invoke(isEvent);
    }

    /// <summary>Raised when the win screen opens, with the event flag.</summary>
    public event Action<bool>? WinScreenShown;

    /// <summary>Raised when the lose screen opens, with the event flag.</summary>
    public event Action<bool>? LoseScreenShown;
}
