using System.Numerics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// Makes tweens, sequences and delayed calls and owns the three groups that step them: game time and real
/// time are stepped by the host after Update; the manual group only by whoever owns it.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static TweenGroup Scaled { get; } = new(UpdateGroup.Scaled);
    public static TweenGroup Realtime { get; } = new(UpdateGroup.Realtime);
    public static TweenGroup Manual { get; } = new(UpdateGroup.Manual);

    public static TweenGroup GroupOf(UpdateGroup kind) => kind switch
    {
        UpdateGroup.Realtime => Realtime,
        UpdateGroup.Manual => Manual,
        _ => Scaled,
    };

    /// <summary>A tween of a float from its current value (read when the delay ends) to the end value.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTween(getter, setter, endValue, duration));

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Vector2Tween(getter, setter, endValue, duration));

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Vector3Tween(getter, setter, endValue, duration));

    /// <summary>An empty sequence; it plays as soon as it is built unless <paramref name="paused"/>.</summary>
    public static Sequence Sequence(bool paused = false)
    {
        var s = Register(new Sequence());
        if (paused) s.Pause();
        return s;
    }

    /// <summary>Runs the action after the given seconds of game time, or of real time when <paramref name="ignoreTimeScale"/>.</summary>
    public static DelayedCall DelayedCall(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        var call = new DelayedCall(seconds, callback) { EaseKind = Ease.Linear };
        (ignoreTimeScale ? Realtime : Scaled).Add(call);
        return call;
    }

    /// <summary>Kills every tween on the target (with <paramref name="complete"/>, completes them); returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        Scaled.Kill(target, complete) + Realtime.Kill(target, complete) + Manual.Kill(target, complete);

    /// <summary>Kills every tween of every group, with no action run.</summary>
    public static void KillAll()
    {
        Scaled.Clear();
        Realtime.Clear();
        Manual.Clear();
    }

    /// <summary>Ends the tweens of a scene that is going away; tweens on objects that survive loads go on.</summary>
    public static void KillForSceneEnd()
    {
        static bool Doomed(Tween t) => !(SceneOf(t.TargetObject) is { } s && s == SceneManager.PersistentScene);
        Scaled.KillWhere(Doomed);
        Realtime.KillWhere(Doomed);
        Manual.KillWhere(Doomed);
    }

    /// <summary>Whether a tween's target is still there to be changed.</summary>
    public static bool IsAlive(object target) => target switch
    {
        SceneObject o => !o.IsDestroyed,
        Component c => !c.IsDestroyed,
        Transform t => !t.SceneObject.IsDestroyed,
        ITweenTarget t => t.IsAlive,
        _ => true,
    };

    private static Scene.Scene? SceneOf(object? target) => target switch
    {
        SceneObject o => o.Scene,
        Component c => c.SceneObject?.Scene,
        Transform t => t.SceneObject.Scene,
        _ => null,
    };

    internal static T Register<T>(T tween) where T : Tween
    {
        Scaled.Add(tween);
        return tween;
    }

    internal static void Reset() => KillAll();
}
