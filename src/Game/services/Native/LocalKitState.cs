using System.Text.Json;
using Engine.Persistence;

namespace OrvaneKit.Native;

/// <summary>The little the local native side remembers between runs.</summary>
internal sealed class LocalKitState
{
    public bool Premium { get; set; }
    public bool RateShown { get; set; }
    /// <summary>The player's consent answer; none until asked.</summary>
    public bool? Consent { get; set; }
    public OrvaneLanguage Language { get; set; } = OrvaneLanguage.Unknown;

    public static LocalKitState Load(string fileName)
    {
        var path = DataFolder.Combine(fileName);
        if (!File.Exists(path)) return new LocalKitState();
        try
        {
            return JsonSerializer.Deserialize<LocalKitState>(File.ReadAllText(path), ZQManager.JsonOptions) ?? new LocalKitState();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            OrvaneDebug.LogError($"[LocalNative] kit state {path} cannot be read, starting fresh: {e.Message}");
            return new LocalKitState();
        }
    }

    public void Save(string fileName) =>
        new FileSystemService(fileName).SaveFile(JsonSerializer.SerializeToUtf8Bytes(this, ZQManager.JsonOptions));
}
