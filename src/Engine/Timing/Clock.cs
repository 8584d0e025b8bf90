namespace Engine.Timing;

/// <summary>The wall clock, UTC and local, through one injectable time provider.</summary>
public static class Clock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>The device's local time in the provider's local zone.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;

    /// <summary>Whole seconds since 1970 in UTC.</summary>
    public static long UnixSeconds => Provider.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Whole seconds since 1970 counted on the local clock (local wall time read as if it were UTC).</summary>
    public static long LocalUnixSeconds => new DateTimeOffset(DateTime.SpecifyKind(Now, DateTimeKind.Utc)).ToUnixTimeSeconds();

    internal static void Reset() => Provider = TimeProvider.System;
}
