using System.Text.Json;
using Engine.Resources;

public static class JsonHelper
{
    /// <summary>The "config" array of a {"config": [...]} object; a malformed text throws <see cref="JsonException"/> to the caller.</summary>
    public static T[] FromJson<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, AssetStore.JsonOptions);
        return wrapper?.config ?? Array.Empty<T>();
    }

    public sealed class Wrapper<T>
    {
        // Lower case: it is the JSON member name.
        public T[]? config;
    }
}
