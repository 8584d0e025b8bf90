namespace Engine.Animation;

/// <summary>
/// A keyframe curve: cubic segments between neighbouring keys whose end slopes are the keys' tangents,
/// weighted sides shaping the segment as a Bezier in time and value, and wrap modes outside the keys.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>A copy of the keys, ordered by time; setting sorts a copy, equal times keeping their order.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    // Authored keys nearly always come in order: then a copy will do; otherwise a stable sort by time.
    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (var i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time || float.IsNaN(keys[i].Time) || float.IsNaN(keys[i - 1].Time))
                return keys.OrderBy(k => k.Time).ToArray();
        return (Keyframe[])keys.Clone();
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>The curve's value at a time; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        var first = keys[0];
        var last = keys[^1];
        if (keys.Length == 1 || float.IsNaN(time)) return first.Value;

        if (time < first.Time)
        {
            if (!TryWrap(time, first.Time, last.Time, PreWrapMode, out time)) return first.Value;
        }
        else if (time > last.Time)
        {
            if (!TryWrap(time, first.Time, last.Time, PostWrapMode, out time)) return last.Value;
        }
        if (!(time < last.Time)) return last.Value;

        // The last key at or before the time; its successor is strictly later, so the segment has length.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return EvaluateSegment(keys[lo], keys[hi], time);
    }

    // False when the mode holds the end key's value: Default, Once, ClampForever and unknown values,
    // and any curve whose keys all share one time.
    private static bool TryWrap(float time, float start, float end, WrapMode mode, out float wrapped)
    {
        wrapped = time;
        var length = end - start;
        if (!(length > 0f) || float.IsInfinity(time) || float.IsInfinity(length)) return false;
        switch (mode)
        {
            case WrapMode.Loop:
                wrapped = start + Mod(time - start, length);
                return true;
            case WrapMode.PingPong:
                var m = Mod(time - start, 2f * length);
                wrapped = start + (m > length ? 2f * length - m : m);
                return true;
            default:
                return false;
        }
    }

    private static float Mod(float a, float b)
    {
        var r = a % b;
        return r < 0f ? r + b : r;
    }

    private static float EvaluateSegment(in Keyframe k0, in Keyframe k1, float time)
    {
        var dt = k1.Time - k0.Time;
        // An infinite slope on either side makes the segment a step: it holds the earlier key's value.
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;

        var outWeighted = (k0.WeightedMode & WeightedMode.Out) != 0;
        var inWeighted = (k1.WeightedMode & WeightedMode.In) != 0;
        var t = (time - k0.Time) / dt;
        if (!outWeighted && !inWeighted) return Hermite(t, k0.Value, k0.OutTangent * dt, k1.Value, k1.InTangent * dt);

        var w0 = outWeighted ? Math.Clamp(k0.OutWeight, 0f, 1f) : Keyframe.DefaultWeight;
        var w1 = inWeighted ? Math.Clamp(k1.InWeight, 0f, 1f) : Keyframe.DefaultWeight;
        var u = SolveBezierParameter(t, w0, 1f - w1);
        var y1 = k0.Value + w0 * dt * k0.OutTangent;
        var y2 = k1.Value - w1 * dt * k1.InTangent;
        return (float)Bezier(u, k0.Value, y1, y2, k1.Value);
    }

    private static float Hermite(float t, float p0, float m0, float p1, float m1)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p0 + (t3 - 2f * t2 + t) * m0 + (-2f * t3 + 3f * t2) * p1 + (t3 - t2) * m1;
    }

    private static double Bezier(double u, double p0, double p1, double p2, double p3)
    {
        var v = 1.0 - u;
        return v * v * v * p0 + 3.0 * v * v * u * p1 + 3.0 * v * u * u * p2 + u * u * u * p3;
    }

    // The time control points are 0, x1, x2, 1; with weights in [0, 1] the time is monotonic in u,
    // so bisection always finds the one parameter.
    private static double SolveBezierParameter(double x, double x1, double x2)
    {
        double lo = 0.0, hi = 1.0;
        for (var i = 0; i < 40; i++)
        {
            var mid = 0.5 * (lo + hi);
            if (Bezier(mid, 0.0, x1, x2, 1.0) < x) lo = mid;
            else hi = mid;
        }
        return 0.5 * (lo + hi);
    }
}
