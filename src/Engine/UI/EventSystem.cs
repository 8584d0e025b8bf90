using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A pointer's state as the UI handlers see it; one instance per finger, reused.</summary>
public sealed class PointerEventData
{
    public int FingerId { get; internal set; }
    /// <summary>Where the pointer is, in the canvas units of the canvas it pressed on.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Canvas? Canvas { get; internal set; }
    /// <summary>The node the press landed on.</summary>
    public RectTransform? PressedNode { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>
/// Turns the frame's touches into UI events before any other Update: a press goes to the topmost node
/// that catches pointers (so a popup blocks what lies below), a release over the same handler is a
/// click, a move past a few pixels becomes a drag and cancels the click. A branch whose group is not
/// interactable takes no input at all, though it still blocks what lies below.
/// </summary>
public sealed class EventSystem : Component
{
    private const int MaxPointers = 10;
    /// <summary>Movement in screen pixels after which a press becomes a drag.</summary>
    public const float DragThresholdPixels = 12f;

    private static readonly Pointer[] _pointers = CreatePointers();

    public override int ExecutionOrder => -10000;

    /// <summary>Whether the finger's current press began on the UI (game input should ignore it).</summary>
    public static bool IsPointerOverUi(int fingerId)
    {
        foreach (var p in _pointers)
            if (p.Active && p.Data.FingerId == fingerId) return p.Data.PressedNode != null;
        return false;
    }

    /// <summary>Whether a screen point (pixels from the bottom-left) lies on a UI node that catches pointers.</summary>
    public static bool IsOverUi(Vector2 screenPoint)
    {
        UiSystem.LayoutAll();
        return UiSystem.Raycast(screenPoint, out _) != null;
    }

    private static int _processedFrame = -1;

    protected internal override void Update()
    {
        // Every canvas may carry one; the frame's touches are handled once.
        if (_processedFrame == Timing.Time.FrameCount) return;
        _processedFrame = Timing.Time.FrameCount;
        Process(Input.Input.Touches);
    }

    /// <summary>Handles a frame's touches; the host's own touches unless a test passes others.</summary>
    public static void Process(IReadOnlyList<Touch> touches)
    {
        if (touches.Count == 0) return;
        UiSystem.LayoutAll();
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began: Press(touch); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(touch); break;
                case TouchPhase.Ended: Release(touch, cancelled: false); break;
                case TouchPhase.Canceled: Release(touch, cancelled: true); break;
            }
        }
    }

    private static void Press(Touch touch)
    {
        var pointer = Find(touch.FingerId) ?? Free();
        if (pointer == null) return;
        if (pointer.Active) Release(touch, cancelled: true);
        var hit = UiSystem.Raycast(touch.Position, out var canvas);
        pointer.Active = true;
        var data = pointer.Data;
        data.FingerId = touch.FingerId;
        data.Canvas = canvas;
        data.PressedNode = hit;
        data.Dragging = false;
        data.Position = data.PressPosition = canvas?.ScreenToCanvas(touch.Position) ?? touch.Position;
        data.Delta = Vector2.Zero;
        pointer.PressScreen = touch.Position;
        pointer.Down = pointer.Up = null;
        pointer.Click = null;
        pointer.Drag = null;
        if (hit == null || !IsInteractable(hit)) return;
        pointer.Down = FindHandler<IPointerDownHandler>(hit);
        pointer.Up = FindHandler<IPointerUpHandler>(hit);
        pointer.Click = FindHandler<IPointerClickHandler>(hit);
        pointer.Drag = FindHandler<IDragHandler>(hit);
        Safe(pointer.Down as IPointerDownHandler, data, static (h, d) => h.OnPointerDown(d));
    }

    private static void Move(Touch touch)
    {
        var pointer = Find(touch.FingerId);
        if (pointer == null) return;
        var data = pointer.Data;
        var position = data.Canvas?.ScreenToCanvas(touch.Position) ?? touch.Position;
        data.Delta = position - data.Position;
        data.Position = position;
        if (pointer.Drag == null) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(touch.Position, pointer.PressScreen) < DragThresholdPixels) return;
            data.Dragging = true;
            pointer.Click = null; // a drag is not a tap
            Safe(pointer.Drag as IBeginDragHandler, data, static (h, d) => h.OnBeginDrag(d));
        }
        Safe(pointer.Drag, data, static (h, d) => h.OnDrag(d));
    }

    private static void Release(Touch touch, bool cancelled)
    {
        var pointer = Find(touch.FingerId);
        if (pointer == null) return;
        var data = pointer.Data;
        if (data.Canvas != null) data.Position = data.Canvas.ScreenToCanvas(touch.Position);
        Safe(pointer.Up as IPointerUpHandler, data, static (h, d) => h.OnPointerUp(d));
        if (data.Dragging)
        {
            Safe(pointer.Drag as IEndDragHandler, data, static (h, d) => h.OnEndDrag(d));
        }
        else if (!cancelled && pointer.Click != null)
        {
            // A click needs the release over the same handler, and the handler still taking input.
            var hit = UiSystem.Raycast(touch.Position, out _);
            if (hit != null && IsInteractable(hit) && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), pointer.Click))
            {
                Safe(pointer.Click, data, static (h, d) => h.OnPointerClick(d));
            }
        }
        pointer.Active = false;
        pointer.Down = pointer.Up = null;
        pointer.Click = null;
        pointer.Drag = null;
        data.PressedNode = null;
    }

    /// <summary>False when a group on the node or above it takes no input.</summary>
    public static bool IsInteractable(RectTransform node)
    {
        for (var t = node.Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null && !group.Interactable) return false;
        }
        return true;
    }

    private static T? FindHandler<T>(RectTransform node) where T : class
    {
        for (var t = node.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
        }
        return null;
    }

    // Static calls with the handler and data passed in: a closure over them would be allocated on
    // every touch of every frame, whether a handler is there or not.
    private static void Safe<T>(T? handler, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (handler == null) return;
        try { call(handler, data); }
        catch (Exception e) { Log.Exception(e, "UI pointer event"); }
    }

    private static Pointer? Find(int fingerId)
    {
        foreach (var p in _pointers)
            if (p.Active && p.Data.FingerId == fingerId) return p;
        return null;
    }

    private static Pointer? Free()
    {
        foreach (var p in _pointers)
            if (!p.Active) return p;
        return null;
    }

    private static Pointer[] CreatePointers()
    {
        var pointers = new Pointer[MaxPointers];
        for (var i = 0; i < pointers.Length; i++) pointers[i] = new Pointer();
        return pointers;
    }

    internal static void ResetStatics()
    {
        _processedFrame = -1;
        foreach (var p in _pointers)
        {
            p.Active = false;
            p.Down = p.Up = null;
            p.Click = null;
            p.Drag = null;
            p.Data.PressedNode = null;
            p.Data.Canvas = null;
        }
    }

    private sealed class Pointer
    {
        public readonly PointerEventData Data = new();
        public bool Active;
        public Vector2 PressScreen;
        public object? Down;
        public object? Up;
        public IPointerClickHandler? Click;
        public IDragHandler? Drag;
    }
}
