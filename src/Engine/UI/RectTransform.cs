using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>A rectangle in the parent's coordinates: position relative to the pivot, size.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>
/// The rectangle layout of one UI node, against its parent's rectangle: anchors (min and max) as fractions
/// of the parent, a pivot as a fraction of its own rectangle, the pivot's offset from the anchors, and the
/// size beyond the anchors' span. Scale (negative x mirrors) and the z rotation come from the node's
/// transform; sibling order is the order of the transform's children. Canvas units have y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the span of the anchors; the whole size when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in its own coordinates (origin at the pivot), as laid out last.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>Own coordinates to canvas coordinates, as laid out last.</summary>
    public Matrix3x2 CanvasMatrix { get; private set; } = Matrix3x2.Identity;

    /// <summary>What the node draws, fades with and clips with; set by those components.</summary>
    internal Graphic? Graphic { get; set; }
    internal CanvasGroup? Group { get; set; }
    internal RectMask? Mask { get; set; }
    internal UiParticles? Particles { get; set; }
    internal LayoutGroup? LayoutGroup { get; set; }

    /// <summary>The frame of the last layout that reached this node; older means it was not laid out since.</summary>
    internal int LayoutStamp { get; set; } = -1;

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SizeDelta = new Vector2(-left - right, -bottom - top);
        AnchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
    }

    /// <summary>The size as laid out last.</summary>
    public Vector2 Size => Rect.Size;

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The node's z rotation in degrees (about the axis out of the screen).</summary>
    public float Rotation
    {
        get
        {
            var q = Transform.LocalRotation;
            return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Lays this node out in a parent rectangle and parent matrix; returns its canvas matrix.</summary>
    internal Matrix3x2 Layout(UiRect parentRect, in Matrix3x2 parentMatrix, int stamp)
    {
        var anchorMinPos = parentRect.Min + parentRect.Size * _anchorMin;
        var anchorMaxPos = parentRect.Min + parentRect.Size * _anchorMax;
        var size = anchorMaxPos - anchorMinPos + SizeDelta;
        var reference = anchorMinPos + (anchorMaxPos - anchorMinPos) * _pivot;
        var position = reference + AnchoredPosition;
        Rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var scale = Transform.LocalScale;
        var q = Transform.LocalRotation;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (q.Z != 0f) local *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W));
        local *= Matrix3x2.CreateTranslation(position);
        CanvasMatrix = local * parentMatrix;
        LayoutStamp = stamp;
        return CanvasMatrix;
    }

    /// <summary>Places a canvas root: its rectangle is the canvas, centred.</summary>
    internal void LayoutAsRoot(Vector2 canvasSize, int stamp)
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = canvasSize;
        Rect = new UiRect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
        CanvasMatrix = Matrix3x2.CreateTranslation(canvasSize * 0.5f);
        LayoutStamp = stamp;
    }

    /// <summary>A point of this node's own coordinates in canvas coordinates.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => Vector2.Transform(local, CanvasMatrix);

    /// <summary>A canvas point in this node's own coordinates; false when the node is collapsed to nothing.</summary>
    public bool CanvasToLocal(Vector2 canvas, out Vector2 local)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(canvas, inverse);
        return true;
    }

    /// <summary>Whether a canvas point lies inside the rectangle as laid out last.</summary>
    public bool ContainsCanvasPoint(Vector2 canvas) => CanvasToLocal(canvas, out var local) && Rect.Contains(local);

    /// <summary>The canvas position of the pivot.</summary>
    public Vector2 CanvasPosition => CanvasMatrix.Translation;

    /// <summary>A canvas point expressed in the parent's own coordinates, so it can become an anchored offset.</summary>
    public Vector2 CanvasToParent(Vector2 canvas)
    {
        var parent = ParentRect;
        if (parent == null) return canvas;
        return parent.CanvasToLocal(canvas, out var local) ? local : Vector2.Zero;
    }

    /// <summary>The anchored position that puts the pivot at a canvas point.</summary>
    public Vector2 AnchoredPositionFor(Vector2 canvas)
    {
        var parent = ParentRect;
        if (parent == null) return canvas;
        var inParent = CanvasToParent(canvas);
        var pr = parent.Rect;
        var anchorMinPos = pr.Min + pr.Size * _anchorMin;
        var anchorMaxPos = pr.Min + pr.Size * _anchorMax;
        var reference = anchorMinPos + (anchorMaxPos - anchorMinPos) * _pivot;
        return inParent - reference;
    }
}
