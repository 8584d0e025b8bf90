using System.Numerics;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward axis; screen points are pixels from the bottom-left.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Order among cameras; higher draws later.</summary>
    public float Depth { get; set; }

    /// <summary>The layers it draws, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Whether it clears the target to <see cref="BackgroundColor"/> before drawing (else only depth).</summary>
    public bool ClearColor { get; set; } = true;

    /// <summary>Where it draws: a texture, or the screen when none.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height of what it draws into.</summary>
    public float TargetAspect => TargetTexture is { } t ? (float)t.Width / t.Height : Aspect;

    /// <summary>Draws into the target texture now (a no-op without a drawing backend).</summary>
    public void Render()
    {
        if (TargetTexture == null)
        {
            Log.Warning($"Camera {Name} has no target texture to render into");
            return;
        }
        RenderBackend.Current?.RenderCamera(this);
    }

    /// <summary>What it sees, as planes.</summary>
    public Frustum Frustum => Frustum.Of(this, TargetAspect);

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera that draws to the screen, else none.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry.Cameras;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].SceneObject.CompareTag(MainCameraTag)) return cameras[i];
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].TargetTexture == null) return cameras[i];
            return null;
        }
    }

    /// <summary>Every enabled camera.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras;

    /// <summary>A world point as a fraction of the screen (x, y from the bottom-left) and its distance in front of the camera (z).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var z = local.Z;
        // A point in the camera's own plane has no image; keep it finite and far off screen.
        var depth = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        var tan = HalfTan;
        return new Vector3(0.5f + 0.5f * local.X / (depth * tan * Aspect), 0.5f + 0.5f * local.Y / (depth * tan), z);
    }

    /// <summary>A world point in screen pixels from the bottom-left, with its distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>The ray from the near plane through a point given as a fraction of the screen.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var tan = HalfTan;
        var local = new Vector3((viewport.X - 0.5f) * 2f * tan * Aspect, (viewport.Y - 0.5f) * 2f * tan, 1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClip, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    /// <summary>The ray from the near plane through a pixel measured from the bottom-left.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    private float HalfTan => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);

    protected internal override void OnEnable() => RenderRegistry.Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Cameras.Remove(this);
}
