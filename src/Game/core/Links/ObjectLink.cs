using System.Text.Json.Serialization;
using Utils.AssetPathAttribute;

namespace Game.Configs.PatternConfigs;

/// <summary>
/// A link to an asset by its project path, resolved on each load; the loaded asset stays with the
/// resource store and the link keeps no reference to it.
/// </summary>
public class ObjectLink<T> : IEquatable<ObjectLink<T>> where T : class
{
    [JsonInclude]
    [JsonPropertyName("_path")]
    private string? _path;

    public ObjectLink()
    {
    }

    public ObjectLink(string path) => _path = path;

    public T? Load() => AssetPath.Load<T>(_path);

    public T? LoadInEditor() => Load();

    /// <summary>The file name between the last "/" and the last "."; empty when the path has none.</summary>
    public string GetName()
    {
        if (string.IsNullOrEmpty(_path)) return "";
        var slash = _path.LastIndexOf('/');
        var dot = _path.LastIndexOf('.');
        return dot <= slash ? "" : _path.Substring(slash + 1, dot - slash - 1);
    }

    public bool HasName() => !string.IsNullOrEmpty(_path);

    public bool Equals(ObjectLink<T>? other) => other is not null && string.Equals(_path, other._path, StringComparison.Ordinal);

    public override bool Equals(object? obj)
    {
        if (obj is null) return false;
        if (ReferenceEquals(this, obj)) return true;
        if (obj.GetType() != GetType()) return false;
        return Equals((ObjectLink<T>)obj);
    }

    public override int GetHashCode() => _path == null ? 0 : StringComparer.Ordinal.GetHashCode(_path);

    public static bool operator ==(ObjectLink<T>? left, ObjectLink<T>? right)
    {
        if (ReferenceEquals(left, right)) return true;
        if (left is null || right is null) return false;
        return left.Equals((object)right);
    }

    public static bool operator !=(ObjectLink<T>? left, ObjectLink<T>? right) => !(left == right);

    public override string ToString() => _path ?? "";
}
