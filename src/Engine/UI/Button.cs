using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A list of click listeners. Listeners bound by the template are kept apart from those added at run
/// time: removing all listeners removes only the run-time ones, as screens do when they close. A listener
/// whose owner (a component or object) has been destroyed is dropped instead of called.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _changed;

    public int RuntimeCount => _runtime.Count;

    public int PersistentCount => _persistent.Count;

    public void AddListener(Action listener)
    {
        _runtime.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_runtime.Remove(listener)) _changed = true;
    }

    /// <summary>Removes the run-time listeners; the template's bindings stay.</summary>
    public void RemoveAllListeners()
    {
        if (_runtime.Count == 0) return;
        _runtime.Clear();
        _changed = true;
    }

    /// <summary>A binding made by the template itself.</summary>
    public void AddPersistentListener(Action listener)
    {
        _persistent.Add(listener);
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed)
        {
            _snapshot = new Action[_persistent.Count + _runtime.Count];
            _persistent.CopyTo(_snapshot, 0);
            _runtime.CopyTo(_snapshot, _persistent.Count);
            _changed = false;
        }
        // A snapshot, so a listener that adds or removes listeners does not upset this round.
        var round = _snapshot;
        for (var i = 0; i < round.Length; i++)
        {
            var listener = round[i];
            if (UiCallbacks.IsOwnerDead(listener))
            {
                _persistent.Remove(listener);
                _runtime.Remove(listener);
                _changed = true;
                continue;
            }
            try { listener(); }
            catch (Exception e) { Log.Exception(e, "Button click listener"); }
        }
    }
}

/// <summary>Tells whether a callback's owner is gone, so that it is dropped rather than run on a dead object.</summary>
public static class UiCallbacks
{
    public static bool IsOwnerDead(Delegate callback) => callback.Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };
}

/// <summary>A tappable node: its click listeners run on a tap that starts and ends on it while it is interactable.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic dimmed while the button is not interactable; the node's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Scale of the node while a finger holds it; 1 for none.</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Whether a finger is holding it now.</summary>
    public bool IsPressed { get; private set; }

    private Vector3 _releasedScale;

    /// <summary>Interactable itself and under no group that takes no input.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        var rect = SceneObject.GetComponent<RectTransform>();
        return rect == null || EventSystem.IsInteractable(rect);
    }

    /// <summary>Runs the click as a tap would.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    public void OnPointerClick(PointerEventData data) => Click();

    public void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        if (PressedScale == 1f) return;
        _releasedScale = Transform.LocalScale;
        Transform.LocalScale = _releasedScale * PressedScale;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (!IsPressed) return;
        IsPressed = false;
        if (PressedScale != 1f) Transform.LocalScale = _releasedScale;
    }

    protected internal override void LateUpdate()
    {
        var graphic = TargetGraphic ?? SceneObject.GetComponent<RectTransform>()?.Graphic;
        if (graphic != null) graphic.Dim = IsInteractable() ? 1f : 0.55f; // a locked button reads as dimmed
    }
}

/// <summary>Scrolls a content node inside a masked viewport by dragging, within the content's bounds, with a little glide.</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>How fast the glide after a drag dies away, per second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public void OnBeginDrag(PointerEventData data)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        if (Content == null) return;
        var delta = ToParentDelta(data.Delta);
        MoveBy(delta);
        var dt = Math.Max(Timing.Time.UnscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    protected internal override void Update()
    {
        if (_dragging || Content == null || _velocity == Vector2.Zero) return;
        var dt = Timing.Time.UnscaledDeltaTime;
        MoveBy(_velocity * dt);
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by an offset in the viewport's units, clamped so it never leaves the viewport empty.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        var viewport = SceneObject.GetComponent<RectTransform>();
        var position = Content.AnchoredPosition + delta;
        if (viewport != null)
        {
            var spare = Content.Rect.Size - viewport.Rect.Size;
            var start = StartPosition(viewport);
            // Content larger than the viewport may move by its excess; smaller content stays put.
            position.X = Math.Clamp(position.X, start.X - Math.Max(0f, spare.X), start.X);
            position.Y = Math.Clamp(position.Y, start.Y, start.Y + Math.Max(0f, spare.Y));
        }
        Content.AnchoredPosition = position;
    }

    /// <summary>Where the content rests at its top-left end.</summary>
    public Vector2 RestPosition { get; set; }

    private Vector2 StartPosition(RectTransform viewport) => RestPosition;

    private Vector2 ToParentDelta(Vector2 canvasDelta)
    {
        var parent = Content?.ParentRect;
        if (parent == null) return canvasDelta;
        if (!parent.CanvasToLocal(Vector2.Zero, out var origin) || !parent.CanvasToLocal(canvasDelta, out var moved)) return canvasDelta;
        return moved - origin;
    }
}
