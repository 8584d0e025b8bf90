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
    public Vector3 WorldToViewportPoint(Vector3 world) => View.WorldToViewportPoint(world);

    /// <summary>A world point in screen pixels from the bottom-left, with its distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => View.WorldToScreenPoint(world);

    /// <summary>The ray from the near plane through a point given as a fraction of the screen.</summary>
    public Ray ViewportPointToRay(Vector2 viewport) => View.ViewportPointToRay(viewport);

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    /// <summary>The ray from the near plane through a pixel measured from the bottom-left.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => View.ScreenPointToRay(screen);

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>
    /// The camera's pose, lens and screen as they are now, for many projections in a row: the same results
    /// as the camera's own methods while nothing moves, without reading the pose again for each point.
    /// </summary>
    public CameraView View => new(Transform.Position, Transform.Rotation, HalfTan, Aspect, NearClip, Screen.Width, Screen.Height);

    private float HalfTan => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);

    protected internal override void OnEnable() => RenderRegistry.Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Cameras.Remove(this);
}

/// <summary>A camera's pose, lens and screen taken at one moment; see <see cref="Camera.View"/>.</summary>
public readonly struct CameraView
{
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly Quaternion _inverse;
    private readonly float _tan;
    private readonly float _aspect;
    private readonly float _near;
    private readonly int _width;
    private readonly int _height;

    internal CameraView(Vector3 position, Quaternion rotation, float halfTan, float aspect, float near, int width, int height)
    {
        _position = position;
        _rotation = rotation;
        _inverse = Quaternion.Inverse(rotation);
        _tan = halfTan;
        _aspect = aspect;
        _near = near;
        _width = width;
        _height = height;
    }

    public Vector3 Position => _position;

    public float NearClip => _near;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - _position, _inverse);
        var z = local.Z;
        // A point in the camera's own plane has no image; keep it finite and far off screen.
        var depth = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        return new Vector3(0.5f + 0.5f * local.X / (depth * _tan * _aspect), 0.5f + 0.5f * local.Y / (depth * _tan), z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * _width, v.Y * _height, v.Z);
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var local = new Vector3((viewport.X - 0.5f) * 2f * _tan * _aspect, (viewport.Y - 0.5f) * 2f * _tan, 1f);
        var origin = _position + Vector3.Transform(local * _near, _rotation);
        return new Ray(origin, Vector3.Transform(local, _rotation));
    }

    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(1, _width), screen.Y / Math.Max(1, _height)));
}
