using System.Collections;
using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>The eases the level's flights use.</summary>
public enum LevelEase
{
    Linear,
    InOutSine,
    InOutCubic,
}

/// <summary>
/// The timed moves, turns and delayed calls of a level: the rig's flights from chunk to chunk, the
/// fly-ins and their delays. Each belongs to a target, so a target's running moves can be stopped
/// together. They live on one object of the scene and end with it.
/// </summary>
public sealed class LevelTweens : Component
{
    private readonly List<(object Target, Coroutine Routine)> _running = new();

    private static LevelTweens? _instance;

    /// <summary>The scene's runner, made on first use.</summary>
    public static LevelTweens Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed || _instance.SceneObject.Scene != SceneManager.ActiveScene)
                _instance = new SceneObject("LevelTweens").AddComponent<LevelTweens>();
            return _instance;
        }
    }

    /// <summary>Moves a transform's local position over scaled seconds.</summary>
    public void MoveLocal(Transform target, Vector3 to, float duration, LevelEase ease, Action? onComplete = null) =>
        Run(target, Tween(duration, false, ease, () =>
        {
            var from = target.LocalPosition;
            return t => target.LocalPosition = Vector3.Lerp(from, to, t);
        }, onComplete));

    /// <summary>Turns a transform about the world's vertical axis by degrees added to its rotation, over scaled seconds.</summary>
    public void RotateWorldY(Transform target, float degrees, float duration, LevelEase ease, Action? onComplete = null) =>
        Run(target, Tween(duration, false, ease, () =>
        {
            var from = target.Rotation;
            return t => target.Rotation = Quaternion.Normalize(MathUtil.Euler(0f, degrees * t, 0f) * from);
        }, onComplete));

    /// <summary>Calls the action after seconds of scaled or real time.</summary>
    public void Delay(object target, float seconds, bool realTime, Action action) => Run(target, Delayed(seconds, realTime, action));

    /// <summary>Stops every running move, turn and delay of the target.</summary>
    public void Kill(object target)
    {
        foreach (var (owner, routine) in _running.ToArray())
            if (ReferenceEquals(owner, target)) routine.Stop();
        _running.RemoveAll(r => ReferenceEquals(r.Target, target) || r.Routine.IsDone);
    }

    /// <summary>Whether the target has a move, turn or delay running.</summary>
    public bool IsRunning(object target) => _running.Any(r => ReferenceEquals(r.Target, target) && !r.Routine.IsDone);

    public static float Evaluate(LevelEase ease, float t) => ease switch
    {
        LevelEase.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        LevelEase.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
        _ => t,
    };

    protected internal override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    internal static void Reset() => _instance = null;

    private void Run(object target, IEnumerator routine)
    {
        _running.RemoveAll(r => r.Routine.IsDone);
        _running.Add((target, StartCoroutine(routine)));
    }

    private static IEnumerator Tween(float duration, bool realTime, LevelEase ease, Func<Action<float>> begin, Action? onComplete)
    {
        var apply = begin();
        var elapsed = 0f;
        while (elapsed < duration)
        {
            apply(Evaluate(ease, elapsed / duration));
            yield return null;
            elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        apply(1f);
        onComplete?.Invoke();
    }

    private static IEnumerator Delayed(float seconds, bool realTime, Action action)
    {
        if (seconds > 0f) yield return realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        action();
    }
}
