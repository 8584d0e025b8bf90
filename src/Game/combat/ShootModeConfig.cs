using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Animation;
using Engine.Resources;
using Game.Configs;

namespace Game;

// The fields are filled by the asset reader.
#pragma warning disable CS0649

/// <summary>
/// How shooting feels: the enemies' bullet speed, the shooter's delays, the shooting area around the
/// screen centre and the aim-assist radius. Read from "Configs/ShootModeConfig".
/// </summary>
public sealed class ShootModeConfig : IJsonOnDeserialized
{
    public const string ResourcePath = "Configs/ShootModeConfig";

    // What a missing asset or a broken value falls back to: the shipped tuning, so the gun still fires. An
    // enemy bullet lives one second and the rig circles some 20 units out, so a slower one never arrives.
    private const float _fallbackBallSpeed = 55f;
    private static readonly Vector4 _fallbackScreenShootRect = new(0.5f, 0.5f, 0.5f, 0.38f);
    private const float _fallbackScreenShootRadius = 0.025f;

    [JsonInclude] private float _ballSpeed = _fallbackBallSpeed;
    [JsonInclude] private float _timescaleRotationDuration;
    [JsonInclude] private AnimationCurve? _timescaleRotationCurve;
    [JsonInclude] private float _shootDelay;
    [JsonInclude] private float _shootAnimationDelay;
    [JsonInclude] private float _shootAnimationWaitTime;
    [JsonInclude] private float _shootAnimationResetTime;
    [JsonInclude] private float[] _screenShootRect = [_fallbackScreenShootRect.X, _fallbackScreenShootRect.Y, _fallbackScreenShootRect.Z, _fallbackScreenShootRect.W];
    [JsonInclude] private float _screenShootRadius = _fallbackScreenShootRadius;

    /// <summary>Units per second of the enemies' bullets; always above 0.</summary>
    public float BallSpeed => _ballSpeed;

    public float TimescaleRotationDuration => _timescaleRotationDuration;

    public AnimationCurve? TimescaleRotationCurve => _timescaleRotationCurve;

    public float ShootDelay => _shootDelay;
    public float ShootAnimationDelay => _shootAnimationDelay;
    public float ShootAnimationWaitTime => _shootAnimationWaitTime;
    public float ShootAnimationResetTime => _shootAnimationResetTime;

    /// <summary>Extents from the screen centre: x left and y right (of the width), z down and w up (of the height).</summary>
    public Vector4 ScreenShootRect => new(_screenShootRect[0], _screenShootRect[1], _screenShootRect[2], _screenShootRect[3]);

    /// <summary>The aim-assist radius, in tilts of the ray direction.</summary>
    public float ScreenShootRadius => _screenShootRadius;

    /// <summary>The enemies' bullet speed that a zero, negative or broken speed is replaced by.</summary>
    public static float DefaultBallSpeed => _fallbackBallSpeed;

    /// <summary>The asset; when it is missing or unreadable, the built-in tuning (the store reports the path).</summary>
    public static ShootModeConfig Load() => AssetStore.LoadJson<ShootModeConfig>(ResourcePath) ?? new ShootModeConfig();

    void IJsonOnDeserialized.OnDeserialized()
    {
        _ballSpeed = Positive(_ballSpeed, _fallbackBallSpeed, "_ballSpeed");
        _timescaleRotationDuration = NotNegative(_timescaleRotationDuration, "_timescaleRotationDuration");
        _shootDelay = NotNegative(_shootDelay, "_shootDelay");
        _shootAnimationDelay = NotNegative(_shootAnimationDelay, "_shootAnimationDelay");
        _shootAnimationWaitTime = NotNegative(_shootAnimationWaitTime, "_shootAnimationWaitTime");
        _shootAnimationResetTime = NotNegative(_shootAnimationResetTime, "_shootAnimationResetTime");
        _screenShootRadius = NotNegative(_screenShootRadius, "_screenShootRadius", _fallbackScreenShootRadius);

        var rect = _screenShootRect;
        var broken = rect == null || rect.Length != 4;
        if (!broken)
            foreach (var v in rect!)
                broken |= !float.IsFinite(v) || v < 0f;
        // An area with no extent at all would leave a gun that never fires.
        if (!broken) broken = rect![0] + rect[1] <= 0f || rect[2] + rect[3] <= 0f;
        if (broken)
        {
            Report("_screenShootRect");
            _screenShootRect = [_fallbackScreenShootRect.X, _fallbackScreenShootRect.Y, _fallbackScreenShootRect.Z, _fallbackScreenShootRect.W];
        }
    }

    private static float Positive(float value, float fallback, string field)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Report(field);
        return fallback;
    }

    private static float NotNegative(float value, string field, float fallback = 0f)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Report(field);
        return fallback;
    }

    private static void Report(string field)
    {
        Log.Error($"ShootModeConfig: {field} is out of range; the default is used");
        ConfigErrors.Report(nameof(ShootModeConfig), "Invalid_Value", field);
    }
}
