using Analytics;
using Engine;
using Game.Configs;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game;

// The end of an attempt: win, loss, the lose screen's choices, and the adaptive difficulty.
public sealed partial class LevelController
{
    /// <summary>Raised when the attempt ends in a reload, with the scene asked for; tests and the window's tools listen.</summary>
    public event Action<string>? ReloadRequested;

    /// <summary>Raised before every reload of the gameplay scene, whichever attempt asked for it.</summary>
    public static event Action? ReloadStarts;

    internal static void ResetStatics()
    {
        ReloadStarts = null;
        EventsPolled = null;
    }

    /// <summary>Stops play: the game controller lets go, the kill cameras end, the rig slows to a tenth behind the end screens.</summary>
    public void EndGame()
    {
        HideGameScreen();
        // Ended first, so a kill camera's own end cannot restore the rig's speed over the tenth below.
        KillEnemyCameraAnimator.Cancel();
        KillCameraAnimator.Stop();
        if (_gameController != null)
        {
            _gameController.GameLose -= OnGameLose;
            _gameController.GameWin -= OnGameWin;
            _gameController.DeInit();
        }
        if (CameraTransformManager != null) CameraTransformManager.MoveSpeed *= 0.1f;
        _isGameStarted = false;
    }

    public void OnGameWin()
    {
        GlobalEventDispatcher.Instance.Dispatch(new LevelWinEvent());
        EndGame();
        TimeController?.Clear();
        Player?.Deactivate();
        if (Var.IsEventPlayActive)
        {
            Var.EventWinStreak++;
            Var.EventLoseStreak = 0;
            Var.TotalEventLevelsWon++;
        }
        else
        {
            Var.WinStreak++;
            Var.LoseStreak = 0;
            Var.ShieldLoseStreak = 0;
            Var.LevelAttempt = 1;
        }
        ChangeGameDifficulty(isWin: true, isShield: false);
        if (!Var.IsEventPlayActive)
        {
            _currentLevel++;
            Var.CurrentLevel = _currentLevel;
        }
        ClearBonusSettings();
        RestoreOverriddenWorld();
        GlobalSettings.ChangeGameWorld();

        if (Var.IsEventPlayActive)
        {
            Var.NightCityEventWinAnimationPlayed = false;
            if (Var.NightCityEventLevel % 10 == 0)
            {
                LogAnalytics.LogEventStatus("wave_finished");
                Var.EventWaveStarted = false;
            }
            Var.NightCityEventLevel++;
            Var.LastEventPatterns = "";
            ShowWinScreen(isEvent: true);
            ResetEvent();
        }
        else if (GlobalSettings.HudEnabled)
        {
            ShowWinScreen(isEvent: false);
        }
        else
        {
            Var.IncrementBoosterProgress(_currentLevel - 1);
            Reload(GameplayScene);
        }
        RemoveWeaponBooster();
    }

    public void OnGameLose()
    {
        Var.SetGameoversInARowCount(Var.GetGameoversInARowCount() + 1);
        EndGame();
        GlobalEventDispatcher.Instance.AddListener<KillCameraFinished>(OnKillCameraEnded);
        if (Var.IsEventPlayActive)
        {
            Var.EventLoseStreak++;
            Var.EventWinStreak = 0;
        }
        else
        {
            Var.LoseStreak++;
            Var.WinStreak = 0;
            Var.LevelAttempt++;
        }
        ChangeGameDifficulty(isWin: false, isShield: false);
    }

    /// <summary>The kill camera (or a hostage's death at once) lets the lose screen open.</summary>
    public void OnKillCameraEnded(KillCameraFinished e)
    {
        GlobalEventDispatcher.Instance.RemoveListener<KillCameraFinished>(OnKillCameraEnded);
        TimeController?.Clear();
        _gameOverReason = e.Reason;
        if (Var.IsEventPlayActive) Var.IncrementBoosterProgress(Var.CurrentLevel);
        if (GlobalSettings.HudEnabled || Var.IsEventPlayActive)
        {
            ShowLoseScreen(Var.IsEventPlayActive);
        }
        else
        {
            Var.IncrementBoosterProgress(_currentLevel);
            Reload(GameplayScene);
        }
        if (Var.IsEventPlayActive) ResetEvent();
    }

