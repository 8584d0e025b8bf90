using Engine;
using Engine.Scene;
using Engine.Timing;
using Timer = Game.Timer;

namespace Generic;

/// <summary>
/// Arbitrates the requests to slow or stop game time: the highest priority wins (the older one on a
/// tie), and each frame the time scale moves toward the winner by at most the step in force.
/// </summary>
public sealed class TimeController
{
    public enum Priority
    {
        None = 0,
        Default = 10,
        BombExplosion = 100,
        LastEnemyOnChunkKilled = 1000,
        KillCamera = 2000,
        TutorialPause = 3000,
        GamePause = 10000,
    }

    public sealed class TimeScaleChangeRequest
    {
        internal TimeScaleChangeRequest(int token, float timeScale, Priority priority, float? smoothing)
        {
            Token = token;
            TimeScale = timeScale;
            Priority = priority;
            Smoothing = smoothing;
        }

        public int Token { get; }
        public float TimeScale { get; internal set; }
        public Priority Priority { get; }

        /// <summary>The largest change of the time scale per frame while this request wins; none keeps the step in force.</summary>
        public float? Smoothing { get; internal set; }
    }

    private const float _defaultSmoothing = 1f;
    // Long enough that no physics step runs while time stands still.
    private const float _fixedDeltaTimePause = 10f;

    private readonly float _defaultTimeScale;
    private readonly float _defaultFixedDeltaTime;
    // Kept in insertion order, so among equal priorities the older request is met first.
    private readonly List<TimeScaleChangeRequest> _requests = new();
    private int _nextToken = 1;
    private int? _currentToken;
    private float _currentSmoothing = _defaultSmoothing;

    /// <summary>Takes the engine's current time scale and physics step as the defaults; the frame tick must exist.</summary>
    public TimeController()
    {
        _defaultTimeScale = Time.TimeScale;
        _defaultFixedDeltaTime = Time.FixedDeltaTime;
        Timer.AddUpdateListener(UpdateTimeScale);
    }

    /// <summary>Stores a request and returns its token; it takes effect from the next step.</summary>
    public int AddRequest(float timeScale, Priority priority, float? smoothing = null)
    {
        var request = new TimeScaleChangeRequest(_nextToken++, timeScale, priority, smoothing);
        _requests.Add(request);
        if (_currentToken is not { } current || priority > Find(current)!.Priority)
            _currentToken = request.Token;
        return request.Token;
    }

    /// <summary>Changes a request's value, and its smoothing when one is given; never the winner.</summary>
    public void UpdateRequest(int token, float timeScale, float? smoothing = null)
    {
        var request = Find(token);
        if (request == null)
        {
            Log.Error("Try to update key that doesn't exist");
            return;
        }
        request.TimeScale = timeScale;
        if (smoothing.HasValue) request.Smoothing = smoothing;
    }

    public void RemoveRequest(int token)
    {
        var request = Find(token);
        if (request == null) return;
        _requests.Remove(request);
        if (_currentToken != token) return;

        TimeScaleChangeRequest? best = null;
        foreach (var r in _requests)
            if (r.Priority > (best?.Priority ?? Priority.None)) best = r;

        if (best == null)
        {
            _currentToken = null;
            SetDefaults();
        }
        else
        {
            _currentToken = best.Token;
        }
    }

    /// <summary>Whether the request is still held (a clear or a removal drops it).</summary>
    public bool HasRequest(int token) => Find(token) != null;

    /// <summary>Runs the per-frame step now, for a request that must show in this frame.</summary>
    public void ForceUpdate() => UpdateTimeScale();

    /// <summary>Back to the default time scale and physics step with no requests; the step in force stays.</summary>
    public void Clear()
    {
        SetDefaults();
        _requests.Clear();
        _currentToken = null;
    }

    public void DeInit()
    {
        Timer.RemoveUpdateListener(UpdateTimeScale);
        Clear();
    }

    private void UpdateTimeScale()
    {
        var winner = _currentToken is { } token ? Find(token) : null;
        if (winner == null)
        {
            MoveTowards(_defaultTimeScale);
            return;
        }
        if (winner.Smoothing is { } smoothing)
        {
            _currentSmoothing = smoothing;
            MoveTowards(winner.TimeScale);
            return;
        }
        MoveTowards(winner.TimeScale);
        if (MathUtil.Approximately(Time.TimeScale, winner.TimeScale)) _currentSmoothing = _defaultSmoothing;
    }

    private void MoveTowards(float target)
    {
        if (MathUtil.Approximately(target, 0f))
        {
            Time.TimeScale = 0f;
            Time.FixedDeltaTime = _fixedDeltaTimePause;
            return;
        }
        var current = Time.TimeScale;
        var next = MathF.Min(MathF.Max(target, current - _currentSmoothing), current + _currentSmoothing);
        Time.TimeScale = next;
        Time.FixedDeltaTime = next * _defaultFixedDeltaTime;
    }

    private void SetDefaults()
    {
        Time.TimeScale = _defaultTimeScale;
        Time.FixedDeltaTime = _defaultFixedDeltaTime;
    }

    private TimeScaleChangeRequest? Find(int token)
    {
        foreach (var r in _requests)
            if (r.Token == token) return r;
        return null;
    }
}
