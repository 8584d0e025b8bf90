/*
 * Turns a tween's linear progress into eased progress. Tween.Progress divides time by duration,
 * flips the result on odd Yoyo loops, then passes it to Eases.Evaluate with the tween's Ease. The
 * functions are pure and keep no state, so a tween can be evaluated at times in no particular
 * order.
 */
namespace Engine.Tweening;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    OutBounce,
    OutElastic,
}

/// <summary>Evaluates an ease at a progress in [0, 1]; every ease maps 0 to 0 and 1 to 1.</summary>
public static class Eases
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Pins the ends exactly, since some formulas miss them: InExpo would give 2^-10, about
        // 0.001, at 0, and OutElastic about 1.0005 at 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; var u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; var u = 1f - t; return 1f - 8f * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Not clamped: dips to about -0.1 near t = 0.42 before rising, so callers must accept
            // progress outside 0 to 1.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                if (t < 0.5f) { var a = 2f * t; return 0.5f * (a * a * ((s + 1f) * a - s)); }
                // Here b runs from -1 to 0; at t = 0.5 it is -1 and the result is 0.5, meeting the
                // first half.
                var b = 2f * t - 2f;
                return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
            }
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
            {
                const float period = 0.3f;
                // The quarter-period shift makes the sine -1 at t = 0, so the curve starts at 0.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
            }
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1/d. Each later arc is centred on its
        // own low point and meets its neighbours at 1; t = 0.5 gives about 0.016 + 0.75 = 0.766.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
