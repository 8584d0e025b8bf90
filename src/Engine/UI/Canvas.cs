using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. Its units are those of a 1080 x 1920 portrait reference scaled to fit the
/// window whole (the reference always fits, and the longer side of the window gets more canvas), so a
/// layout stays on screen in any window, portrait or landscape. Canvas units have y up from the bottom-left.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    private RectTransform? _rect;
    private int _stamp;

    /// <summary>Canvases with a higher order are drawn later, over the others, and hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 0.5f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size { get; private set; } = ReferenceResolution;

    public Vector2 ScreenSize { get; private set; }

    public RectTransform RectTransform => _rect ??= SceneObject.GetOrAddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UiSystem.Add(this);

    protected internal override void OnDisable() => UiSystem.Remove(this);

    /// <summary>Lays every active node out for a screen of the given pixel size.</summary>
    public void UpdateLayout(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        ScaleFactor = Math.Min(w / ReferenceResolution.X, h / ReferenceResolution.Y);
        Size = new Vector2(w / ScaleFactor, h / ScaleFactor);
        ScreenSize = new Vector2(w, h);
        _stamp++;
        var root = RectTransform;
        root.LayoutAsRoot(Size, _stamp);
        LayoutChildren(root);
    }

    /// <summary>Lays out for the host's screen.</summary>
    public void UpdateLayout() => UpdateLayout(Screen.Width, Screen.Height);

    private void LayoutChildren(RectTransform parent)
    {
        if (parent.LayoutGroup is { IsActiveAndEnabled: true } group) group.Arrange(parent);
        var children = parent.Transform.Children;
        var rect = parent.Rect;
        var matrix = parent.CanvasMatrix;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf) continue;
            var child = obj.GetComponent<RectTransform>();
            if (child == null) continue;
            child.Layout(rect, matrix, _stamp);
            LayoutChildren(child);
        }
    }

    /// <summary>Canvas units to screen pixels from the top-left corner (as the backend draws).</summary>
    public Matrix3x2 CanvasToScreenMatrix => new(ScaleFactor, 0f, 0f, -ScaleFactor, 0f, ScreenSize.Y);

    /// <summary>A screen point (pixels from the bottom-left, as input gives it) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>A canvas point as a screen point in pixels from the bottom-left.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Where the main camera shows a world point, in canvas units; false when it lies behind the camera or there is no camera.</summary>
    public bool WorldToCanvas(Vector3 world, out Vector2 canvas)
    {
        canvas = default;
        var camera = Camera.Main;
        if (camera == null) return false;
        var viewport = camera.WorldToViewportPoint(world);
        canvas = new Vector2(viewport.X * Size.X, viewport.Y * Size.Y);
        return viewport.Z > 0f;
    }

    /// <summary>The ray of the main camera through a canvas point, or null without a camera.</summary>
    public Ray? CanvasToWorldRay(Vector2 canvas) =>
        Camera.Main?.ViewportPointToRay(new Vector2(canvas.X / Size.X, canvas.Y / Size.Y));

    /// <summary>Adds the commands that draw this canvas, in order: parents before children, siblings in order.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        var toScreen = CanvasToScreenMatrix;
        DrawNode(list, RectTransform, toScreen, 1f);
    }

    private static void DrawNode(UiDrawList list, RectTransform node, in Matrix3x2 canvasToScreen, float alpha)
    {
        if (node.Group is { } group) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        var m = node.CanvasMatrix * canvasToScreen;
        if (node.Graphic is { IsActiveAndEnabled: true } graphic) graphic.Populate(list, m, alpha);
        var mask = node.Mask is { IsActiveAndEnabled: true };
        if (mask)
        {
            var r = node.Rect;
            Bounds(m, r, out var min, out var max);
            list.PushClip(min, max);
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf) continue;
            var child = obj.GetComponent<RectTransform>();
            if (child == null) continue;
            DrawNode(list, child, canvasToScreen, alpha);
        }
        if (node.Particles is { IsActiveAndEnabled: true } particles) particles.Populate(list, m, alpha);
        if (mask) list.PopClip();
    }

    private static void Bounds(in Matrix3x2 m, UiRect r, out Vector2 min, out Vector2 max)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), m);
        min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
    }

    /// <summary>The topmost node under a canvas point whose graphic catches pointers, or null.</summary>
    public RectTransform? Raycast(Vector2 canvasPoint) => RaycastNode(RectTransform, canvasPoint);

    private static RectTransform? RaycastNode(RectTransform node, Vector2 point)
    {
        if (node.Group is { BlocksRaycasts: false }) return null;
        if (node.Mask is { IsActiveAndEnabled: true } && !node.ContainsCanvasPoint(point)) return null;
        var children = node.Transform.Children;
        // Later siblings are drawn over earlier ones, so they are asked first.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf) continue;
            var child = obj.GetComponent<RectTransform>();
            if (child == null) continue;
            var hit = RaycastNode(child, point);
            if (hit != null) return hit;
        }
        if (node.Graphic is { IsActiveAndEnabled: true, RaycastTarget: true } && node.ContainsCanvasPoint(point)) return node;
        return null;
    }
}

/// <summary>The live canvases, and the frame's UI draw list built from them for the backend.</summary>
public static class UiSystem
{
    private static readonly List<Canvas> _canvases = new();
    private static readonly UiDrawList _drawList = new();

    public static IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The list built by the last <see cref="BuildDrawList"/>.</summary>
    public static UiDrawList DrawList => _drawList;

    internal static void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
    }

    internal static void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Lays out and lists every live canvas of the given scenes for a screen of that size, lowest order first.</summary>
    public static UiDrawList BuildDrawList(int screenWidth, int screenHeight, IReadOnlyList<Scene.Scene>? scenes = null)
    {
        _drawList.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (scenes != null && !Contains(scenes, canvas.SceneObject.Scene)) continue;
            canvas.UpdateLayout(screenWidth, screenHeight);
            canvas.BuildDrawList(_drawList);
        }
        return _drawList;
    }

    /// <summary>The topmost node under a screen point (pixels from the bottom-left) over every canvas, with its canvas.</summary>
    public static RectTransform? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            var hit = c.Raycast(c.ScreenToCanvas(screenPoint));
            if (hit == null) continue;
            canvas = c;
            return hit;
        }
        canvas = null;
        return null;
    }

    /// <summary>Lays every canvas out for the host's screen; input does this before it hit-tests.</summary>
    public static void LayoutAll()
    {
        for (var i = 0; i < _canvases.Count; i++) _canvases[i].UpdateLayout(Screen.Width, Screen.Height);
    }

    private static void SortCanvases()
    {
        // Insertion sort: stable and allocation-free on the handful of canvases there are.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Contains(IReadOnlyList<Scene.Scene> scenes, Scene.Scene? scene)
    {
        for (var i = 0; i < scenes.Count; i++)
            if (ReferenceEquals(scenes[i], scene)) return true;
        return false;
    }

    internal static void Reset()
    {
        _canvases.Clear();
        _drawList.Clear();
        EventSystem.ResetStatics();
    }
}
