namespace Engine.Tweening;

/// <summary>Chained settings of a tween, each returning the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the tween starts (and reads its start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.Started) return tween;
        tween.DelaySeconds = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        tween.Parent?.Grow(tween);
        return tween;
    }

    /// <summary>Runs the tween the given number of times; -1 loops without end.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween.Started) return tween;
        tween.LoopCount = loops < 0 ? (tween.Parent != null ? 1 : -1) : Math.Max(1, loops);
        tween.LoopKind = type;
        tween.Parent?.Grow(tween);
        return tween;
    }

    /// <summary>The end value is an offset from the start value rather than a value of its own.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (!tween.Started) tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Moves the tween to the clock of the group; nested tweens follow their sequence.</summary>
    public static T SetUpdate<T>(this T tween, UpdateGroup group) where T : Tween
    {
        if (tween.Parent != null || !tween.IsActive) return tween;
        var target = Tweens.GroupOf(group);
        if (tween.Group == target) return tween;
        tween.Group?.Remove(tween);
        target.Add(tween);
        return tween;
    }

    /// <summary>Ties the tween to an object: it stops when the object is destroyed and dies with a kill by target.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.TargetObject = target;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }
}
