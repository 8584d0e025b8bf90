using Engine.Scene;

namespace Game;

/// <summary>The shoot-the-target tutorial: time stops at a point of the chunk until the target is shot.</summary>
public sealed class Tutorial : BaseTutorial
{
    private float startProgress;
    private SceneObject? targetObject;

    /// <summary>Chunk progress, 0 to 1, at which the tutorial starts.</summary>
    public float StartProgress { get => startProgress; set => startProgress = value; }

    /// <summary>The enemy or explosive to be shot.</summary>
    public SceneObject? TargetObject { get => targetObject; set => targetObject = value; }
}
