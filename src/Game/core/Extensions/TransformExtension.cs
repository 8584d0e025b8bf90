using Engine.Scene;

namespace Extensions;

public static class TransformExtension
{
    private const string CloneSuffix = "(Clone)";

    public static void SetLayer(this Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        foreach (var child in transform.Children) child.SetLayer(layer);
    }

    /// <summary>Children go at the end of the frame, so they are still listed until then.</summary>
    public static void RemoveChildren(this Transform transform)
    {
        foreach (var child in transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    public static void RemoveChildrenImmediate(this Transform transform)
    {
        foreach (var child in transform.Children.ToArray()) SceneObject.DestroyImmediate(child.SceneObject);
    }

    /// <summary>Adds every name of the subtree, breadth first; the shallowest object of a name wins and existing keys stay.</summary>
    public static void FillChildrenNames(this Transform transform, Dictionary<string, Transform> names)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(transform);
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            names.TryAdd(current.Name, current);
            foreach (var child in current.Children) queue.Enqueue(child);
        }
    }

    /// <summary>Root-to-object names joined by "/"; ancestors lose their "(Clone)" marks, the object keeps its own.</summary>
    public static string GetFullPath(this Transform transform)
    {
        var names = new List<string> { transform.Name };
        for (var p = transform.Parent; p != null; p = p.Parent)
            names.Add(p.Name.Replace(CloneSuffix, "", StringComparison.Ordinal));
        names.Reverse();
        return string.Join("/", names);
    }
}
