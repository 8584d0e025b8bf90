/*
 * Flips a flag on a frame where a mouse press or touch begins, then pushes that flag to the
 * target; the target's own active state is not read.
 */
using Engine.Input;
using Engine.Scene;

/// <summary>Each press of the primary pointer toggles the target; the first press hides it.</summary>
public sealed class EnableDisable : Component
{
    private SceneObject? _obj;
    private bool _state = true;

    public SceneObject? Target
    {
        get => _obj;
        set => _obj = value;
    }

    public bool State
    {
        get => _state;
        set => _state = value;
    }

    protected internal override void Update()
    {
        if (!PrimaryPointerDown()) return;
        // The flag flips even without a target, so one assigned later follows the presses already
        // counted.
        _state = !_state;
        _obj?.SetActive(_state);
    }

    private static bool PrimaryPointerDown()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        foreach (var touch in Input.Touches)
            if (touch.Phase == TouchPhase.Began) return true;
        return false;
    }
}
