using Engine.Scene;
using Game;

/// <summary>Links to the current gameplay scene's director; empty between scenes.</summary>
public static class SceneLinks
{
    /// <summary>The level controller of the running gameplay scene, or null.</summary>
    public static LevelController? LevelController { get; set; }

    /// <summary>The player figure's gun holder, or null.</summary>
    public static WeaponHolder? WeaponHolder { get; set; }

    /// <summary>The main camera's holder, which shots kick, or null.</summary>
    public static Transform? CameraParent { get; set; }

    /// <summary>Forgets every link; called when the scene ends.</summary>
    public static void Clear()
    {
        LevelController = null;
        WeaponHolder = null;
        CameraParent = null;
    }
}
