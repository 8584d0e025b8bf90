using System.Numerics;
using Engine;

namespace Game;

/// <summary>Random spread of a bullet: a point inside the unit sphere, or the average of several.</summary>
public static class Spread
{
    public static Vector3 Sample(bool normalDistribution, int points)
    {
        if (!normalDistribution) return InsideUnitSphere();
        var n = Math.Max(1, points);
        var sum = Vector3.Zero;
        for (var i = 0; i < n; i++) sum += InsideUnitSphere();
        return sum / n;
    }

    /// <summary>A uniformly random point inside the unit sphere, from the game's generator.</summary>
    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}

/// <summary>The shot's vibration pulse, when the shot haptics switch is on; the engine's motor (a recorder on the desktop) keeps it.</summary>
public static class Haptics
{
    public static void ShotPulse(bool strong)
    {
        if (!RemoteConfigWrapper.ShotsHapticEnabled || !Var.HapticEnabled) return;
        if (strong) global::Engine.Haptics.Vibration.Emphasis(0.7f, 0f);
        else global::Engine.Haptics.Vibration.Emphasis(0.6f, 0.2f);
    }
}

/// <summary>Where a shot's sound goes; the sound player takes the names it is handed.</summary>
public static class ShotSounds
{
    /// <summary>The sound player's entry, set when one exists.</summary>
    public static Action<string>? Player { get; set; }

    public static string? LastPlayed { get; private set; }

    public static void Play(string name)
    {
        LastPlayed = name;
        Player?.Invoke(name);
    }

    internal static void Reset()
    {
        LastPlayed = null;
        Player = null;
    }
}
