using Engine;
using Engine.Scene;
using Game;
using Game.Screens;

namespace Desktop;

/// <summary>
/// The level view's screens: the UI root, the level bar fed from the level being built, and the screen
/// asked for with --screen opened over the level once it stands.
/// </summary>
internal sealed class LevelUi : Component
{
    /// <summary>Whether a player sits at the window (no frame limit): the kit's prompts and ads then wait for a click.</summary>
    public static bool Interactive { get; set; }

    /// <summary>The screen to open over the level, by its id name; none when not asked.</summary>
    public static UIScreens? RequestedScreen { get; set; }

    /// <summary>
    /// The kit's overlays, on the scene that outlives loads, before the first frame: the consent prompt
    /// comes while the loading screen is up. Without a player at the window they only show.
    /// </summary>
    public static void InstallKitOverlays()
    {
        var overlays = KitOverlays.Install(SceneManager.PersistentScene);
        if (overlays != null && !Interactive) overlays.AnswerPromptsAtOnce();
    }

    /// <summary>Takes the --screen option; an unknown name is refused with the names that exist.</summary>
    public static bool TryRequest(string? name, bool interactive)
    {
        Interactive = interactive;
        if (string.IsNullOrEmpty(name)) return true;
        if (Enum.TryParse<UIScreens>(name, ignoreCase: false, out var id) && Enum.IsDefined(id) && !int.TryParse(name, out _))
        {
            RequestedScreen = id;
            return true;
        }
        Console.Error.WriteLine($"Unknown --screen '{name}': expected a screen name such as GameOverScreen, PauseScreen, SettingsScreen or AndroidRateGameScreen");
        return false;
    }

    private LevelRuntime? _runtime;
    private LevelBar? _bar;
    private bool _built;
    private bool _progressShown;
    private bool _requestedOpened;
    private int _finished = -1;

    public static LevelUi Attach(Scene scene, LevelRuntime runtime)
    {
        var manager = UiRoot.Create(scene);
        var ui = manager.SceneObject.AddComponent<LevelUi>();
        ui._runtime = runtime;
        runtime.Built += ui.OnBuilt;
        ui._bar = manager.Show(UIScreens.LevelBar) as LevelBar;
        ui._bar?.SetLevel(Var.CurrentLevel);
        return ui;
    }

    private void OnBuilt()
    {
        _built = true;
        var floors = _runtime?.Generator?.Patterns.Count ?? 0;
        _bar?.SetFloors(floors);
        _bar?.SetProgress(Math.Max(0, Var.StartFromChunk - 1));
    }

    protected override void Update()
    {
        if (_runtime == null) return;
        if (!_progressShown && _runtime.FlyInStarted)
        {
            _progressShown = true;
            _bar?.EnableProgress(true);
        }
        LightFinishedFloors();
        if (_built && !_requestedOpened && RequestedScreen is { } id)
        {
            _requestedOpened = true;
            Open(id);
        }
    }

    // A dot per floor cleared, as the floors finish (with --auto-clear they finish by themselves).
    private void LightFinishedFloors()
    {
        var patterns = _runtime?.Generator?.Patterns;
        if (!_built || patterns == null) return;
        var finished = 0;
        for (var i = 0; i < patterns.Count; i++)
            if (patterns[i].IsFinished) finished++;
        if (finished == _finished) return;
        _finished = finished;
        _bar?.SetProgress(finished);
    }

    private void Open(UIScreens id)
    {
        var manager = ScreenManager.InstanceOrNull;
        if (manager == null) return;
        if (id == UIScreens.PauseScreen) SceneLinks.LevelController?.PauseGame();
        var screen = manager.Show(id);
        if (screen is LoseScreen lose)
        {
            var progress = _bar?.ProgressComponent;
            lose.SetGameOverInfo(new LoseScreen.GameOverInfo(Var.CurrentLevel, progress?.Progress ?? 0, progress?.ProgressPoints ?? 0,
                GameOverReason.PlayerKilled, false));
            // As after a lost level: the bar goes, so the back key restarts rather than pauses.
            _bar?.Close();
            _bar = null;
        }
        if (screen == null) Log.Error($"The screen {id} could not be opened over the level");
    }
}
