using System.Collections;
using Engine.Timing;

namespace Engine.Scene;

/// <summary>Waits for a number of scaled seconds inside a coroutine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for a number of real seconds inside a coroutine, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame inside a coroutine.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A routine stepped by the scene: null waits a frame; the wait objects above wait longer; a nested routine runs to its end first.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();
    private float _waitScaled;
    private float _waitReal;
    private Func<bool>? _until;
    // A routine that ran this frame (started in Update, say) waits for the next frame's tick.
    private int _steppedFrame = -1;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Owner.ForgetCoroutine(this);
    }

    /// <summary>Advances the routine if its wait is over; called once per frame by the scene.</summary>
    internal void Tick(float scaledDelta, float realDelta)
    {
        if (IsDone || WaitsForEndOfFrame || _steppedFrame == Time.FrameCount) return;
        if (_waitScaled > 0f) { _waitScaled -= scaledDelta; if (_waitScaled > 0f) return; }
        if (_waitReal > 0f) { _waitReal -= realDelta; if (_waitReal > 0f) return; }
        if (_until != null) { if (!SafeCondition()) return; _until = null; }
        Step();
    }

    internal void EndOfFrame()
    {
        if (IsDone || !WaitsForEndOfFrame) return;
        WaitsForEndOfFrame = false;
        Step();
    }

    // Apart from the loop below: its closure would be allocated on every pass, waiting on another or not.
    private static Func<bool> DoneOf(Coroutine other) => () => other.IsDone;

    internal void Step()
    {
        _steppedFrame = Time.FrameCount;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Coroutine of {Owner.GetType().Name} on {Component.PathOf(Owner.SceneObject)}");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: _waitScaled = w.Seconds; if (_waitScaled > 0f) return; continue;
                case WaitForSecondsRealtime w: _waitReal = w.Seconds; if (_waitReal > 0f) return; continue;
                case WaitForEndOfFrame: WaitsForEndOfFrame = true; return;
                case WaitUntil w: _until = w.Condition; if (SafeCondition()) { _until = null; continue; } return;
                case IEnumerator nested: _stack.Push(nested); continue;
                case Coroutine other: _until = DoneOf(other); if (other.IsDone) { _until = null; continue; } return;
                default: return;
            }
        }
        if (_stack.Count == 0) Stop();
    }

    private bool SafeCondition()
    {
        try { return _until!(); }
        catch (Exception e) { Log.Exception(e, "Coroutine condition"); Stop(); return false; }
    }
}
