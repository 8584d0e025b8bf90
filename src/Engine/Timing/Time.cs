namespace Engine.Timing;

/// <summary>The host's frame clocks. The frame loop writes them; game code reads them.</summary>
public static class Time
{
    /// <summary>The longest frame the scaled clock accepts, so a stall does not tunnel objects.</summary>
    public const float MaximumDeltaTime = 1f / 3f;
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds of this frame; the fixed step length inside a fixed step.</summary>
    public static float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, min(real delta, 1/3 s) times the time scale.</summary>
    public static float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, not scaled.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public static float TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the start, at the beginning of this frame.</summary>
    public static float RealtimeSinceStartup { get; private set; }

    public static int FrameCount { get; private set; }

    public static bool InFixedStep { get; internal set; }

    /// <summary>Multiplier of the scaled clock; never negative.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one fixed (physics) step in scaled seconds.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f && !float.IsNaN(value) ? value : 0.0001f;
    }

    /// <summary>Scaled time owed to fixed steps.</summary>
    internal static float FixedAccumulator { get; set; }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealtimeSinceStartup += realDelta;
        FrameDeltaTime = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        TimeSinceStart += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        FrameDeltaTime = UnscaledDeltaTime = TimeSinceStart = RealtimeSinceStartup = FixedAccumulator = 0f;
        FrameCount = 0;
        InFixedStep = false;
    }
}
