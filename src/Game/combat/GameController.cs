/*
 * Drives one level from Start to DeInit, which the owner calls after filling in the chunks,
 * shooters, camera and touch controller. Input and collision events arrive between frames' work: a
 * tap or hold leaves a queued shot that LateUpdate fires, and a bullet hit on an explosive goes
 * out through the static Explosions hook to the ExplosionManager made in Start. Update advances
 * the curve progress, watches the finished chunks and tests for the win. The flags for win
 * sequence, completed and game over settle which ending counts, and nothing here clears them, so
 * one controller serves one level.
 */
using System.Numerics;
using Analytics;
using Engine;
using Engine.Scene;
using Engine.Tweening;
using Game.CurveProgresses;
using Game.Events;
using Game.PatternUpdateLogics;
using Game.Ragdoll;
using Generic;
using Generic.GlobalEventDispatcher;
using Extensions;

namespace Game;

/// <summary>
/// Runs the play of one level between the end of the start fly-in and the win or loss: progress
/// through the chunk, taps turned into queued shots, shots that hit explosives, the level-complete
/// test with its win interval, an enemy's hit on the player or a hostage's death as a game over, and
/// the enemy counts by kind for the win money.
/// </summary>
public sealed class GameController
{
    /// <summary>
    /// This gap between the last kill and GameWin is also a window for losing: a hit on the player
    /// one second in still ends the level as lost.
    /// </summary>
    public const float WinDelay = 1.2f;
    public const float LevelBarDelay = 2.3f;

    // A shot barrel's slow motion: held at once, glides back after a second, ends shortly after (real time).
    public const float BombTimeScale = 0.15f;
    public const float BombSmoothing = 1f;
    public const float BombReleaseSmoothing = 0.05f;
    /// <summary>
    /// BombReleaseDelay must stay below BombLength: the softer release begins at 1 s and the
    /// request is removed at 1.15 s, which leaves it 0.15 s to act.
    /// </summary>
    public const float BombReleaseDelay = 1f;
    public const float BombLength = 1.15f;

    /// <summary>
    /// The pattern update logic is handed this same dictionary, so CountEnemies clears and refills
    /// it in place instead of replacing it.
    /// </summary>
    private readonly Dictionary<PatternController, Enemy[]> _enemies = new();
    private List<PatternController> _patterns = new();
    private ShootLogic? _shootLogic;
    private ExplosionManager? _explosionManager;
    private PatternsUpdateLogic? _patternsUpdateLogic;
    private CurveProgress? _curveProgress;
    private int _currentWeaponIndex;
    private int _simpleEnemiesCount;
    private int _armoredEnemiesCount;
    private int _bossEnemiesCount;
    private int _hostagesCount;
    private bool _started;
    /// <summary>
    /// Set as soon as the last enemy is dead, while _isLevelCompleted follows after WinDelay. The
    /// first stops new shots from being queued, the second makes GameOver ignore later hits.
    /// </summary>
    private bool _winSequenceStarted;
    private bool _isLevelCompleted;
    private bool _isGameOver;
    private bool _isNeedShoot;
    private Vector3 _shootPoint;
    private Vector4 _shootScreenRect;
    private float _shootScreenRadius;
    private int _lastFinishedPatterns;
    /// <summary>
    /// Remembers what Start did, so that DeInit removes the hold handler correctly even if
    /// HoldShoot was changed during the level.
    /// </summary>
    private bool _holdSubscribed;

    public int CurrentLevel { get; set; }
    public GameMode CurrentGameMode { get; set; }
    public TouchController? TouchController { get; set; }
    public Engine.Rendering.Camera? Camera { get; set; }
    public Transform? CameraParent { get; set; }
    public GlobalSettings.GameDifficulty Difficulty { get; set; }
    public List<Shooter> Shooters { get; set; } = new();

    /// <summary>Shows the level bar's filled points; the level controller points it at its bar.</summary>
    public Action<int>? SetLevelBarProgress { get; set; }

