using Engine.Scene;
using Game;
using Game.CurveProgresses;

/// <summary>Links to the current gameplay scene's director; empty between scenes.</summary>
public static class SceneLinks
{
    /// <summary>The level controller of the running gameplay scene, or null.</summary>
    public static LevelController? LevelController { get; set; }

    /// <summary>The main camera's transform, or null.</summary>
    public static Transform? MainCameraTransform { get; set; }

    /// <summary>Progress through the chunk in play while play runs, else null.</summary>
    public static CurveProgress? CurveProgress { get; set; }

    /// <summary>Forgets every link; called when the scene ends.</summary>
    public static void Clear()
    {
        LevelController = null;
        MainCameraTransform = null;
        CurveProgress = null;
    }
}
