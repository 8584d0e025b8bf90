/*
 * Slows game time along a curve while the level's progress lies in a set range and living enemies
 * remain there, then brings it back to normal. Prepare works out the range and the enemy list
 * once; after that Update drives the rest, asking Locate for the position and calling StartSegment
 * and FinishSegment at the borders. Segments exclude one another through AnySegmentInProcess on
 * the shared level controller, which the running one sets and clears. The time scale is changed
 * through one request at the level's time controller, kept by its token.
 */
using Engine.Animation;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Game.Camera;
using Game.Ragdoll;
using Generic;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// A stretch of a chunk's progress in which game time follows a curve while its enemies can be shot.
/// Only one segment of the level runs at a time; one entered meanwhile waits for it.
/// </summary>
public sealed class PathSegment : Component
{
    private const float _rampStartScale = 0.2f;

    private float segmentStart;
    private float segmentEnd;
    private AnimationCurve timeCurve = new();
    private float restoreTime = 0.1f;
    private Enemy?[] _linkedEnemies = Array.Empty<Enemy?>();

    private PatternController? _pattern;
    private float _realStart;
    private float _segmentLength;
    private List<Enemy> _segmentEnemies = new();
    private bool _startRequested;
    private bool _inProcess;
    /// <summary>
    /// Result of Locate in the previous Update. A start needs the step from outside to inside, so a
    /// segment that ended because its enemies died does not start again while the progress is still
    /// in it.
    /// </summary>
    private bool _lastInSegment;
    private bool _levelStarted;
    private bool _isOutTimescaleChange;
    private float _currentRestoreTime;
    private float _restoreStartTimescale;
    /// <summary>
    /// Null while this segment holds no request at the time controller.
    /// </summary>
    private int? _timescaleToken;
    private bool _prepared;

    /// <summary>Chunk progress at which the segment starts; a start not below the end wraps over the chunk's end.</summary>
    public float SegmentStart { get => segmentStart; set => segmentStart = value; }

    public float SegmentEnd { get => segmentEnd; set => segmentEnd = value; }

    /// <summary>The segment's own progress, 0 to 1, to a time scale.</summary>
    public AnimationCurve TimeCurve { get => timeCurve; set => timeCurve = value; }

    /// <summary>Seconds of the ramp back to normal time.</summary>
    public float RestoreTime { get => restoreTime; set => restoreTime = value; }

    /// <summary>Enemies elsewhere in the chunk that belong to the segment; a slot is empty where the linked object has none.</summary>
    public Enemy?[] LinkedEnemies { get => _linkedEnemies; set => _linkedEnemies = value ?? Array.Empty<Enemy?>(); }

    public IReadOnlyList<Enemy> Enemies => _segmentEnemies;

    public float RealStart => _realStart;

    public float SegmentLength => _segmentLength;

    /// <summary>Whether the segment runs now.</summary>
    public bool InProcess => _inProcess;

    /// <summary>Drops the enemies the difficulty class leaves out; returns how many.</summary>
    public int SegmentPatternStarted()
    {
        // This can be called before Start, and the enemy list stays empty until Prepare has run.
        Prepare();
        var dropped = 0;
        // Loops over a copy, because removing from a list while enumerating it throws.
        foreach (var enemy in _segmentEnemies.ToArray())
        {
            var enabler = enemy.GetComponent<DifficultyEnemyEnabler>();
            // An enemy without the enabler component stays in the segment.
            if (enabler == null || enabler.ShouldEnable()) continue;
            enemy.DeactivateByDifficulty();
            _segmentEnemies.Remove(enemy);
            dropped++;
        }
        return dropped;
    }

    /// <summary>Where the progress lies in the segment: the corrected position, whether inside, and the segment's own progress.</summary>
    public (bool Inside, float Progress) Locate(float percent, PatternController? currentPattern)
    {
        // In a wrapping segment the part before the chunk's end is moved below zero. With start
        // 0.9 and end 0.2, _realStart is -0.1 and the length 0.3: progress 0.95 becomes -0.05 and
        // gives about 0.17, while 0.1 stays as it is and gives about 0.67.
        var r = _realStart < 0f && percent < 1f && _realStart <= percent - 1f ? percent - 1f : percent;
        // The start belongs to the segment and the end does not; progress in another pattern
        // counts as outside.
        var inside = currentPattern == _pattern && _realStart <= r && r < segmentEnd;
        return (inside, inside && _segmentLength > 0f ? (r - _realStart) / _segmentLength : 0f);
    }

    protected internal override void Start() => Prepare();

    protected internal override void OnEnable() => GlobalEventDispatcher.Instance.AddListener<CameraAnimationListener.Event>(OnCameraEvent);

    protected internal override void OnDisable() => GlobalEventDispatcher.Instance.RemoveListener<CameraAnimationListener.Event>(OnCameraEvent);

