namespace Engine.Tweening;

/// <summary>
/// The tweens stepped on one clock. A step advances the tweens that were running when it began (one made
/// during the step waits for the next), then drops the finished and killed ones; it allocates nothing.
/// </summary>
public sealed class TweenGroup
{
    private readonly List<Tween> _tweens = new();

    internal TweenGroup(UpdateGroup kind) => Kind = kind;

    public UpdateGroup Kind { get; }

    /// <summary>Tweens in the group that have not finished or been killed.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Group == this) n++;
            return n;
        }
    }

    /// <summary>Advances every running tween of the group by the delta in seconds.</summary>
    public void Step(float delta)
    {
        if (delta < 0f || float.IsNaN(delta)) delta = 0f;
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Group == this) t.Advance(delta);
        }
        Compact();
    }

    internal void Add(Tween tween)
    {
        tween.Group = this;
        _tweens.Add(tween);
    }

    /// <summary>Forgets a tween; usually the newest, so the search runs from the end.</summary>
    internal void Remove(Tween tween)
    {
        var i = _tweens.LastIndexOf(tween);
        if (i >= 0) _tweens.RemoveAt(i);
        if (tween.Group == this) tween.Group = null;
    }

    internal int Kill(object? target, bool complete)
    {
        var killed = 0;
        // Completing runs game actions that may add or kill tweens: walk what was there at the start.
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Group != this) continue;
            if (target != null && !Equals(t.TargetObject, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal void KillWhere(Func<Tween, bool> predicate)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Group == this && predicate(t)) t.ForceInactive();
        Compact();
    }

    internal void Clear()
    {
        foreach (var t in _tweens) t.ForceInactive();
        _tweens.Clear();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!t.IsActive || t.Group != this) continue;
            _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
