using Engine.Scene;

namespace Engine.Tweening;

/// <summary>How a tween with several loops runs each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards, so the value goes back and forth.</summary>
    Yoyo,
    /// <summary>Every loop starts where the last one ended and moves by the same change.</summary>
    Incremental,
}

/// <summary>The clock a tween is stepped on.</summary>
public enum UpdateGroup
{
    /// <summary>Game time: follows the time scale.</summary>
    Scaled,
    /// <summary>Real time: ignores the time scale and runs while play is paused.</summary>
    Realtime,
    /// <summary>Stepped only by its owner, through <see cref="Tweens.Manual"/>.</summary>
    Manual,
}

/// <summary>Something that may die before a tween on it ends; a dead target stops its tweens without an error.</summary>
public interface ITweenTarget
{
    bool IsAlive { get; }
}

/// <summary>
/// A timed change: waits its delay, then runs its loops over the duration, then completes (running its
/// completion action) and leaves its group. Killing it stops it where it is, with no action run.
/// Built by <see cref="Tweens"/>; configured with the chained setters of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    internal TweenGroup? Group;
    internal Sequence? Parent;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Tweens.DefaultEase;
    internal object? TargetObject;
    internal Action? CompleteAction;
    internal Action? UpdateAction;
    internal bool IsRelative;
    internal bool Started;

    private float _time;
    private bool _paused;

    protected Tween(float duration) => DurationSeconds = duration > 0f && float.IsFinite(duration) ? duration : 0f;

    internal float DurationSeconds { get; set; }

    /// <summary>Seconds of one loop, not counting the delay.</summary>
    public float Duration => DurationSeconds;

    public float Delay => DelaySeconds;

    /// <summary>Loops to run; -1 runs without end.</summary>
    public int Loops => LoopCount;

    public object? Target => TargetObject;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => IsActive && !_paused && (Parent == null || Parent.IsPlaying);

    /// <summary>Seconds run since the start, delay included.</summary>
    public float Elapsed => _time;

    /// <summary>Seconds from the start to the end of the last loop, delay included; infinite for endless loops.</summary>
    public float TotalDuration => LoopCount < 0 ? float.PositiveInfinity : DelaySeconds + DurationSeconds * LoopCount;

    public void Play() => _paused = false;

    public void Pause() => _paused = true;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end as <see cref="Complete"/> does.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsActive = false;
    }

    /// <summary>
    /// Jumps to the end value (the end of the current loop for endless loops) and runs the completion action;
    /// actions of the steps skipped on the way (a sequence's callbacks, its tweens' completions) do not run.
    /// </summary>
    public void Complete()
    {
        if (!IsActive || Parent != null) return;
        if (TargetObject != null && !Tweens.IsAlive(TargetObject)) { IsActive = false; return; }
        try { GoToEnd(); }
        catch (Exception e) { Log.Exception(e, "Tween"); IsActive = false; return; }
        Finish(runCallbacks: true);
    }

    /// <summary>Steps a top-level tween by a delta of its group's clock.</summary>
    internal void Advance(float delta)
    {
        if (!IsActive || _paused) return;
        if (TargetObject != null && !Tweens.IsAlive(TargetObject)) { IsActive = false; return; }
        try { GoTo(_time + delta, runCallbacks: true); }
        catch (Exception e) { Log.Exception(e, "Tween"); IsActive = false; }
    }

    /// <summary>Puts the tween at a time from its start (delay included); completes it past its end.</summary>
    internal void GoTo(float time, bool runCallbacks)
    {
        _time = time;
        if (time < DelaySeconds) return;
        if (!Started) { Started = true; OnStart(); }
        var local = time - DelaySeconds;
        var duration = DurationSeconds;
        if (LoopCount >= 0 && local >= duration * LoopCount)
        {
            if (IsComplete) return;
            ApplyAt(Math.Max(0, LoopCount - 1), duration, runCallbacks);
            if (runCallbacks) RunCallback(UpdateAction);
            Finish(runCallbacks);
            return;
        }
        if (duration <= 0f) { ApplyAt(0, 0f, runCallbacks); if (runCallbacks) RunCallback(UpdateAction); return; }
        var loop = (int)(local / duration);
        ApplyAt(loop, local - loop * duration, runCallbacks);
        if (runCallbacks) RunCallback(UpdateAction);
    }

    private void GoToEnd()
    {
        if (LoopCount >= 0) { GoTo(TotalDuration, runCallbacks: false); return; }
        if (!Started) { Started = true; OnStart(); }
        var local = Math.Max(0f, _time - DelaySeconds);
        var loop = DurationSeconds > 0f ? (int)(local / DurationSeconds) : 0;
        ApplyAt(loop, DurationSeconds, runCallbacks: false);
    }

    /// <summary>Back to the start of its first loop inside a restarting sequence.</summary>
    internal void Rewind()
    {
        if (Started) ApplyAt(0, 0f, runCallbacks: false);
        _time = 0f;
        IsComplete = false;
        IsActive = true;
    }

    private void Finish(bool runCallbacks)
    {
        IsComplete = true;
        // A nested tween stays alive for its sequence, which may rewind it.
        if (Parent == null) IsActive = false;
        if (runCallbacks) RunCallback(CompleteAction);
    }

    /// <summary>Called once when the delay is over: captures start values.</summary>
    protected virtual void OnStart() { }

    /// <summary>Applies the state at a time within a loop (0 to the duration).</summary>
    internal abstract void ApplyAt(int loop, float timeInLoop, bool runCallbacks);

    /// <summary>Eased progress of a loop, reversed on the way back of a back-and-forth loop.</summary>
    protected float Progress(int loop, float timeInLoop)
    {
        var p = DurationSeconds > 0f ? timeInLoop / DurationSeconds : 1f;
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        return Eases.Evaluate(EaseKind, p);
    }

    /// <summary>How many whole changes an incremental loop has added before this loop.</summary>
    protected int Increments(int loop) => LoopKind == LoopType.Incremental ? loop : 0;

    internal void ForceInactive() => IsActive = false;

    /// <summary>Runs an action of the game; one that throws is logged and the tween goes on.</summary>
    internal static void RunCallback(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Tween callback"); }
    }
}
