/*
 * Plays complete levels frame by frame and checks what each way of starting and ending a level
 * leaves in the global Var and GlobalSettings state. StartLevel sets the level number and start
 * mode, loads the scene and hands back its LevelController; a test then drives play with
 * PlayToTheEnd, Click or ClickButton. When a level ends in a reload, RunUntilReloaded takes the
 * old controller and returns the one that replaced it, whose StartPath tells which route was
 * taken. Saved values pass from one controller to the next only through the statics, so they must
 * be set before the load that reads them.
 */
using System.Numerics;
using Engine.Persistence;
using Game.Ragdoll;

namespace Game.Tests.Combat;

/// <summary>Whole levels played through the real input path: clicks at screen points on a fixed frame clock.</summary>
[Collection(HostCollection.Name)]
public sealed class LevelPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a
    /// sandbox. As a field initializer it runs before the constructor body, which can therefore
    /// already write Var.
    /// </summary>
    private readonly LevelPlaySandbox _play = new();

    public LevelPlayTests() => Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// With immediately false it returns straight after the load, with the level possibly still
    /// building and not started, so the caller must run the frames itself. Otherwise it returns
    /// only once play has begun, with any start popup declined on the way.
    /// </summary>
    private LevelController StartLevel(int level, bool immediately = true)
    {
        // Both statics are written before Load because the scene picks its level and start path
        // from them while it comes up.
        Var.CurrentLevel = level;
        GlobalSettings.StartImmediately = immediately;
        _play.Load();
        // The pattern "is var _" matches true and false alike, so the decline is tried on every
        // check while only IsGameStarted decides the wait. The limit is 60 * 30 = 1800 frames,
        // half a minute at 60 frames a second.
        if (immediately) Assert.True(_play.RunUntil(() => _play.DeclineStartPopup() is var _ && _play.Level!.IsGameStarted, 60 * 30), "the level did not start");
        return _play.Level!;
    }

    [Fact]
    public void Tapping_the_enemies_wins_the_level_and_the_win_screen_saves_the_next_level()
    {
        var level = StartLevel(4);
        Assert.Equal("immediate", level.StartPath);
        Assert.DoesNotContain("MainMenu", level.ShownScreens);

        // Shooting is left to the sandbox here; the returned word names the ending, and everything
        // below is read while the win screen is still up.
        Assert.Equal("win", _play.PlayToTheEnd(shoot: true));
        Assert.Contains("LevelCompleteScreen", level.ShownScreens);
        var win = Assert.IsType<Game.Screens.WinScreen>(Game.Screens.ScreenManager.InstanceOrNull?.TryGetScreen(Game.Screens.UIScreens.LevelCompleteScreen));
        // The screen keeps the number of the level just played, 4, while the saved number has
        // already moved to 5. Progress is thus stored before the player presses continue.
        Assert.Equal(4, win.Level);
        Assert.Equal(5, Var.CurrentLevel);
        Assert.Equal(1, Var.StartFromChunk);
        Assert.False(Var.IsRestarted);
        Assert.Equal(1, Var.WinStreak);
        Assert.Equal(0, Var.GetGameoversInARowCount());
        Assert.Equal(level.LevelBarPoints, level.LevelBarProgress);
        Assert.True(level.Player!.IsDead); // a late bullet cannot kill it any more

        string? reload = null;
        // The handler has to be attached before ContinueAfterWin, because the requested scene is
        // checked right after that call with no frame stepped in between.
        level.ReloadRequested += s => reload = s;
        level.ContinueAfterWin(isEvent: false);
        Assert.Equal(LevelController.GameplayScene, reload);
        var next = _play.RunUntilReloaded(level);
        // Continuing after a win goes through the menu, unlike a restart, which starts at once.
        Assert.Equal("home", next.StartPath);
        Assert.Contains("MainMenu", next.ShownScreens);
        Assert.Equal(5, next.CurrentLevel);
    }

    [Fact]
    public void An_enemy_bullet_loses_the_level_after_the_kill_slow_motion_and_restart_resumes_at_the_checkpoint()
    {
        var level = StartLevel(3);
        // The player never fires, so the enemies are left to end the level.
        Assert.Equal("loss", _play.PlayToTheEnd(shoot: false));
        Assert.Equal(GameOverReason.PlayerKilled, level.GameOverReason);
        Assert.Contains("GameOverScreen", level.ShownScreens);
        Assert.IsType<Game.Screens.LoseScreen>(Game.Screens.ScreenManager.InstanceOrNull?.TryGetScreen(Game.Screens.UIScreens.GameOverScreen));
        Assert.True(Var.IsRestarted);
        Assert.Equal(1, Var.LoseStreak);
        Assert.Equal(2, Var.LevelAttempt);
        Assert.Equal(1, Var.GetGameoversInARowCount());
        Assert.Equal(3, Var.CurrentLevel);
        // The slow motion of the kill must be over by the time the lose screen is up, or the menus
        // and the next attempt would run at its speed.
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
        // Kept before the restart so that the value after the reload can be compared with it.
        var checkpoint = Var.StartFromChunk;

        level.Restart();
        var again = _play.RunUntilReloaded(level);
        Assert.Equal("immediate", again.StartPath);
        Assert.True(_play.RunUntil(() => again.IsGameStarted, 60 * 30));
        Assert.Equal(checkpoint, Var.StartFromChunk);
        // The flag serves one start: the restart needed it to skip the menu, and it is down again
        // once play begins, so the next load does not inherit it.
        Assert.False(GlobalSettings.StartImmediately);
    }

    [Fact]
    public void A_shot_hostage_loses_the_level_at_once_without_a_kill_camera()
    {
        // Hostage levels whose hostage comes into the open; the first one whose hostage is shot is the case.
        LevelController? lostLevel = null;
        // Each candidate is a fresh load. A level that is won or runs out of frames without its
        // hostage being shot is passed over, and the assertion after the loop fails if none of the
        // three gave the case.
        foreach (var number in new[] { 13, 6, 3 })
        {
            var level = StartLevel(number);
            var gc = level.GameController!;
            Assert.Equal(1, gc.HostagesCount);
            // The enemies hold their fire, so the shot that ends this level can only be the player's.
            foreach (var enemy in gc.Enemies.Values.SelectMany(e => e)) enemy.ShootPercent = 2f;
            var ended = false;
            // Either ending stops the loop; which one it was is read afterwards from ShownScreens.
            level.LoseScreenShown += _ => ended = true;
            level.WinScreenShown += _ => ended = true;
            // Two minutes of play at most, 60 * 120 = 7200 frames.
            for (var i = 0; i < 60 * 120 && !ended; i++)
            {
                // Taps ten times a second, on frames 0, 6, 12 and so on. A visible hostage comes
                // first; an enemy is the fallback, so that the level moves on to the chunk where
                // the hostage appears.
                if (i % 6 == 0 && (_play.TargetOnScreen<Hostage>() ?? _play.TargetOnScreen<Enemy>()) is { } target) _play.Click(target);
                _play.Step();
            }
            if (!level.ShownScreens.Contains("GameOverScreen")) continue;
            lostLevel = level;
            break;
        }
        Assert.NotNull(lostLevel);
        Assert.Equal(GameOverReason.HostageDown, lostLevel.GameOverReason);
        // A living player sets this loss apart from one caused by an enemy bullet.
        Assert.False(lostLevel.Player!.IsDead);
        Assert.True(Var.IsRestarted);
    }

    [Fact]
    public void Revive_resumes_the_same_level_at_its_checkpoint_with_no_menu_and_keeps_the_saved_damage()
    {
        var level = StartLevel(3);
        Assert.Equal("loss", _play.PlayToTheEnd(shoot: false));
        // A recognisable value, written after the loss, that must survive the reload. The home
        // path starts with zero here, so finding 7 again shows that the revived path leaves saved
        // damage alone.
        Var.LastBossHealth = 7;
        level.Revive();
        Assert.True(Var.IsRevived);

        var revived = _play.RunUntilReloaded(level);
        Assert.Equal("revived", revived.StartPath);
        // Set by Revive and cleared by the load that used it, so a later load is not taken for a
        // revival.
        Assert.False(Var.IsRevived);
        Assert.Equal(7, Var.LastBossHealth);
        Assert.DoesNotContain("MainMenu", revived.ShownScreens);
        Assert.True(_play.RunUntil(() => revived.IsGameStarted, 60 * 30));
    }

    [Fact]
    public void The_home_path_waits_for_the_start_click_and_taps_on_the_menu_or_in_the_fly_in_never_reach_the_gun()
    {
        var level = StartLevel(2, immediately: false);
        Assert.Equal("home", level.StartPath);
        // A start from the menu begins with no damage carried over, neither for the boss nor in
        // the health list.
        Assert.Equal(0, Var.LastBossHealth);
        Assert.Empty(Var.HealthList!);
        level.OnStartClicked(); // before the level is built: ignored
        Assert.Contains("MainMenu", level.ShownScreens);

        Assert.True(_play.ClickButton(Game.Screens.UIScreens.MainMenu, "StartButton", settleFrames: 1)); // drawn at once, while the level still builds
        Assert.Contains("MainMenu", level.ShownScreens);
        Assert.NotNull(level.HomeMenu);

        // Both conditions are needed before the click counts: the level must be built and must be
        // waiting for it. The earlier tap came too soon and left the menu up.
        Assert.True(_play.RunUntil(() => level.IsWaitingForStartClick && level.LevelGenerator!.IsGenerated, 60 * 10));
        Assert.True(_play.ClickButton(Game.Screens.UIScreens.MainMenu, "StartButton"));
        Assert.DoesNotContain("MainMenu", level.ShownScreens);
        Assert.Null(level.HomeMenu);
        // Still true straight after the click; it falls only once the menu has finished closing,
        // which the next steps wait for.
        Assert.True(GlobalSettings.IsFirstHomeScreen);
        _play.Step(40); // the menu's close, then half a second of real time
        Assert.False(Game.Screens.ScreenManager.Instance.IsScreenShown(Game.Screens.UIScreens.MainMenu));
        Assert.False(GlobalSettings.IsFirstHomeScreen);
        // Stops tapping as soon as play begins, since a tap after that could rightly fire the gun
        // and spoil the count of zero.
        for (var i = 0; i < 20 && !level.IsGameStarted; i++)
        {
            _play.Click(new Vector2(270f, 480f)); // during the fly-in
            _play.Step(2);
        }
        Assert.True(_play.RunUntil(() => _play.DeclineStartPopup() is var _ && level.IsGameStarted, 60 * 30));
        // Gives a tap that was wrongly kept from the fly-in two frames to turn into a shot before
        // the count is read.
        _play.Step(2);
        var shooter = (DirectShooter)level.GameController!.CurrentShooter!;
        Assert.Equal(0, shooter.ShotsMade);
    }

    [Fact]
    public void The_lose_screens_restart_and_the_win_screens_continue_are_pressed_by_tapping_them()
    {
        var level = StartLevel(3);
        Assert.Equal("loss", _play.PlayToTheEnd(shoot: false));
        var checkpoint = Var.StartFromChunk;
        Assert.True(_play.ClickButton(Game.Screens.UIScreens.GameOverScreen, "Centre/StateWithoutSkip/RestartButton"), "no restart button to tap");
        var lose = (Game.Screens.LoseScreen)Game.Screens.ScreenManager.Instance.TryGetScreen(Game.Screens.UIScreens.GameOverScreen)!;
        Assert.True(lose.Decided);
        // The result is not asserted, because RunUntilReloaded below does the real check; this
        // only allows the extra time before the controller is replaced.
        _play.RunUntil(() => _play.Level != level, 60 * 10); // the level-failed interstitial first
        var again = _play.RunUntilReloaded(level);
        Assert.Equal("immediate", again.StartPath);
        Assert.Equal(checkpoint, Var.StartFromChunk);

        var won = StartLevel(4);
        Assert.Equal("win", _play.PlayToTheEnd(shoot: true));
        Assert.True(_play.ClickButton(Game.Screens.UIScreens.LevelCompleteScreen, "ContinueButton"), "no continue button to tap");
        var next = _play.RunUntilReloaded(won);
        Assert.Equal("home", next.StartPath);
        Assert.Equal(5, next.CurrentLevel);
        // The start button is tapped only when the level waits for it, since an earlier tap would
        // not start play.
        Assert.True(_play.RunUntil(() => next.IsWaitingForStartClick, 60 * 10));
        Assert.True(_play.ClickButton(Game.Screens.UIScreens.MainMenu, "StartButton"));
        Assert.True(_play.RunUntil(() => next.IsGameStarted, 60 * 30));
    }

    [Fact]
    public void A_saved_checkpoint_past_the_level_resumes_at_its_last_chunk_with_the_bar_one_short_of_full()
    {
        // Set before the load and far beyond the chunks of level 2. The load pulls it back to the
        // chunk count: with 5 chunks the checkpoint would become 5 and the bar would show 4.
        Var.StartFromChunk = 40;
        var level = StartLevel(2);
        var chunks = level.GameController!.Patterns.Count;

        Assert.Equal(chunks, Var.StartFromChunk);
        Assert.Equal(chunks - 1, level.LevelBarProgress);
        Assert.Equal(0, level.GameController.FirstActivePatternIndex());
    }

    [Fact]
    public void Taps_and_holds_off_the_window_never_reach_the_gun()
    {
        var level = StartLevel(2);
        var shooter = (DirectShooter)level.GameController!.CurrentShooter!;
        // A tap can only prove something when there is an enemy to shoot at, so the test waits for
        // one before it takes the count.
        Assert.True(_play.RunUntil(() => _play.TargetOnScreen<Enemy>() != null, 60 * 10), "no enemy came into view");
        var shots = shooter.ShotsMade;

        // Each point is out of range on one axis only, so each edge is tested alone. The 20 steps
        // after a tap leave time for a shot to show up.
        foreach (var point in new[] { new Vector2(-20f, 480f), new Vector2(270f, 1000f), new Vector2(600f, 100f), new Vector2(270f, -1f) })
        {
            _play.Click(point);
            _play.Step(20);
        }
        // A press held while the pointer leaves the window.
        _play.Platform.QueueInput(s => { s.MousePosition = new Vector2(560f, 480f); s.MouseButtons[0] = true; });
        // The button stays down in this state and is released in the next one, so both the drag
        // and the release happen outside.
        _play.Platform.QueueInput(s => { s.MousePosition = new Vector2(600f, 480f); s.MouseButtons[0] = true; });
        _play.Platform.QueueInput(s => { s.MousePosition = new Vector2(600f, 480f); s.MouseButtons[0] = false; });
        _play.Step(20);

        Assert.Equal(shots, shooter.ShotsMade);
        // ShotsMade alone would miss a tap that was accepted but has not fired yet.
        Assert.False(level.GameController.IsShotQueued);

        // The same gun fires at a tap inside the window.
        Assert.True(_play.RunUntil(() => _play.TargetOnScreen<Enemy>() != null, 60 * 10), "no enemy in view");
        // Without this shot the unchanged count could just mean a gun unable to fire. The target
        // is looked up again at this moment because enemies move.
        _play.Click(_play.TargetOnScreen<Enemy>()!.Value);
        _play.Step(3);
        Assert.Equal(shots + 1, shooter.ShotsMade);
    }

    [Fact]
    public void Taps_while_the_pause_screen_is_open_never_reach_the_gun()
    {
        var level = StartLevel(2);
        var shooter = (DirectShooter)level.GameController!.CurrentShooter!;
        Assert.True(_play.RunUntil(() => _play.TargetOnScreen<Enemy>() != null, 60 * 10), "no enemy came into view");
        Assert.True(_play.ClickButton(Game.Screens.UIScreens.LevelBar, "Top/PauseButton", settleFrames: 1));
        Assert.True(level.IsGamePaused);
        // Counted after the pause has opened, so only the taps below can change it.
        var shots = shooter.ShotsMade;

        for (var i = 0; i < 10; i++)
        {
            _play.Click(new Vector2(270f, 480f));
            _play.Step(3);
        }

        // Checked again because taps that closed the pause screen would no longer test anything.
        Assert.True(level.IsGamePaused);
        Assert.Equal(shots, shooter.ShotsMade);
    }

    /// <summary>
    /// Each name is appended to Configs/Levels/. The last one therefore resolves to
    /// Configs/WorldsConfig, a readable file without levels, so falling back only on a missing file
    /// would not be enough.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("../Configs/WorldsConfig")]
    [InlineData("../WorldsConfig")] // reads, but as a levels table it holds no level
    public void A_levels_table_name_that_names_no_table_plays_the_shipped_table(string remote)
    {
        RemoteConfigWrapper.LevelsConfigPathForRun = remote;
        // Opened before the load, during which the fallback is reported.
        using var log = Engine.Log.Capture();

        var level = StartLevel(2);

        Assert.NotNull(level.LevelsConfig);
        Assert.NotEmpty(level.GameController!.Patterns);
        Assert.Contains(log.Errors, e => e.Contains("Configs/Levels/" + remote, StringComparison.Ordinal) && e.Contains("shipped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_whose_chunks_and_built_in_chunks_all_fail_to_build_is_reported_and_counts_as_won()
    {
        // The root is a static that later loads use too, so it is remembered here and put back in
        // the finally block.
        var shipped = Engine.Resources.AssetStore.Root;
        var damaged = Path.Combine(Path.GetTempPath(), "damaged-chunks-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(damaged, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // Matches only files lying directly in the top ChunksData folder: ChunksData/a would
            // be overwritten with three bytes, ChunksData/sub/a copied intact. Everything else
            // stays whole, so the level itself still loads.
            if (Path.GetDirectoryName(Path.GetRelativePath(shipped, file)) == "ChunksData") File.WriteAllBytes(copy, [1, 2, 3]);
            else File.Copy(file, copy);
        }
        Engine.Resources.AssetStore.Root = damaged;
        try
        {
            using var log = Engine.Log.Capture();
            // StartLevel also asserts that play begins, so even a level without chunks has to get
            // through its start.
            var level = StartLevel(4);

            Assert.Empty(level.GameController!.Patterns);
            Assert.True(_play.RunUntil(() => level.ShownScreens.Contains("LevelCompleteScreen"), 60 * 10), "the level never ended");
            Assert.Equal(5, Var.CurrentLevel);
            Assert.Contains(log.Errors, e => e.Contains("the level has no chunk to play", StringComparison.Ordinal));
        }
        finally
        {
            // The root goes back first, so a failed delete cannot leave it pointing at the damaged
            // copy.
            Engine.Resources.AssetStore.Root = shipped;
            Directory.Delete(damaged, recursive: true);
        }
    }

    [Fact]
    public void Skip_moves_to_the_next_level_from_its_start()
    {
        var level = StartLevel(3);
        Assert.Equal("loss", _play.PlayToTheEnd(shoot: false));
        // Comes after a loss on purpose: the loss had set IsRestarted and counted one game over,
        // and skipping must clear both as well as advance the level.
        level.Skip();
        Assert.Equal(4, Var.CurrentLevel);
        Assert.Equal(1, Var.StartFromChunk);
        Assert.False(Var.IsRestarted);
        Assert.Equal(0, Var.GetGameoversInARowCount());
        Assert.Equal("home", _play.RunUntilReloaded(level).StartPath);
    }
}