    /// <summary>The lose screen's restart: resumes at the checkpoint while restart works as revive, else starts the level anew.</summary>
    public void Restart()
    {
        if (RemoteConfigWrapper.RestartWorksAsRevive)
        {
            GlobalSettings.StartImmediately = true;
        }
        else
        {
            Var.ResetStartFromChunk();
            Var.IncrementBoosterProgress(Var.CurrentLevel);
        }
        Reload(GameplayScene);
    }

    /// <summary>The lose screen's skip, after its video: the next level, from its start.</summary>
    public void Skip()
    {
        Var.IsRestarted = false;
        Var.ResetStartFromChunk();
        Var.SetGameoversInARowCount(0);
        _currentLevel++;
        Var.CurrentLevel = _currentLevel;
        Var.IncrementBoosterProgress(_currentLevel - 1);
        RemoveWeaponBooster();
        ClearBonusSettings();
        RestoreOverriddenWorld();
        Reload(GameplayScene);
    }

    /// <summary>The lose screen's revive, after its video: the same level at the checkpoint, the damage done kept.</summary>
    public void Revive(BoosterType? booster = null)
    {
        if (booster is { } type) AttemptBoosters.AddBooster(type);
        Var.IsRevived = true;
        Reload(GameplayScene);
    }

    /// <summary>The win screen's continue: the booster progress grows and the next attempt loads.</summary>
    public void ContinueAfterWin(bool isEvent)
    {
        Var.IncrementBoosterProgress(_currentLevel - 1);
        if (isEvent)
        {
            if (RemoteConfigWrapper.InterstitialBeforeWinscreen) Reload("City");
            else OrvaneWrapper.ShowInterstitial("ad_interstitial_level_completed", () => Reload("City"));
            return;
        }
        if (RemoteConfigWrapper.InterstitialBeforeWinscreen) Reload(GameplayScene);
        else OrvaneWrapper.ShowInterstitial("ad_interstitial_level_completed", () => Reload(GameplayScene));
    }

    /// <summary>The adaptive difficulty: the helicopter speed follows the streaks, kept within its range.</summary>
    public void ChangeGameDifficulty(bool isWin, bool isShield)
    {
        if (Var.IsEventPlayActive) return;
        if (!GlobalSettings.DifficultyChangedFromDebug && _currentLevel < RemoteConfigWrapper.AdaptiveDifficultyStartLevel)
        {
            Var.WinStreak = 0;
            Var.LoseStreak = 0;
            return;
        }
        GlobalSettings.DifficultyChangedFromDebug = false;
        var v = Var.GameDifficultyValue;
        if (RemoteConfigWrapper.UseDefaultDifficultySystem)
        {
            var streak = isWin ? Var.WinStreak : isShield ? Var.ShieldLoseStreak : Var.LoseStreak;
            v += RemoteConfigWrapper.GetDifficultyStep(isWin, isShield, streak);
        }
        else
        {
            var weapon = GlobalSettings.BoosterWeaponId != -1 ? GlobalSettings.BoosterWeaponId : Var.WeaponSkinInfoId;
            var gunType = GlobalSettings.GetWeaponSkinInfo(weapon)?.GunType ?? WeaponCustomizationConfig.GunType.Pistol;
            var rate = DifficultyConfig.GetLoseRate(_currentLevel, gunType, v);
            v += isWin ? rate * RemoteConfigWrapper.DifficultyStepWinMultiplier : -(1f - rate) * RemoteConfigWrapper.DifficultyStepLoseMultiplier;
        }
        if (!float.IsFinite(v)) v = RemoteConfigWrapper.DifficultyMin;
        Var.GameDifficultyValue = Math.Clamp(v, RemoteConfigWrapper.DifficultyMin, RemoteConfigWrapper.DifficultyMax);
    }

    /// <summary>Leaves a bonus level's world and switches.</summary>
    public static void ClearBonusSettings()
    {
        if (!string.IsNullOrEmpty(Var.PrevBonusWorld))
        {
            Var.CurrentWorld = Var.PrevBonusWorld;
            GlobalEventDispatcher.Instance.Dispatch(new WorldChangedEvent());
            Var.PrevBonusWorld = "";
        }
        GlobalSettings.BonusLevelTerroristSkin = "";
        GlobalSettings.NonLetalExplosions = false;
        Var.CurrentBonusLevel = "";
    }

    private void Reload(string scene)
    {
        Log.Debug("LevelController: loading " + scene);
        ReloadRequested?.Invoke(scene);
        ReloadStarts?.Invoke();
        SceneLoader.Load(scene, SceneFadeTime, null);
    }
}
