using System.Numerics;
using Engine.Scene;
using Engine.Tweening;

namespace Game;

/// <summary>The eases the level's flights use.</summary>
public enum LevelEase
{
    Linear,
    InOutSine,
    InOutCubic,
}

/// <summary>
/// The timed moves, turns and delayed calls of a level (the rig's flights from chunk to chunk, the
/// fly-ins and their delays), on the engine's tweens. Each belongs to a target, so a target's running
/// moves can be stopped together.
/// </summary>
public sealed class LevelTweens
{
    private static LevelTweens? _instance;

    public static LevelTweens Instance => _instance ??= new LevelTweens();

    /// <summary>Moves a transform's local position over scaled seconds.</summary>
    public void MoveLocal(Transform target, Vector3 to, float duration, LevelEase ease, Action? onComplete = null) =>
        target.TweenLocalPosition(to, duration).SetEase(Ease(ease)).SetTarget(target).OnComplete(onComplete);

    /// <summary>Turns a transform about the world's vertical axis by degrees added to its rotation, over scaled seconds.</summary>
    public void RotateWorldY(Transform target, float degrees, float duration, LevelEase ease, Action? onComplete = null)
    {
        Quaternion? from = null;
        var turned = 0f;
        Tweens.To(() => turned, a =>
            {
                // The rotation is taken when the turn begins, so a delayed turn starts from where the rig is then.
                from ??= target.Rotation;
                turned = a;
                target.Rotation = Quaternion.Normalize(MathUtil.Euler(0f, a, 0f) * from.Value);
            }, degrees, duration)
            .SetEase(Ease(ease)).SetTarget(target).OnComplete(onComplete);
    }

    /// <summary>Calls the action after seconds of scaled or real time.</summary>
    public void Delay(object target, float seconds, bool realTime, Action action) =>
        Tweens.DelayedCall(seconds, action, ignoreTimeScale: realTime).SetTarget(target);

    /// <summary>Stops every running move, turn and delay of the target.</summary>
    public void Kill(object target) => Tweens.Kill(target);

    public static float Evaluate(LevelEase ease, float t) => Eases.Evaluate(Ease(ease), t);

    internal static void Reset() => _instance = null;

    private static Engine.Tweening.Ease Ease(LevelEase ease) => ease switch
    {
        LevelEase.InOutSine => Engine.Tweening.Ease.InOutSine,
        LevelEase.InOutCubic => Engine.Tweening.Ease.InOutCubic,
        _ => Engine.Tweening.Ease.Linear,
    };
}
