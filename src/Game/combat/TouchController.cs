using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using InputState = Engine.Input.Input;

namespace Game;

/// <summary>
/// Turns the host's touches (on phones) or the primary mouse button (elsewhere) into screen-pixel
/// events: a touch began, a touch is held (every frame), a touch ended while still a click, and a
/// horizontal swipe step. One per level, updated by the level controller once a frame.
/// </summary>
public sealed class TouchController
{
    private readonly bool _isMobile;
    private Vector3 _touchBeginPosition;
    private Vector3 _oldMousePosition;
    private int _currentFingerId;
    private bool _isTouch;
    private bool _isClick;
    private readonly float _clickThreshold;
    private bool _isEnabled = true;

    public TouchController(bool isMobile)
    {
        _isMobile = isMobile;
        // A touch stays a click while it moves no more than 1 % of the smaller screen side.
        var side = Math.Min(Screen.Height, Screen.Width) * 0.01f;
        _clickThreshold = side * side;
    }

    public event Action<Vector3>? OnTouchBegin;
    public event Action<Vector3>? OnTouch;
    public event Action<Vector3>? OnTouchEnd;
    public event Action<float>? OnSwiped;

    /// <summary>The squared click distance in pixels.</summary>
    public float ClickThreshold => _clickThreshold;

    public bool IsEnabled => _isEnabled;

    /// <summary>Turns event raising on or off; touches are still tracked while off.</summary>
    public void Enable(bool enabled) => _isEnabled = enabled;

    public void Update()
    {
        if (_isMobile) UpdateTouches();
        else UpdateMouse();
    }

    private void UpdateTouches()
    {
        var touches = InputState.Touches;
        if (!_isTouch)
        {
            for (var i = 0; i < touches.Count; i++)
            {
                var touch = touches[i];
                if (touch.Phase != TouchPhase.Began) continue;
                _isTouch = true;
                _currentFingerId = touch.FingerId;
                var p = ToPoint(touch.Position);
                Begin(p);
                RaiseTouch(p);
            }
            return;
        }

        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            // Every entry clears the flag first: the tracked finger carries on only when its entry is last.
            _isTouch = false;
            if (touch.FingerId != _currentFingerId) continue;
            var p = ToPoint(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Moved:
                    _isTouch = true;
                    if (_isEnabled) OnSwiped?.Invoke(touch.DeltaPosition.X);
                    ClickTest(p);
                    RaiseTouch(p);
                    break;
                case TouchPhase.Stationary:
                    _isTouch = true;
                    RaiseTouch(p);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_isEnabled && _isClick) OnTouchEnd?.Invoke(p);
                    break;
            }
        }
    }

    private void UpdateMouse()
    {
        var mouse = ToPoint(InputState.MousePosition);
        if (InputState.GetMouseButtonDown(0))
        {
            _oldMousePosition = mouse;
            Begin(mouse);
            RaiseTouch(mouse);
        }
        else if (InputState.GetMouseButton(0))
        {
            if (_isEnabled) OnSwiped?.Invoke(mouse.X - _oldMousePosition.X);
            _oldMousePosition = mouse;
            RaiseTouch(mouse);
            ClickTest(mouse);
        }
        else if (InputState.GetMouseButtonUp(0))
        {
            if (_isEnabled && _isClick) OnTouchEnd?.Invoke(mouse);
        }
    }

    private void Begin(Vector3 p)
    {
        if (!_isEnabled) return;
        _touchBeginPosition = p;
        _isClick = true;
        OnTouchBegin?.Invoke(p);
    }

    private void RaiseTouch(Vector3 p)
    {
        if (_isEnabled) OnTouch?.Invoke(p);
    }

    private void ClickTest(Vector3 p)
    {
        if (_isClick && Vector3.DistanceSquared(_touchBeginPosition, p) > _clickThreshold) _isClick = false;
    }

    private static Vector3 ToPoint(Vector2 p) => new(p.X, p.Y, 0f);
}
