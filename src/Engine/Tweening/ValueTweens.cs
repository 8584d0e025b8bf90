/*
 * Animates float and vector properties by reading a start value once, then writing start plus a
 * scaled change through a setter. OnStart has to run before ApplyAt, which relies on the start and
 * change it stores. The generic base holds the interpolation, and the sealed subclasses supply
 * only the arithmetic for their type. DelayedCall shares the timing of Tween but writes nothing.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>A tween of a value read through a getter and written through a setter.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _start;
    private T _end;
    private T _change;

    protected ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = endValue;
    }

    /// <summary>The value the tween started from, read when its delay ended.</summary>
    public T StartValue => _start;

    /// <summary>
    /// For a relative tween this is the offset passed in until OnStart turns it into an absolute
    /// target.
    /// </summary>
    public T EndValue => _end;

    protected override void OnStart()
    {
        _start = _getter();
        // Must precede the subtraction, which needs an absolute end: start 10 with offset 5 gives
        // _end 15 and _change 5.
        if (IsRelative) _end = Add(_start, _end);
        _change = Subtract(_end, _start);
    }

    internal override void ApplyAt(int loop, float timeInLoop, bool runCallbacks)
    {
        var from = _start;
        var increments = Increments(loop);
        // Each increment shifts the starting point by one whole change: start 2, change 3 and two
        // increments give 8, so progress 0.5 writes 9.5.
        if (increments > 0) from = Add(from, Scale(_change, increments));
        _setter(Add(from, Scale(_change, Progress(loop, timeInLoop))));
    }

    /// <summary>
    /// T is only known to be a struct, so subclasses provide the operators.
    /// </summary>
    protected abstract T Add(T a, T b);
    protected abstract T Subtract(T a, T b);
    protected abstract T Scale(T a, float k);
}

public sealed class FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration)
    : ValueTween<float>(getter, setter, endValue, duration)
{
    protected override float Add(float a, float b) => a + b;
    protected override float Subtract(float a, float b) => a - b;
    protected override float Scale(float a, float k) => a * k;
}

public sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    : ValueTween<Vector2>(getter, setter, endValue, duration)
{
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    protected override Vector2 Scale(Vector2 a, float k) => a * k;
}

public sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    : ValueTween<Vector3>(getter, setter, endValue, duration)
{
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    protected override Vector3 Scale(Vector3 a, float k) => a * k;
}

/// <summary>A tween with no value: a wait whose completion runs an action (a delayed call).</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float seconds, Action callback) : base(seconds) => CompleteAction = callback;

    internal override void ApplyAt(int loop, float timeInLoop, bool runCallbacks) { }
}
