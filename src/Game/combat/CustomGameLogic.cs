using Engine.Scene;

namespace Game;

/// <summary>The two hooks the level controller calls at the scene's start and at the start of the fly-in.</summary>
public static class CustomGameLogic
{
    /// <summary>Hides the level bar when the settings leave it off.</summary>
    public static void StartLevel(SceneObject? levelBar)
    {
        if (levelBar != null && !GlobalSettings.ShowLevelBar) levelBar.SetActive(false);
    }

    /// <summary>Plays the mode's fly-in, handing it the end callable.</summary>
    public static void StartLevelAnimation(GameMode mode, List<PatternController> patterns, Transform cameraParent, float? rotateTo, Action onEnded) =>
        ModeServicesFabric.GetStartGameAnimation(mode, patterns, cameraParent, rotateTo).Play(onEnded);
}
