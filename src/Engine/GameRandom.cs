namespace Engine;

/// <summary>The one seeded random generator of the game.</summary>
public static class GameRandom
{
    private static Random _random = new(Environment.TickCount);

    public static int Seed { get; private set; }

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // Next(0, int.MaxValue) tops out at int.MaxValue - 1, so dividing by that reaches 1 exactly.
        var t = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    internal static void Reset(int seed = 0) => SetSeed(seed);
}
