using System.Numerics;

namespace Game;

/// <summary>The kinds of hints over the level.</summary>
public enum GameHintType
{
    HeadShot = 0,
    Kill = 1,
    Explode = 2,
    Checkpoint = 3,
    Hostage = 4,
}

/// <summary>Where the characters ask for hints at a world point; the hint collector plugs in here.</summary>
public static class GameHints
{
    public static Action<GameHintType, Vector3>? Collector { get; set; }

    public static void Show(GameHintType type, Vector3 position) => Collector?.Invoke(type, position);

    /// <summary>Where the hint collector removes the hints of a kind on screen.</summary>
    public static Action<GameHintType>? Destroyer { get; set; }

    /// <summary>Removes every hint of the kind on screen (the kill cameras clear the head-shot hints).</summary>
    public static void DestroyHintsByType(GameHintType type) => Destroyer?.Invoke(type);

    internal static void Reset()
    {
        Collector = null;
        Destroyer = null;
    }
}
