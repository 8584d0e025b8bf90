using System.Globalization;
using System.Text.Json;

namespace Engine.Persistence;

/// <summary>
/// The key-value preferences store: integer, float and text values under case-sensitive keys, kept in
/// one JSON file in the data folder. Values live in memory; <see cref="Save"/> writes them to disk.
/// </summary>
public static class PreferencesStore
{
    public const string FileName = "preferences.json";

    private enum Kind { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string Text);

    // The kind names as they stand in the file.
    private const string IntName = "int";
    private const string FloatName = "float";
    private const string TextName = "text";

    private static Dictionary<string, Entry>? _entries;
    private static string? _filePath;
    private static bool _dirty;
    private static bool _fileUnread;

    /// <summary>The file the store reads and writes; the data folder is asked on first use.</summary>
    public static string FilePath => _filePath ??= DataFolder.Combine(FileName);

    /// <summary>Whether a value is stored under the key.</summary>
    public static bool HasKey(string key) => Entries.ContainsKey(key);

    /// <summary>The integer under the key, or the default when the key is absent or holds another kind.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>The float under the key, or the default when the key is absent or holds another kind.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>The text under the key, or the default when the key is absent or holds another kind.</summary>
    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text : defaultValue;

    /// <summary>Stores an integer, replacing whatever the key held.</summary>
    public static void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, ""));

    /// <summary>Stores a float, replacing whatever the key held.</summary>
    public static void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, ""));

    /// <summary>Stores a text, replacing whatever the key held.</summary>
    public static void SetString(string key, string value) => Put(key, new Entry(Kind.Text, 0, 0f, value ?? ""));

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key)
    {
        if (Entries.Remove(key)) _dirty = true;
    }

    /// <summary>Removes every key.</summary>
    public static void DeleteAll()
    {
        if (Entries.Count == 0) return;
        Entries.Clear();
        _dirty = true;
    }

    /// <summary>Writes the values to disk when they changed; the old file is replaced only by a complete new one.</summary>
    /// <returns>False when the file could not be written (logged); the values stay in memory for a later try.</returns>
    public static bool Save()
    {
        var entries = Entries;
        if (!_dirty) return true;
        var path = FilePath;
        // The values on disk were never seen: keep them rather than replace them with these.
        if (_fileUnread && File.Exists(path) && SavedFile.KeepAside(path, "unread") == null) return false;
        _fileUnread = false;
        if (!SavedFile.TryWrite(path, stream => Write(stream, entries),
                e => Log.Error($"Preferences could not be saved to {path}: {e.Message}")))
            return false;
        _dirty = false;
        return true;
    }

    /// <summary>Forgets the values in memory without saving; the next access reads the file again.</summary>
    internal static void Reset()
    {
        _entries = null;
        _filePath = null;
        _dirty = false;
        _fileUnread = false;
    }

    private static Dictionary<string, Entry> Entries => _entries ??= Load();

    private static void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        Entries[key] = entry;
        _dirty = true;
    }

    private static Dictionary<string, Entry> Load()
    {
        var path = FilePath;
        byte[]? bytes;
        try
        {
            bytes = SavedFile.ReadAll(path);
            if (bytes == null) return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
        catch (InvalidDataException e)
        {
            // Far beyond what the game writes: loading it would cost memory and every save would rewrite it.
            var kept = SavedFile.KeepAside(path, "too-large");
            Log.Error(kept != null
                ? $"Preferences file {path} is refused ({e.Message}); kept as {System.IO.Path.GetFileName(kept)}, starting from defaults"
                : $"Preferences file {path} is refused ({e.Message}); starting from defaults");
            _fileUnread = kept == null;
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable now (locked, no permission): leave it where it is and play on from the defaults.
            Log.Error($"Preferences could not be read from {path}: {e.Message}");
            _fileUnread = true;
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }

        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            var kept = SavedFile.KeepAside(path);
            Log.Error(kept != null
                ? $"Preferences file is damaged ({e.Message}); kept as {System.IO.Path.GetFileName(kept)}, starting from defaults"
                : $"Preferences file is damaged ({e.Message}); starting from defaults");
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    // { "key": { "int": 1 }, "other": { "float": 2.5 }, "name": { "text": "abc" } }
    private static void Write(Stream stream, Dictionary<string, Entry> entries)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (key, entry) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Int:
                    writer.WriteNumber(IntName, entry.Int);
                    break;
                case Kind.Float when float.IsFinite(entry.Float):
                    writer.WriteNumber(FloatName, entry.Float);
                    break;
                case Kind.Float:
                    // JSON has no NaN or infinity; keep them as their invariant names.
                    writer.WriteString(FloatName, entry.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(TextName, entry.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            var value = property.Value;
            if (value.ValueKind != JsonValueKind.Object) throw Bad(property.Name);
            using var members = value.EnumerateObject();
            if (!members.MoveNext()) throw Bad(property.Name);
            var typed = members.Current;
            if (members.MoveNext()) throw Bad(property.Name);
            result[property.Name] = typed.Name switch
            {
                IntName when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetInt32(out var i)
                    => new Entry(Kind.Int, i, 0f, ""),
                FloatName when typed.Value.ValueKind == JsonValueKind.Number && typed.Value.TryGetSingle(out var f)
                    => new Entry(Kind.Float, 0, f, ""),
                FloatName when typed.Value.ValueKind == JsonValueKind.String && IsNonFiniteName(typed.Value.GetString(), out var nf)
                    => new Entry(Kind.Float, 0, nf, ""),
                TextName when typed.Value.ValueKind == JsonValueKind.String
                    => new Entry(Kind.Text, 0, 0f, typed.Value.GetString()!),
                _ => throw Bad(property.Name),
            };
        }
        return result;
    }

    private static bool IsNonFiniteName(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private static InvalidDataException Bad(string key) => new($"bad entry \"{key}\"");
}
