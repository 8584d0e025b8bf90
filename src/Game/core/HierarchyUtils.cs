using Engine.Scene;

public static class HierarchyUtils
{
    /// <summary>Sets the layer of the object and of all its descendants, parents before children.</summary>
    public static void SetLayerRecursively(SceneObject? obj, int newLayer)
    {
        if (obj == null) return;
        obj.Layer = newLayer;
        foreach (var child in obj.Transform.Children)
        {
            if (child == null) continue;
            SetLayerRecursively(child.SceneObject, newLayer);
        }
    }
}
