using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.Camera;

/// <summary>The level's camera rig: its root on the route's axis, and the camera behind and above the root.</summary>
public static class CameraRig
{
    /// <summary>Builds the rig for the mode, registers its camera with the scene links and returns the root.</summary>
    /// <remarks>
    /// Root, then the pivot that holds the camera behind and above the root, then the animated holder and the
    /// camera's own parent, both resting at zero: an explosion shakes the camera's parent and sends it back to
    /// zero, and the scene links find the holder as the parent of the camera's parent.
    /// </remarks>
    public static Transform Build(Engine.Scene.Scene scene, GameMode mode, Color background)
    {
        var root = new SceneObject("CameraParent", scene).Transform;
        var pivot = new SceneObject("CameraPivot", scene).Transform;
        pivot.SetParent(root, worldPositionStays: false);
        var (back, up, pitch) = mode switch
        {
            GameMode.BetweenBuildings => (24f, 4.5f, 8f),
            GameMode.Cottages => (20f, 3f, 16f),
            _ => (23f, 4f, 8f),
        };
        pivot.LocalPosition = new Vector3(0f, up, -back);
        pivot.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        var holder = new SceneObject("CameraHolder", scene).Transform;
        holder.SetParent(pivot, worldPositionStays: false);
        // The holder's animator plays the start, kill and zoom animations; its events reach the game through the listener.
        var animator = holder.SceneObject.AddComponent<Engine.Animation.Animator>();
        animator.Controller = Game.Content.RigAnimations.CameraHolder();
        var listener = holder.SceneObject.AddComponent<CameraAnimationListener>();
        animator.AnimationEvent += listener.OnAnimation;
        var shake = new SceneObject("CameraShake", scene).Transform;
        shake.SetParent(holder, worldPositionStays: false);

        var cameraObject = new SceneObject("Main Camera", scene) { Tag = Engine.Rendering.Camera.MainCameraTag };
        cameraObject.Transform.SetParent(shake, worldPositionStays: false);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.NearClip = 0.3f;
        camera.FarClip = 250f;
        camera.BackgroundColor = background;
        cameraObject.AddComponent<CameraScaler>();
        SceneLinks.InitMainCamera(camera);
        return root;
    }
}
