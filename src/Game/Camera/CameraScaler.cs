using System.Text.Json.Serialization;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;

namespace Game.Camera;

/// <summary>The camera's field of view for phone, tablet and landscape screens, in degrees.</summary>
public sealed class CameraConfig
{
    public const string ResourcePath = "Configs/CameraSettings";

    [JsonInclude] private float _cameraScaleDefault = 37f;
    [JsonInclude] private float _cameraScaleIpad = 45f;
    [JsonInclude] private float _cameraScaleLandscapeDefault = 34f;
    [JsonInclude] private float _cameraScaleLandscapeIpad = 34f;

    /// <summary>Horizontal angle on a portrait phone.</summary>
    public float CameraScaleDefault => _cameraScaleDefault;

    /// <summary>Horizontal angle on a portrait tablet.</summary>
    public float CameraScaleIpad => _cameraScaleIpad;

    /// <summary>Vertical angle on a landscape phone.</summary>
    public float CameraScaleLandscapeDefault => _cameraScaleLandscapeDefault;

    /// <summary>Vertical angle on a landscape tablet.</summary>
    public float CameraScaleLandscapeIpad => _cameraScaleLandscapeIpad;
}

/// <summary>Fits the camera's field of view to the screen whenever the aspect changes.</summary>
public sealed class CameraScaler : Component
{
    private Engine.Rendering.Camera? targetCamera;
    private float currentAspect;
    private CameraConfig _cameraConfig = new();

    protected internal override void Awake()
    {
        var loaded = AssetStore.LoadJson<CameraConfig>(CameraConfig.ResourcePath);
        if (loaded == null) Log.Error("CameraScaler: the camera settings \"" + CameraConfig.ResourcePath + "\" are missing");
        _cameraConfig = loaded ?? new CameraConfig();
        targetCamera = GetComponent<Engine.Rendering.Camera>();
    }

    protected internal override void Update()
    {
        if (targetCamera == null) return;
        var aspect = Engine.Rendering.Camera.Aspect;
        if (MathUtil.Approximately(aspect, currentAspect)) return;
        currentAspect = aspect;
        targetCamera.FieldOfView = FieldOfView(_cameraConfig, Screen.Width, Screen.Height);
    }

    /// <summary>The vertical field of view for a screen: portrait converts the horizontal angle, landscape takes its own.</summary>
    public static float FieldOfView(CameraConfig config, int width, int height)
    {
        var tablet = width > 0 && (float)height / width < 1.6f;
        if (height < width) return tablet ? config.CameraScaleLandscapeIpad : config.CameraScaleLandscapeDefault;
        var horizontal = tablet ? config.CameraScaleIpad : config.CameraScaleDefault;
        var aspect = height > 0 ? (float)width / height : 1f;
        return 2f * MathF.Atan(MathF.Tan(horizontal * 0.5f * MathUtil.Deg2Rad) / aspect) * MathUtil.Rad2Deg;
    }
}
