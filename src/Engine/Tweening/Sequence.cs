namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Append puts a step after everything before it; Join starts a step
/// with the step appended last; Insert puts one at a given time; intervals wait; callbacks run when the
/// timeline passes them. A step added to a sequence leaves its group: the sequence runs it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastAppendAt;
    private float _previousTime = -1f;
    private int _lastLoop = -1;

    internal Sequence() : base(0f) { }

    private readonly record struct Item(float At, Tween? Tween, Action? Callback);

    /// <summary>Adds the tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        var at = DurationSeconds;
        if (Add(at, tween)) _lastAppendAt = at;
        return this;
    }

    /// <summary>Starts the tween together with the step appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendAt, tween);
        return this;
    }

    /// <summary>Starts the tween at a time from the sequence's start.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        Add(Math.Max(0f, at), tween);
        return this;
    }

    /// <summary>Waits for the given seconds after everything already in the sequence.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) DurationSeconds += seconds;
        return this;
    }

    /// <summary>Runs the action once the timeline reaches the end of what is in the sequence so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(DurationSeconds, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        at = Math.Max(0f, at);
        _items.Add(new Item(at, null, callback));
        if (at > DurationSeconds) DurationSeconds = at;
        return this;
    }

    private bool Add(float at, Tween tween)
    {
        if (tween.Parent != null || tween == this || !tween.IsActive)
        {
            Log.Error("A tween already nested, finished or killed cannot be added to a sequence");
            return false;
        }
        tween.Group?.Remove(tween);
        tween.Group = null;
        tween.Parent = this;
        // An endless loop inside a timeline would never let it end: it runs once.
        if (tween.LoopCount < 0) tween.LoopCount = 1;
        _items.Add(new Item(at, tween, null));
        var end = at + tween.TotalDuration;
        if (end > DurationSeconds) DurationSeconds = end;
        return true;
    }

    /// <summary>A nested tween got longer (a delay or loops set after it was added): the timeline grows with it.</summary>
    internal void Grow(Tween tween)
    {
        foreach (var item in _items)
        {
            if (item.Tween != tween) continue;
            var end = item.At + tween.TotalDuration;
            if (end > DurationSeconds) DurationSeconds = end;
        }
    }

    internal override void ApplyAt(int loop, float timeInLoop, bool runCallbacks)
    {
        if (loop > _lastLoop)
        {
            // Loops jumped over in one step still reach their end, so their callbacks run once each.
            for (var l = Math.Max(_lastLoop, loop - 100); l < loop; l++)
            {
                if (l < 0) continue;
                EnterLoop(l);
                if (!Run(l, DurationSeconds, runCallbacks)) return;
            }
        }
        EnterLoop(loop);
        Run(loop, timeInLoop, runCallbacks);
    }

    private void EnterLoop(int loop)
    {
        if (loop == _lastLoop) return;
        if (_lastLoop >= 0 && LoopKind != LoopType.Yoyo)
            for (var i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.Rewind();
        _previousTime = -1f;
        _lastLoop = loop;
    }

    /// <returns>False when a callback killed the sequence.</returns>
    private bool Run(int loop, float timeInLoop, bool runCallbacks)
    {
        var backwards = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        var time = backwards ? DurationSeconds - timeInLoop : timeInLoop;
        var previous = _previousTime;
        _previousTime = time;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Tween is { } tween)
            {
                var local = time - item.At;
                if (local < 0f && !tween.Started) continue;
                if (!tween.IsActive || (tween.IsComplete && local >= tween.TotalDuration)) continue;
                if (tween.TargetObject != null && !Tweens.IsAlive(tween.TargetObject)) { tween.ForceInactive(); continue; }
                tween.GoTo(Math.Clamp(local, 0f, tween.TotalDuration), runCallbacks);
            }
            else if (runCallbacks && !backwards && previous < item.At && time >= item.At)
            {
                RunCallback(item.Callback);
                if (!IsActive) return false;
            }
        }
        return true;
    }
}