    /// <summary>The generated chunk list; setting it counts the enemies.</summary>
    public List<PatternController> Patterns
    {
        get => _patterns;
        set
        {
            // The list is kept by reference, not copied. Chunks added to it later are missing from
            // _enemies, and so from the win test, until the next count.
            _patterns = value ?? new List<PatternController>();
            CountEnemies();
        }
    }

    public Shooter? CurrentShooter { get; private set; }
    public int CurrentWeaponIndex => _currentWeaponIndex;
    public ShootLogic? ShootLogic => _shootLogic;
    public ExplosionManager? ExplosionManager => _explosionManager;
    public PatternsUpdateLogic? PatternsUpdateLogic => _patternsUpdateLogic;
    public CurveProgress? CurveProgress => _curveProgress;
    public int SimpleEnemiesCount => _simpleEnemiesCount;
    public int ArmoredEnemiesCount => _armoredEnemiesCount;
    public int BossEnemiesCount => _bossEnemiesCount;
    public int HostagesCount => _hostagesCount;
    public bool IsStarted => _started;
    public bool WinSequenceStarted => _winSequenceStarted;
    public bool IsLevelCompleted => _isLevelCompleted;
    public bool IsGameOver => _isGameOver;
    public bool IsShotQueued => _isNeedShoot;
    public IReadOnlyDictionary<PatternController, Enemy[]> Enemies => _enemies;

    /// <summary>
    /// Raised at most once, WinDelay after the last kill, when the saved progress has already been
    /// reset for listeners to read.
    /// </summary>
    public event Action? GameWin;
    public event Action? GameLose;

    /// <summary>
    /// Needs Patterns, Shooters, Camera, CameraParent and CurrentGameMode set beforehand, because
    /// they are read here once. A Camera assigned later does not reach the shoot logic or the
    /// explosion manager through this class.
    /// </summary>
    public void Start()
    {
        _curveProgress = ModeServicesFabric.GetCurveProgress(CurrentGameMode);
        SceneLinks.CurveProgress = _curveProgress;
        var first = FirstActivePatternIndex();
        _curveProgress.CurrentPattern = first >= 0 ? _patterns[first] : null;

        if (Shooters.Count > 0)
        {
            CurrentShooter = Shooters[0];
            CurrentShooter.ShotStarted += OnShotStarted;
            CurrentShooter.Show();
            // With two or more shooters the second is shown first, and the switch below then hides
            // it and brings in the first. With one shooter, that same shooter is hidden and shown
            // again.
            if (Shooters.Count > 1)
            {
                CurrentShooter = Shooters[1];
                CurrentShooter.Show();
            }
            SwitchToFirstShooter();
        }
        else
        {
            Log.Error("GameController: no shooter was made for the level");
        }

        if (TouchController != null)
        {
            TouchController.OnTouchBegin += OnTap;
            if (GlobalSettings.HoldShoot)
            {
                TouchController.OnTouch += OnHold;
                _holdSubscribed = true;
            }
        }
        var dispatcher = GlobalEventDispatcher.Instance;
        dispatcher.AddListener<EnemyBulletCollidePlayer>(OnEnemyBulletCollidePlayer);
        dispatcher.AddListener<BulletCollideObjectEvent>(OnBulletCollideObject);
        dispatcher.AddListener<HostageDownEvent>(OnHostageDown);

        // Counts again although the setter did, so that changes to the chunks or to the enablers'
        // answers since then are included.
        CountEnemies();
        var config = ShootModeConfig.Load();
        _shootScreenRect = config.ScreenShootRect;
        _shootScreenRadius = config.ScreenShootRadius;

        LogAnalytics.LevelStarted(CurrentLevel, _patterns, (int)Difficulty, CameraParent);
        GlobalSettings.DebugChunk = first >= 0 ? _patterns[first].Name : null;

        _explosionManager = new ExplosionManager(Camera, _patterns);
        // From here on bullet hits reach this level's manager. Before this assignment, and after
        // DeInit, the hook is null and a hit sets nothing off.
        Explosions.Explode = _explosionManager.Explode;
        _explosionManager.Prewarm(first >= 0 ? _patterns[first].Transform.Position : Vector3.Zero);
        _shootLogic = new ShootLogic(_shootScreenRect, _shootScreenRadius) { Camera = Camera };
        if (CameraParent != null)
            _patternsUpdateLogic = ModeServicesFabric.GetPatternsUpdateLogic(CurrentGameMode, _enemies, _patterns, CameraParent);
        ZoomCameraAnimator.Create();
        // Set last, because Update and LateUpdate return early until it is true and so do not run
        // on a half-built level.
        _started = true;
    }

