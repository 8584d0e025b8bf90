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

    // Set when a damaged file could not be moved aside: it is not written over.
    private bool _fileKept;

    /// <summary>The saved state; a damaged or oversized file is kept aside under a new name, reported, and play starts fresh.</summary>
    public static LocalKitState Load(string fileName)
    {
        var path = DataFolder.Combine(fileName);
        try
        {
            var bytes = SavedFile.ReadAll(path);
            if (bytes == null) return new LocalKitState();
            return JsonSerializer.Deserialize<LocalKitState>(bytes, ZQManager.JsonOptions) ?? throw new JsonException("no state record");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            var aside = SavedFile.KeepAside(path);
            OrvaneDebug.LogError(aside != null
                ? $"[LocalNative] kit state {path} is damaged ({e.Message}); kept as {Path.GetFileName(aside)}, starting fresh"
                : $"[LocalNative] kit state {path} is damaged ({e.Message}); starting fresh without saving over it");
            return new LocalKitState { _fileKept = aside == null };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OrvaneDebug.LogError($"[LocalNative] kit state {path} cannot be read ({e.Message}); starting fresh without saving over it");
            return new LocalKitState { _fileKept = true };
        }
    }

    public void Save(string fileName)
    {
        if (_fileKept) return;
        new FileSystemService(fileName).SaveFile(JsonSerializer.SerializeToUtf8Bytes(this, ZQManager.JsonOptions));
    }
}
