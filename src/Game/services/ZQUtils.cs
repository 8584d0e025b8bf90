using Engine.Scene;

namespace OrvaneKit;

/// <summary>Small helpers of the kit.</summary>
public static class ZQUtils
{
    /// <summary>The first component of type T under the active scene's root objects, in root order.</summary>
    public static T? FindComponentOnRootObjects<T>() where T : Component
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            var found = root.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }
}