    /// <summary>The chunk in play: the lowest index whose chunk is not inactive; −1 when none.</summary>
    public int FirstActivePatternIndex()
    {
        for (var i = 0; i < _patterns.Count; i++)
            if (!_patterns[i].isInactivePattern) return i;
        return -1;
    }

    public void Update()
    {
        if (!_started) return;
        _curveProgress?.Update();

        // Comparing with the last count makes each change report once. With three chunks, counts 1
        // and 2 reach the bar 2.3 s late in real time, while 3 shows at once.
        var finished = _patterns.Count(p => p.IsFinished);
        if (finished != _lastFinishedPatterns)
        {
            if (finished == _patterns.Count) SetLevelBarProgress?.Invoke(finished);
            else ShowLevelBarProgressLater(finished);
            _lastFinishedPatterns = finished;
        }
        // Runs each frame, and LevelComplete itself ignores repeats. It comes after the bar check,
        // so a finish seen in this frame is reported first.
        if (IsEveryEnemyKilled()) LevelComplete();

        var index = FirstActivePatternIndex();
        if (index >= 0) _patternsUpdateLogic?.UpdatePatterns(index);
        CurrentShooter?.Update();
    }

    // Its own method: the closure of the count would otherwise be allocated on every frame's update.
    private void ShowLevelBarProgressLater(int count) =>
        Tweens.DelayedCall(LevelBarDelay, () => SetLevelBarProgress?.Invoke(count), ignoreTimeScale: true);

    /// <summary>After all frame updates: fires the shot queued this frame, at the last tapped point.</summary>
    public void LateUpdate()
    {
        // Several taps in one frame collapse into one shot at the newest point. The flag is
        // cleared before firing, so a shot queued during the call waits for the next LateUpdate.
        if (!_started || !_isNeedShoot) return;
        _isNeedShoot = false;
        _shootLogic?.ShootPositionWithShooter(_shootPoint, CurrentShooter);
    }

    /// <summary>
    /// Undoes Start. Clearing _started also turns a pending win callback into a no-op, so leaving
    /// during the win delay raises no GameWin.
    /// </summary>
    public void DeInit()
    {
        // Cleared only while it is still this controller's own, so that a progress object set by
        // someone else survives.
        if (SceneLinks.CurveProgress == _curveProgress) SceneLinks.CurveProgress = null;
        var dispatcher = GlobalEventDispatcher.Instance;
        dispatcher.RemoveListener<EnemyBulletCollidePlayer>(OnEnemyBulletCollidePlayer);
        dispatcher.RemoveListener<BulletCollideObjectEvent>(OnBulletCollideObject);
        dispatcher.RemoveListener<HostageDownEvent>(OnHostageDown);
        if (_started && TouchController != null)
        {
            TouchController.OnTouchBegin -= OnTap;
            if (_holdSubscribed) TouchController.OnTouch -= OnHold;
        }
        foreach (var shooter in Shooters)
            if (shooter is DirectShooter direct) direct.DeInit();
        if (_started) LogAnalytics.DeInit();
        // The check keeps a controller that has no manager, such as one already shut down, from
        // clearing a hook it does not own.
        if (_explosionManager != null) Explosions.Explode = null;
        _explosionManager = null;
        _started = false;
    }

