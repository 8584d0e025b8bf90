using Engine;
using Engine.Hosting;
using Engine.Scene;
using Engine.Timing;
using Game.Ragdoll;

namespace Game.Autoplay;

/// <summary>
/// Plays a range of levels back to back with the autoplayer and keeps each level's figures. It watches
/// the level controller's screens the way a person reads them; the player itself only taps. A level lost
/// twice in a row, or with no kill and no chunk cleared for a minute of game time, is left for the next.
/// </summary>
public sealed class AutoplayRunner : IDisposable
{
    public const float SoftlockGameSeconds = 60f;
    public const int LossesInARowToGiveUp = 2;

    // How long an end screen may stand without a button the player can press before the run moves on itself.
    public const float EndScreenPatience = 20f;

    private readonly AutoplayLevels _levels;
    private readonly Autoplayer _player = new();
    private LevelController? _controller;
    private int _level = -1;
    private int _attempts;
    private int _lossesInARow;
    private double _levelSeconds;
    private int _shots;
    private int _hits;
    private readonly List<Hostage> _levelHostages = new();
    private string _world = "";
    private string _mode = "";
    private string _type = "";
    private Outcome _outcome;
    private float _sinceProgress;
    private float _sinceEnd;
    private int _liveEnemies = -1;
    private int _activeChunk = -1;
    private bool _levelRecorded;

    private enum Outcome { Playing, Won, Lost, GiveUp }

    public AutoplayRunner(AutoplayLevels levels, Action<string>? print = null)
    {
        _levels = levels;
        Print = print ?? (_ => { });
        _player.WantedButtons = WantedButtons;
        _player.InPlay = () => _controller is { IsGameStarted: true } && _outcome == Outcome.Playing;
        Engine.Input.Input.Source = _player;
        Var.CurrentLevel = levels.First;
        GameHost.FrameEnded += OnFrameEnded;
    }

    public Action<string> Print { get; }

    public AutoplayReport Report { get; } = new();

    public Autoplayer Player => _player;

    public bool Finished { get; private set; }

    public void Dispose()
    {
        GameHost.FrameEnded -= OnFrameEnded;
        if (ReferenceEquals(Engine.Input.Input.Source, _player)) Engine.Input.Input.Source = null;
    }

    // Asked for every frame the screens are up: the lists are made once.
    private static readonly string[] _afterWin = ["Continue", "Next", "Claim", "NoThanks", "Close"];
    private static readonly string[] _afterLoss = ["Restart", "Retry"];
    private static readonly string[] _skipOrRestart = ["Skip", "Restart"];
    private static readonly string[] _closeAd = ["CloseButton"];
    private static readonly string[] _shieldVideo = ["GetCountButton"];
    private static readonly string[] _declineOffer = ["Continue", "NoThanks"];
    private static readonly string[] _play = ["Play", "Start", "Tap"];

    private IReadOnlyList<string> WantedButtons()
    {
        if (_controller == null) return Array.Empty<string>();
        return _outcome switch
        {
            // After the win screen may come the rate prompt, which a player closes.
            Outcome.Won => _afterWin,
            Outcome.Lost => _afterLoss,
            // Given up: the skip once the lose screen offers it; until then a restart brings it nearer.
            Outcome.GiveUp => SkipCanCome() ? _skipOrRestart : Array.Empty<string>(),
            // Before a level: an ad being watched is closed once it is over; a shield is taken for a video when one is
            // ready, as a careful player would; a lent gun or a bonus level is declined.
            _ when !_controller.IsGameStarted && AdOnScreen(out var over) => over ? _closeAd : Array.Empty<string>(),
            _ when !_controller.IsGameStarted && LevelStartPopupOpen() => ShieldVideoReady() ? _shieldVideo : _declineOffer,
            // A person taps to play once the level behind the menu stands; a tap before that is ignored.
            _ when !_controller.IsGameStarted && _controller.IsWaitingForStartClick && _controller.ShownScreens.Contains("MainMenu") => _play,
            _ => Array.Empty<string>(),
        };
    }

    private static bool LevelStartPopupOpen() =>
        Game.Screens.ScreenManager.InstanceOrNull is { } screens
        && (screens.IsScreenShown(Game.Screens.UIScreens.BuyBoosterScreen) || screens.IsScreenShown(Game.Screens.UIScreens.BonusLevelScreen));

    // The shield offer's video button shows its watch look (not its loading look) when a video can be played.
    private static bool ShieldVideoReady() =>
        Game.Screens.ScreenManager.InstanceOrNull?.TryGetScreen(Game.Screens.UIScreens.BuyBoosterScreen) is Game.Screens.BuyBoosterScreen
        {
            Booster.Type: BoosterType.Shield, AdsWithNumbersButton.WatchAdObject.ActiveInHierarchy: true,
        };

