using Game;

/// <summary>Links to the current gameplay scene's director; empty between scenes.</summary>
public static class SceneLinks
{
    /// <summary>The level controller of the running gameplay scene, or null.</summary>
    public static LevelController? LevelController { get; set; }

    /// <summary>Forgets every link; called when the scene ends.</summary>
    public static void Clear() => LevelController = null;
}