    /// <summary>
    /// Rebuilds every total from nothing, so repeated calls do not add up. Null and destroyed
    /// chunks get no entry in _enemies. Inactive objects are included, since later chunks may not
    /// be switched on yet.
    /// </summary>
    private void CountEnemies()
    {
        _simpleEnemiesCount = _armoredEnemiesCount = _bossEnemiesCount = 0;
        _enemies.Clear();
        var hostages = 0;
        foreach (var chunk in _patterns)
        {
            if (chunk == null || chunk.IsDestroyed) continue;
            // An enemy without an enabler is kept; one with an enabler is kept only if
            // ShouldEnable agrees. A dropped enemy must not stay in the list, or the win test
            // would wait for a kill that cannot come.
            var kept = chunk.GetComponentsInChildren<Enemy>(includeInactive: true)
                .Where(e => e.GetComponent<DifficultyEnemyEnabler>() is not { } enabler || enabler.ShouldEnable())
                .ToArray();
            _enemies[chunk] = kept;
            foreach (var enemy in kept)
            {
                switch (enemy.HealthType)
                {
                    case HealthType.Simple: _simpleEnemiesCount++; break;
                    case HealthType.Armored: _armoredEnemiesCount++; break;
                    case HealthType.Heroic: _bossEnemiesCount++; break;
                }
            }
            hostages += chunk.GetComponentsInChildren<Hostage>(includeInactive: true).Count;
        }
        _hostagesCount = hostages;
    }

    /// <summary>
    /// Finished chunks and chunks without an entry count as cleared. With no chunks or no enemies
    /// the answer is therefore true, and the level completes on the first Update.
    /// </summary>
    private bool IsEveryEnemyKilled()
    {
        foreach (var chunk in _patterns)
        {
            if (chunk.IsFinished || !_enemies.TryGetValue(chunk, out var enemies)) continue;
            foreach (var enemy in enemies)
                if (!enemy.IsKilled) return false;
        }
        return true;
    }

    /// <summary>
    /// Needs a current shooter and a non-empty Shooters list. The first shooter appears only when
    /// the current one reports Hidden; until then CurrentShooter stays the one being hidden.
    /// </summary>
    private void SwitchToFirstShooter()
    {
        var current = CurrentShooter!;
        void OnHidden()
        {
            // Unsubscribing first makes the handler run once, so later hides of that shooter do
            // not bring the first one back.
            current.Hidden -= OnHidden;
            CurrentShooter = Shooters[0];
            CurrentShooter.Show();
        }
        current.Hidden += OnHidden;
        current.Hide();
        _currentWeaponIndex = 0;
    }

    private void OnShotStarted() => LogAnalytics.ShotPerformed();

    private void OnTap(Vector3 position)
    {
        LogAnalytics.LogTap();
        var index = FirstActivePatternIndex();
        // The update logic may consume the tap, and then no shot is queued. The index passed is −1
        // when no chunk is active.
        if (_patternsUpdateLogic != null && _patternsUpdateLogic.HandleClick(index)) return;
        if (!_winSequenceStarted) _isNeedShoot = true;
        _shootPoint = position;
    }

    private void OnHold(Vector3 position)
    {
        if (_winSequenceStarted) return;
        _isNeedShoot = true;
        _shootPoint = position;
    }

    private void OnBulletCollideObject(BulletCollideObjectEvent e)
    {
        var explosive = e.Other.GetComponentInParent<Explosive>();
        if (explosive == null) return;
        // During a transition a hit explosive is left alone unless the setting allows it, and the
        // bullet's Miss flag then stays as it was.
        if ((_curveProgress?.InTransition ?? false) && !GlobalSettings.InteractWithFinishedChunk) return;
        if (explosive.SlowTime) SlowTimeForExplosion();
        Explosions.Explode?.Invoke(explosive, e.Bullet);
        var bullet = e.Bullet.GetComponent<BulletController>();
        // Hitting an explosive counts as a hit for the bullet, even if no enemy was struck.
        if (bullet != null) bullet.Miss = false;
    }

