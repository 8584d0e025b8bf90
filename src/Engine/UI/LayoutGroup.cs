/*
 * Positions a node's children in a row or column by overwriting their anchors, pivot and anchored
 * position. Awake registers the group on the node's RectTransform; Arrange then totals the sizes
 * in one pass and places in a second, before each child's Layout turns those values into a
 * rectangle.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>Lines the active children up along one axis, centred on the node, each at its own size.</summary>
public sealed class LayoutGroup : Component
{
    private RectTransform? _rect;

    public LayoutAxis Axis { get; set; } = LayoutAxis.Horizontal;

    public float Spacing { get; set; } = 10f;

    protected internal override void Awake()
    {
        _rect = SceneObject.GetOrAddComponent<RectTransform>();
        _rect.LayoutGroup = this;
    }

    protected internal override void OnDestroy()
    {
        // Clears the slot only while it still holds this group, so a later group's registration
        // survives.
        if (_rect != null && _rect.LayoutGroup == this) _rect.LayoutGroup = null;
    }

    /// <summary>Places the children before they are laid out.</summary>
    internal void Arrange(RectTransform parent)
    {
        var children = parent.Transform.Children;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = Child(children[i]);
            if (child == null) continue;
            total += Axis == LayoutAxis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
            count++;
        }
        if (count == 0) return;
        // Gaps fall only between children: sizes 100 and 50 with spacing 10 total 160, so
        // placement starts at -80.
        total += Spacing * (count - 1);
        // Horizontal rows run left to right, vertical columns top to bottom.
        var at = -total * 0.5f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = Child(children[i]);
            if (child == null) continue;
            var size = Axis == LayoutAxis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
            // Anchors meeting in one point make SizeDelta the child's whole size, as the sums
            // assume.
            child.SetAnchor(new Vector2(0.5f, 0.5f));
            child.Pivot = new Vector2(0.5f, 0.5f);
            var centre = at + size * 0.5f;
            // Continuing that example, the centres are -30 and 55; columns negate them because y
            // points up.
            child.AnchoredPosition = Axis == LayoutAxis.Horizontal ? new Vector2(centre, 0f) : new Vector2(0f, -centre);
            at += size + Spacing;
        }
    }

    /// <summary>
    /// Null drops a child from both passes, so it takes neither room nor a gap.
    /// </summary>
    private static RectTransform? Child(Transform t) =>
        t.SceneObject.ActiveSelf ? t.SceneObject.GetComponent<RectTransform>() : null;
}
