using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Making UI nodes in code, as the screen templates do.</summary>
public static class UiNode
{
    /// <summary>A new node with a rectangle under a parent node (or at the scene root).</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var obj = new SceneObject(name, parent?.SceneObject.Scene ?? SceneManager.ActiveScene);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>A node anchored at one point of its parent, its pivot there, at an offset and size.</summary>
    public static RectTransform Create(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Create(name, parent.Transform);
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A node stretched over its parent with insets (left, bottom, right, top).</summary>
    public static RectTransform Stretched(string name, RectTransform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rect = Create(name, parent.Transform);
        rect.Stretch(left, bottom, right, top);
        return rect;
    }

    /// <summary>The canvas root: a canvas with its event system.</summary>
    public static Canvas CreateCanvas(string name, Scene.Scene? scene = null, int sortOrder = 0)
    {
        var obj = new SceneObject(name, scene ?? SceneManager.ActiveScene);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<EventSystem>();
        return canvas;
    }
}
