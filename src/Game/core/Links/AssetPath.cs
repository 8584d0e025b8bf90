using Engine.Resources;

namespace Utils.AssetPathAttribute;

/// <summary>Turns project paths of assets into resource paths and loads them.</summary>
public static class AssetPath
{
    private const string _resourcesFolderName = "/Resources/";

    /// <summary>Marks a path field for the authoring tools' asset picker; the game never reads it.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class Attribute : System.Attribute
    {
        public Attribute(Type type) => Type = type;

        public Type Type { get; }
    }

    /// <summary>
    /// The part after the first "/Resources/" up to the last "."; empty when the path is empty,
    /// lies outside every resources folder or has no extension there.
    /// </summary>
    public static string ConvertToResourcesPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var folder = path.IndexOf(_resourcesFolderName, StringComparison.Ordinal);
        if (folder < 0) return "";
        var start = folder + _resourcesFolderName.Length;
        var end = path.LastIndexOf('.');
        return end < start ? "" : path[start..end];
    }

    /// <summary>The asset at the project path, or null when the path names nothing inside the resources.</summary>
    public static T? Load<T>(string? path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        var resourcePath = ConvertToResourcesPath(path);
        return resourcePath.Length == 0 ? null : AssetStore.Load<T>(resourcePath);
    }
}