    // The kit's full-screen ad, and whether its countdown shows it is over. Without its overlay (headless) the
    // ad still covers the game until it ends by itself.
    private static bool AdOnScreen(out bool over)
    {
        over = false;
        if (OrvaneKit.ZQManager.Instance.Bridge.Native is OrvaneKit.Native.LocalNativeSide { ShowingAd: not null, AdsWaitForClose: false }) return true;
        var canvases = Engine.UI.UiSystem.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.SceneObject.Name != "KitOverlays") continue;
            var ad = canvas.Transform.Find("Ad");
            if (ad == null || !ad.SceneObject.ActiveInHierarchy) continue;
            over = ad.Find("Card/Countdown")?.SceneObject.GetComponent<Engine.UI.Text>()?.Value == "✓";
            return true;
        }
        return false;
    }

    private void OnFrameEnded()
    {
        if (Finished) return;
        var controller = SceneLinks.LevelController;
        if (controller == null || controller.IsDestroyed) return;
        if (!ReferenceEquals(controller, _controller)) BeginScene(controller);
        if (Finished) return;

        var dt = Time.UnscaledDeltaTime;
        _levelSeconds += dt;
        if (_outcome != Outcome.Playing)
        {
            _sinceEnd += dt;
            if (_outcome == Outcome.GiveUp && !SkipCanCome()) LeaveLevel();
            else if (_sinceEnd > EndScreenPatience) NoWayOn(controller);
            return;
        }
        if (!controller.IsGameStarted)
        {
            _sinceEnd += dt;
            if (_sinceEnd > EndScreenPatience) NoWayOn(controller);
            return;
        }
        WatchProgress(controller, dt);
    }

    private void BeginScene(LevelController controller)
    {
        if (_controller != null)
        {
            _controller.WinScreenShown -= OnWin;
            _controller.LoseScreenShown -= OnLoss;
            _controller.GameStarted -= OnGameStarted;
        }
        _controller = controller;
        controller.WinScreenShown += OnWin;
        controller.LoseScreenShown += OnLoss;
        controller.GameStarted += OnGameStarted;

        var level = Var.CurrentLevel;
        if (level != _level)
        {
            if (_level >= 0 && !_levelRecorded) Record(AutoplayLevelResult.Lost);
            if (level > _levels.Last || level < _levels.First)
            {
                Finish();
                return;
            }
            _level = level;
            _attempts = 0;
            _lossesInARow = 0;
            _levelSeconds = 0;
            _shots = _hits = 0;
            _levelRecorded = false;
        }
        _attempts++;
        _outcome = Outcome.Playing;
        _sinceEnd = 0f;
        _sinceProgress = 0f;
        _liveEnemies = -1;
        _activeChunk = -1;
        _player.ResetCounts();
    }

    private void OnGameStarted()
    {
        var scene = SceneManager.ActiveScene;
        _levelHostages.Clear();
        _levelHostages.AddRange(scene.FindComponents<Hostage>());
        var world = GlobalSettings.GetCurrentWorld();
        _world = world?.Id ?? "";
        _mode = (world?.GameMode ?? GameMode.AroundTower).ToString();
        _type = _controller?.GetLevelType(_level).ToString() ?? "";
    }

    private int _watchFrame;

    private void WatchProgress(LevelController controller, float dt)
    {
        _sinceProgress += dt;
        // A look every few frames is enough to tell a stuck level from a slow one.
        if (++_watchFrame % 10 != 0) return;
        var scene = SceneManager.ActiveScene;
        var live = 0;
        foreach (var e in scene.FindComponents<Enemy>()) if (e.IsAlive) live++;
        var chunk = controller.GameController?.FirstActivePatternIndex() ?? -1;
        if (live != _liveEnemies || chunk != _activeChunk)
        {
            _liveEnemies = live;
            _activeChunk = chunk;
            _sinceProgress = 0f;
            return;
        }
        if (_sinceProgress < SoftlockGameSeconds) return;
        Collect();
        Record(AutoplayLevelResult.Softlock);
        _outcome = Outcome.GiveUp;
        LeaveLevel();
    }

    private void OnWin(bool isEvent)
    {
        Collect();
        _outcome = Outcome.Won;
        _player.ResetCounts();
        _sinceEnd = 0f;
        Record(AutoplayLevelResult.Won);
    }

    private void OnLoss(bool isEvent)
    {
        Collect();
        _lossesInARow++;
        _sinceEnd = 0f;
        if (_lossesInARow >= LossesInARowToGiveUp)
        {
            Record(AutoplayLevelResult.Lost);
            _outcome = Outcome.GiveUp;
        }
        else _outcome = Outcome.Lost;
    }

    private void Collect()
    {
        _shots += _player.Shots;
        _hits += _player.Hits;
        _player.ResetCounts();
    }

    private void Record(string result)
    {
        if (_levelRecorded) return;
        _levelRecorded = true;
        // Hostages of chunks already flown past are gone with their chunk; only a dead one was not spared.
        var killed = _levelHostages.Count(h => !h.IsDestroyed && !h.IsAlive);
        var r = new AutoplayLevelResult(_level, _world, _mode, _type, result, Math.Max(1, _attempts), Math.Round(_levelSeconds, 2),
            _shots, _hits, _levelHostages.Count, _levelHostages.Count - killed);
        Report.Add(r);
        Print(r.Line());
        if (result == AutoplayLevelResult.Won && _level >= _levels.Last) Finish();
    }

    // The lose screen offers its skip after enough losses in a row, never on the first level.
    private bool SkipCanCome() => _level != 1;

    // A screen stood with no button the player can press: a fault of the game the run reports, then leaves.
    private void NoWayOn(LevelController controller)
    {
        var screens = controller.ShownScreens;
        var screen = screens.Count > 0 ? screens[^1] : "no screen";
        Report.AddStuckScreen(_level, screen);
        Print($"level {_level}: {screen} offered no button to go on for {EndScreenPatience:F0} s");
        LeaveLevel();
    }

    // The run's own step when no screen offers a way on: the next level, or the same one again after a first loss.
    private void LeaveLevel()
    {
        if (_outcome == Outcome.Lost)
        {
            _outcome = Outcome.Playing;
            SceneManager.LoadScene(LevelController.GameplayScene);
            return;
        }
        if (_level >= _levels.Last)
        {
            Finish();
            return;
        }
        if (Var.CurrentLevel <= _level) Var.CurrentLevel = _level + 1;
        _outcome = Outcome.Playing;
        SceneManager.LoadScene(LevelController.GameplayScene);
    }

    private void Finish()
    {
        Finished = true;
        Engine.Input.Input.Source = null;
    }
}
