using Engine.Hosting;
using Engine.Scene;
using Game;
using Game.CurveProgresses;

/// <summary>Links to the current gameplay scene's cameras, director and progress; empty between scenes.</summary>
public static class SceneLinks
{
    public static Engine.Rendering.Camera? MainCamera { get; set; }

    public static Transform? MainCameraTransform { get; set; }

    /// <summary>The parent of the camera's parent: the animated camera holder.</summary>
    public static Transform? MainCameraHolder { get; set; }

    /// <summary>The holder's animator: kill, zoom and start animations.</summary>
    public static Engine.Animation.Animator? MainCameraAnimator { get; set; }

    public static Engine.Animation.Animator? HelicopterAnimator { get; set; }

    /// <summary>The level controller of the running gameplay scene, or null.</summary>
    public static LevelController? LevelController { get; set; }

    /// <summary>Progress through the chunk in play; set only while play runs.</summary>
    public static CurveProgress? CurveProgress { get; set; }

    /// <summary>Whether the screen is 4:3-like, which has its own camera animation.</summary>
    public static bool Aspect43 { get; private set; }

    /// <summary>Takes the main camera, its transform and the holder two levels up.</summary>
    public static void InitMainCamera(Engine.Rendering.Camera camera)
    {
        MainCamera = camera;
        MainCameraTransform = camera.Transform;
        MainCameraHolder = camera.Transform.Parent?.Parent;
        MainCameraAnimator = MainCameraHolder?.SceneObject.GetComponent<Engine.Animation.Animator>();
        Aspect43 = IsAspect43(Screen.Width, Screen.Height);
        MainCameraAnimator?.SetBool("Aspect43", Aspect43);
    }

    public static bool IsAspect43(int width, int height) => width > 0 && (float)height / width <= 1.51f;

    /// <summary>Fires an animation trigger on the camera holder's and the helicopter's animators.</summary>
    public static void SetTriggerOnRig(string trigger)
    {
        MainCameraAnimator?.SetTrigger(trigger);
        HelicopterAnimator?.SetTrigger(trigger);
    }

    /// <summary>The player figure's gun holder, or null.</summary>
    public static WeaponHolder? WeaponHolder { get; set; }

    /// <summary>The main camera's holder, which shots kick, or null.</summary>
    public static Transform? CameraParent { get; set; }

    /// <summary>Forgets every link; called when the scene ends.</summary>
    public static void Clear()
    {
        MainCamera = null;
        MainCameraTransform = null;
        MainCameraHolder = null;
        MainCameraAnimator = null;
        HelicopterAnimator = null;
        LevelController = null;
        CurveProgress = null;
        Aspect43 = false;
        WeaponHolder = null;
        CameraParent = null;
    }
}
