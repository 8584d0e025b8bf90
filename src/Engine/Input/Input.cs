using System.Numerics;

namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions in pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>What the platform saw this frame: touches, the mouse, the back key.</summary>
public sealed class InputState
{
    public List<Touch> Touches { get; } = new();
    public Vector2 MousePosition { get; set; }
    public bool[] MouseButtons { get; } = new bool[3];
    public bool BackPressed { get; set; }
    public float ScrollDelta { get; set; }

    public void Clear()
    {
        Touches.Clear();
        BackPressed = false;
        ScrollDelta = 0f;
    }
}

/// <summary>A device of the game's own (an automatic player) that adds to what the platform saw this frame.</summary>
public interface IInputSource
{
    void Fill(InputState state);
}

/// <summary>The input of the current frame, read by game code. The mouse's left button also counts as a touch.</summary>
public static class Input
{
    /// <summary>Filled after the platform each frame, so what it does reaches the game exactly as a person's input would.</summary>
    public static IInputSource? Source { get; set; }

    public const int MouseFingerId = 0;

    private static readonly List<Touch> _touches = new();
    private static readonly bool[] _buttons = new bool[3];
    private static readonly bool[] _previousButtons = new bool[3];
    private static Vector2 _previousMouse;

    public static int TouchCount => _touches.Count;

    public static IReadOnlyList<Touch> Touches => _touches;

    public static Touch GetTouch(int index) => _touches[index];

    public static Vector2 MousePosition { get; private set; }

    public static bool BackKeyDown { get; private set; }

    public static float ScrollDelta { get; private set; }

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && _buttons[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button] && !_previousButtons[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !_buttons[button] && _previousButtons[button];

    /// <summary>Takes the platform's state for this frame; the mouse becomes a touch when no finger is down.</summary>
    internal static void Apply(InputState state)
    {
        Array.Copy(_buttons, _previousButtons, 3);
        Array.Copy(state.MouseButtons, _buttons, 3);
        _previousMouse = MousePosition;
        MousePosition = state.MousePosition;
        BackKeyDown = state.BackPressed;
        ScrollDelta = state.ScrollDelta;
        _touches.Clear();
        _touches.AddRange(state.Touches);
        if (_touches.Count > 0) return;

        var down = _buttons[0];
        var was = _previousButtons[0];
        if (!down && !was) return;
        var delta = MousePosition - _previousMouse;
        var phase = down && !was ? TouchPhase.Began
            : !down ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        _touches.Add(new Touch(MouseFingerId, MousePosition, phase == TouchPhase.Began ? Vector2.Zero : delta, phase));
    }

    internal static void Reset()
    {
        Source = null;
        _touches.Clear();
        Array.Clear(_buttons);
        Array.Clear(_previousButtons);
        MousePosition = _previousMouse = Vector2.Zero;
        BackKeyDown = false;
        ScrollDelta = 0f;
    }
}