    protected internal override void Update()
    {
        var progress = SceneLinks.CurveProgress;
        var level = SceneLinks.LevelController;
        if (progress == null || level == null) return;

        if (_isOutTimescaleChange)
        {
            // Another start ends the ramp at once, so its request does not compete with the
            // running segment's. If this same segment has restarted, SetTimeScale opens a new
            // request further down.
            if (level.AnySegmentInProcess)
            {
                _isOutTimescaleChange = false;
                RemoveRequest();
            }
            else
            {
                _currentRestoreTime += Time.DeltaTime;
                // Linear from the start scale to 1: from 0.2 with a restore time of 0.1, 0.05
                // elapsed gives 0.6. A last step beyond 1 is withdrawn right below.
                SetTimeScale(_restoreStartTimescale + _currentRestoreTime / restoreTime * (1f - _restoreStartTimescale));
                if (_currentRestoreTime > restoreTime)
                {
                    _isOutTimescaleChange = false;
                    RemoveRequest();
                }
            }
        }

        // Comes before the start checks, so that a change of pattern frees the level's flag for a
        // segment starting in this same Update.
        if (_inProcess && progress.CurrentPattern != _pattern) FinishSegment(level);

        var (inside, segmentProgress) = Locate(progress.PatternPercent, progress.CurrentPattern);
        if (!_lastInSegment && inside)
        {
            if (!level.AnySegmentInProcess) StartSegment(level);
            else _startRequested = true;
        }
        // Serves a start that had to wait, in the first Update that finds the level's flag clear.
        if (_startRequested && !level.AnySegmentInProcess) StartSegment(level);

        if (_inProcess)
        {
            // All is true for an empty list, so a segment without enemies finishes in the same
            // Update in which it starts.
            if (!inside || _segmentEnemies.All(e => e == null || e.IsKilled)) FinishSegment(level);
            else if (_levelStarted)
            {
                // Until the ShowShield event has set _levelStarted, the segment runs but leaves
                // game time alone.
                var s = Math.Clamp(timeCurve.Evaluate(segmentProgress), 0f, 1f);
                // Moves the scale towards normal time by the coefficient: 0 keeps the curve's
                // value, 1 cancels the slowdown, and 0.5 turns 0.2 into 0.6.
                if (RemoteConfigWrapper.ChangeDifficultyByDecelerationOn) s += (1f - s) * GlobalSettings.GetCurrentDecelerationCoefficient();
                SetTimeScale(s);
            }
        }
        _lastInSegment = inside;
    }

    /// <summary>
    /// Runs once, from Start or SegmentPatternStarted, whichever comes first. A start, end or
    /// linked enemy set later no longer reaches the values worked out here.
    /// </summary>
    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        _pattern = GetComponentInParent<PatternController>();
        // A wrapping start is shifted down by one whole chunk so that it lies below the end; equal
        // start and end give a length of 1, the whole chunk.
        _realStart = segmentStart < segmentEnd ? segmentStart : segmentStart - 1f;
        _segmentLength = segmentEnd - _realStart;
        _segmentEnemies = GetComponentsInChildren<Enemy>();
        // A linked enemy that is also a child is entered once.
        foreach (var linked in _linkedEnemies)
            if (linked != null && !_segmentEnemies.Contains(linked)) _segmentEnemies.Add(linked);
    }

    private void OnCameraEvent(CameraAnimationListener.Event e)
    {
        if (e.Type == CameraAnimationListener.EventType.ShowShield) _levelStarted = true;
    }

    private void StartSegment(LevelController level)
    {
        _startRequested = false;
        level.AnySegmentInProcess = true;
        _inProcess = true;
        ZoomCameraAnimator.SetZoom(1f);
        Audio.HelicopterSoundController.SetHelicopterSound(Audio.HelicopterSoundVolume.Game);
        FadeMainTheme(Audio.AudioManager.Config.MusicSoundQuiet);
    }

    // The music steps back while a segment runs, over the configured change time, on real time.
    private static void FadeMainTheme(float level)
    {
        var mixer = Engine.Audio.AudioSystem.Mixer;
        var tag = Audio.AudioManager.Config.MainThemeTag;
        if (!mixer.TryGetFloat(tag, out _)) return;
        // The getter hands the tween the mixer's present value, so the fade sets out from the
        // current volume; the target level stands in if the value cannot be read.
        Engine.Tweening.Tweens.To(() => mixer.TryGetFloat(tag, out var v) ? v : level, v => mixer.SetFloat(tag, v), level,
                Audio.AudioManager.Config.MusicSoundChangeTime)
            .SetUpdate(Engine.Tweening.UpdateGroup.Realtime).SetTarget(mixer);
    }

    private void FinishSegment(LevelController level)
    {
        level.AnySegmentInProcess = false;
        _inProcess = false;
        ZoomCameraAnimator.SetZoom(0f);
        Audio.HelicopterSoundController.SetHelicopterSound(Audio.HelicopterSoundVolume.Transition);
        FadeMainTheme(Audio.AudioManager.Config.MusicSoundDefault);
        // Time already runs at normal speed or faster, so the request is withdrawn without a ramp.
        if (Time.TimeScale >= 1f)
        {
            RemoveRequest();
            return;
        }
        _isOutTimescaleChange = true;
        _currentRestoreTime = 0f;
        // The ramp sets out from this fixed scale, whatever value the curve gave last.
        _restoreStartTimescale = _rampStartScale;
    }

    /// <summary>
    /// The first call opens a request and later calls update it, so the segment holds one at a
    /// time; without a time controller nothing happens.
    /// </summary>
    private void SetTimeScale(float scale)
    {
        var arbiter = SceneLinks.LevelController?.TimeController;
        if (arbiter == null) return;
        if (_timescaleToken is { } token) arbiter.UpdateRequest(token, scale);
        else _timescaleToken = arbiter.AddRequest(scale, TimeController.Priority.Default);
    }

    /// <summary>
    /// Harmless when no request is held. The token is cleared even if the controller is gone, so
    /// the next SetTimeScale opens a new request.
    /// </summary>
    private void RemoveRequest()
    {
        if (_timescaleToken is not { } token) return;
        SceneLinks.LevelController?.TimeController?.RemoveRequest(token);
        _timescaleToken = null;
    }
}
