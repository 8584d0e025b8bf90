public static partial class GlobalSettings
{
    /// <summary>The pool makes its copies from the low-effects prototypes.</summary>
    public static bool PerformanceLowEffects = false;
}
