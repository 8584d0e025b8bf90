using System.Numerics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's properties, targeted at its object so they stop when it is destroyed.</summary>
public static class TransformTweens
{
    public static Vector3Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t.SceneObject);

    public static Vector3Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t.SceneObject);

    public static FloatTween TweenLocalPositionY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, end, duration)
            .SetTarget(t.SceneObject);

    public static Vector3Tween TweenLocalScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t.SceneObject);

    /// <summary>Turns the local Euler angles (degrees) to the end angles, each axis numerically, so 0 to 450 is a turn and a quarter.</summary>
    public static Vector3Tween TweenLocalEulerAngles(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, end, duration).SetTarget(t.SceneObject);

    /// <summary>Turns the world Euler angles (degrees) to the end angles.</summary>
    public static Vector3Tween TweenEulerAngles(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.EulerAngles, v => t.EulerAngles = v, end, duration).SetTarget(t.SceneObject);

    /// <summary>
    /// Shakes the local position by random offsets that shrink towards the end (when fading out) and end at
    /// no offset; only the offset's change is written, so whatever else moves the object keeps moving it.
    /// </summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        ShakePosition(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new ShakeTween(t, duration, strength, vibrato, randomness, fadeOut));
}

/// <summary>A position shake through random points, linear between them.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3 _applied;

    internal ShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(duration)
    {
        _transform = transform;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        TargetObject = transform.SceneObject;
        EaseKind = Ease.Linear;
    }

    protected override void OnStart()
    {
        var count = Math.Max(2, (int)MathF.Round(_vibrato * DurationSeconds));
        _points = new Vector3[count + 1];
        // Each point turns from the last direction by up to the randomness, so the shake wanders instead of jittering.
        var angle = GameRandom.Range(0f, 360f);
        for (var i = 1; i < count; i++)
        {
            var fade = _fadeOut ? 1f - (float)i / count : 1f;
            angle += 180f + GameRandom.Range(-_randomness, _randomness);
            var yaw = angle * MathF.PI / 180f;
            var pitch = GameRandom.Range(-_randomness, _randomness) * MathF.PI / 360f;
            var dir = new Vector3(MathF.Cos(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Sin(yaw) * MathF.Cos(pitch));
            _points[i] = dir * _strength * fade;
        }
    }

    internal override void ApplyAt(int loop, float timeInLoop, bool runCallbacks)
    {
        var segments = _points.Length - 1;
        Vector3 offset;
        if (segments <= 0 || DurationSeconds <= 0f || timeInLoop >= DurationSeconds) offset = Vector3.Zero;
        else
        {
            var x = timeInLoop / DurationSeconds * segments;
            var i = Math.Min((int)x, segments - 1);
            offset = Vector3.Lerp(_points[i], _points[i + 1], x - i);
        }
        _transform.LocalPosition += offset - _applied;
        _applied = offset;
    }
}
