using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.Camera;

/// <summary>The level's camera rig: its root on the route's axis, the animated holder, and the camera behind and above the root.</summary>
public static class CameraRig
{
    /// <summary>Builds the rig for the mode, registers its camera with the scene links and returns the root.</summary>
    public static Transform Build(Engine.Scene.Scene scene, GameMode mode, Color background)
    {
        var root = new SceneObject("CameraParent", scene).Transform;
        var holder = new SceneObject("CameraHolder", scene).Transform;
        holder.SetParent(root, worldPositionStays: false);
        // The holder's animator plays the start, kill and zoom animations; its events reach the game through the listener.
        var animator = holder.SceneObject.AddComponent<Engine.Animation.Animator>();
        animator.Controller = Game.Content.RigAnimations.CameraHolder();
        var listener = holder.SceneObject.AddComponent<CameraAnimationListener>();
        animator.AnimationEvent += listener.OnAnimation;
        var pivot = new SceneObject("CameraPivot", scene).Transform;
        pivot.SetParent(holder, worldPositionStays: false);
        var (back, up, pitch) = mode switch
        {
            GameMode.BetweenBuildings => (24f, 4.5f, 8f),
            GameMode.Cottages => (20f, 3f, 16f),
            _ => (23f, 4f, 8f),
        };
        pivot.LocalPosition = new Vector3(0f, up, -back);
        pivot.LocalEulerAngles = new Vector3(pitch, 0f, 0f);

        var cameraObject = new SceneObject("Main Camera", scene) { Tag = Engine.Rendering.Camera.MainCameraTag };
        cameraObject.Transform.SetParent(pivot, worldPositionStays: false);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.NearClip = 0.3f;
        camera.FarClip = 250f;
        camera.BackgroundColor = background;
        cameraObject.AddComponent<CameraScaler>();
        SceneLinks.InitMainCamera(camera);
        return root;
    }
}