    private void SlowTimeForExplosion()
    {
        // The arbiter is kept, so a call that lands after the level ended touches only the old one.
        var arbiter = SceneLinks.LevelController?.TimeController;
        if (arbiter == null) return;
        var token = arbiter.AddRequest(BombTimeScale, TimeController.Priority.BombExplosion, BombSmoothing);
        // Applies the request now rather than at the controller's next regular update, so the
        // slowdown starts with the blast.
        arbiter.ForceUpdate();
        var tweens = LevelTweens.Instance;
        // The delays run in real time: at a scale of 0.15, one second of game time would last
        // about 6.7 real seconds.
        tweens.Delay(this, BombReleaseDelay, realTime: true, () =>
        {
            // The request may already be gone by now, so it is looked up before its smoothing is
            // changed.
            if (arbiter.HasRequest(token)) arbiter.UpdateRequest(token, BombTimeScale, BombReleaseSmoothing);
        });
        tweens.Delay(this, BombLength, realTime: true, () => arbiter.RemoveRequest(token));
    }

    private void OnEnemyBulletCollidePlayer(EnemyBulletCollidePlayer e)
    {
        GameOver(e.Bullet.Enemy, isExplosion: false);
        // Plays for every hit, including those GameOver ignores because the level is already
        // decided.
        ShotSounds.Play("PlayerDamage");
    }

    private void OnHostageDown(HostageDownEvent e)
    {
        GameOver(e.Hostage.GetComponent<KillableRagdoll>(), e.IsExplosion);
        // Sent after GameOver, so the loss is recorded and GameLose raised before listeners hear
        // it. It goes out even when GameOver ignored the call.
        GlobalEventDispatcher.Instance.Dispatch(new KillCameraFinished(GameOverReason.HostageDown));
    }

    /// <summary>Ends the level as lost; ignored once the level is completed or already over.</summary>
    public void GameOver(Component? reason, bool isExplosion)
    {
        if (_isLevelCompleted || _isGameOver) return;
        _isGameOver = true;

        var index = FirstActivePatternIndex();
        if (index >= 0)
        {
            // Health is saved under each armored character's full scene path, so renaming or
            // reparenting one breaks the match. With no active chunk the previous list stays.
            var saved = new List<PersistentHealth>();
            foreach (var ragdoll in _patterns[index].GetComponentsInChildren<KillableRagdoll>(includeInactive: true))
            {
                if (ragdoll.HealthType != HealthType.Armored) continue;
                // A character with no health left is stored with a tenth of its maximum, so 200
                // gives 20, and not as dead.
                var health = ragdoll.CurrentHealth > 0 ? ragdoll.CurrentHealth : ragdoll.MaxHealth / 10;
                saved.Add(new PersistentHealth(ragdoll.Transform.GetFullPath(), health));
            }
            Var.HealthList = saved;
        }
        Var.IsRestarted = true;
        LogAnalytics.ChunkFinished(false, true, reason, isExplosion);
        LogAnalytics.LevelFailed(reason, isExplosion);
        GameLose?.Invoke();
    }

    private void LevelComplete()
    {
        if (_isGameOver || _winSequenceStarted) return;
        _winSequenceStarted = true;
        // Cleared at once rather than after the delay. A loss during the delay writes a fresh
        // list, which clearing later could wipe.
        Var.HealthList = new List<PersistentHealth>();
        Tweens.DelayedCall(WinDelay, () =>
        {
            // A loss or a DeInit during the delay cancels the win. The progress values are reset
            // before GameWin, so its listeners see the finished state.
            if (_isGameOver || !_started) return;
            _isLevelCompleted = true;
            Var.SetGameoversInARowCount(0);
            Var.ResetStartFromChunk();
            Var.IsRestarted = false;
            LogAnalytics.ChunkFinished(true, true, null, false);
            LogAnalytics.LevelComplete();
            GameWin?.Invoke();
        });
    }
}

/// <summary>Where a shot explosive is handed to be set off; the explosion manager takes it when it exists.</summary>
public static class Explosions
{
    /// <summary>
    /// Null while no level runs, so callers invoke it with a null check.
    /// </summary>
    public static Action<Explosive, SceneObject>? Explode { get; set; }

    /// <summary>How many explosives have gone off since start-up; the window's frame statistics watch it.</summary>
    public static int GoneOffCount { get; internal set; }

    /// <summary>
    /// Also zeroes the running total, which DeInit leaves alone so that it carries on from level to
    /// level.
    /// </summary>
    internal static void Reset()
    {
        Explode = null;
        GoneOffCount = 0;
    }
}
