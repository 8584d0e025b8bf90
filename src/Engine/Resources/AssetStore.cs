using System.Text.Json;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Resources;

/// <summary>
/// Assets by path inside the game's resource folder, without extension ("Configs/ShootModeConfig").
/// Files are read once and cached; templates are builders that code registers per path.
/// </summary>
public static class AssetStore
{
    private static readonly string[] _extensions = { "", ".json", ".txt", ".bytes", ".csv" };
    private static readonly Dictionary<string, byte[]?> _bytes = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), object?> _typed = new();
    private static readonly Dictionary<string, Func<SceneObject>> _templates = new(StringComparer.Ordinal);
    private static readonly List<(int Frame, Action Complete)> _asyncLoads = new();
    private static readonly Dictionary<(string, Type), Task<Preloaded>> _preloads = new();

    private static string? _root;

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The resource folder: "Resources" beside the executable unless set.</summary>
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        set { _root = value; ClearCache(); }
    }

    /// <summary>Whether a file or a template exists at the path.</summary>
    public static bool Exists(string path) => _templates.ContainsKey(Normalize(path)) || LoadBytes(path) != null;

    /// <summary>The bytes of the file at the path, or null when there is none.</summary>
    public static byte[]? LoadBytes(string path)
    {
        path = Normalize(path);
        if (path.Length == 0) return null;
        if (_bytes.TryGetValue(path, out var cached)) return cached;
        if (!IsValidPath(path))
        {
            Log.Error($"Asset path is not valid: \"{Printable(path)}\"");
            return null;
        }
        var data = ReadFile(Root, path);
        // A miss is not remembered, so a file that appears later is found on the next load.
        if (data != null) _bytes[path] = data;
        return data;
    }

    // The file of a valid, normalised path under the root, by the first extension that exists; any thread.
    private static byte[]? ReadFile(string root, string path)
    {
        foreach (var ext in _extensions)
        {
            var file = Path.Combine(root, path + ext);
            if (!IsInsideRoot(root, file) || !File.Exists(file)) continue;
            return File.ReadAllBytes(file);
        }
        return null;
    }

    /// <summary>The text of the file at the path, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        var data = LoadBytes(path);
        return data == null ? null : DecodeText(data);
    }

    /// <summary>
    /// A JSON asset read into a record, cached per path and type; null (and an error naming the path)
    /// when the file is missing or does not parse.
    /// </summary>
    public static T? LoadJson<T>(string path) where T : class
    {
        var key = (Normalize(path), typeof(T));
        if (_typed.TryGetValue(key, out var cached)) return (T?)cached;
        T? result = null;
        if (_preloads.Remove(key, out var preload)) result = (T?)TakePreload(path, key.Item1, preload);
        else
        {
            var text = LoadText(path);
            if (text == null) Log.Error($"Asset not found: {path}");
            else result = Parse<T>(path, text);
        }
        if (result != null) _typed[key] = result;
        return result;
    }

    // A polymorphic record with an unknown or misplaced kind is refused with NotSupportedException.
    private static T? Parse<T>(string path, string text) where T : class
    {
        try
        {
            var result = JsonSerializer.Deserialize<T>(text, JsonOptions);
            // A document of just null reads without an error, yet gives the reader nothing.
            if (result == null) Log.Error($"Asset {path} is not a valid {typeof(T).Name}: it holds null");
            return result;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error($"Asset {path} is not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Starts reading and parsing a JSON asset on a worker, so that the next <see cref="LoadJson{T}"/> of the
    /// same path and type (on the main thread, frames later) only takes the record. The record, and every
    /// line the load reports, are the same as when the main thread reads the file itself.
    /// </summary>
    public static void Preload<T>(string path) where T : class
    {
        var normal = Normalize(path);
        var key = (normal, typeof(T));
        if (!IsValidPath(normal) || _typed.ContainsKey(key) || _preloads.ContainsKey(key)) return;
        var root = Root;
        _preloads[key] = Task.Run(() =>
        {
            // What the reader reports is held back and said on the main thread when the record is taken.
            using var reports = Log.Silence();
            var data = ReadFile(root, normal);
            var record = data == null ? null : Parse<T>(path, DecodeText(data));
            return new Preloaded(data, record, reports.Entries);
        });
    }

    private sealed record Preloaded(byte[]? Data, object? Record, IReadOnlyList<LogEntry> Reports);

    private static object? TakePreload(string path, string normal, Task<Preloaded> preload)
    {
        var (data, record, reports) = preload.Result;
        if (data == null)
        {
            Log.Error($"Asset not found: {path}");
            return null;
        }
        _bytes[normal] = data;
        foreach (var report in reports) Log.Write(report.Level, report.Message);
        return record;
    }

    /// <summary>
    /// An asset of the given type: a template instance for <see cref="SceneObject"/>, text, bytes, a text asset,
    /// or a JSON record otherwise; null when there is none.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(SceneObject)) return Instantiate(path) as T;
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        if (typeof(T) == typeof(byte[])) return LoadBytes(path) as T;
        if (typeof(T) == typeof(TextAsset)) return TextAsset.Load(path) as T;
        if (LoadBytes(path) == null) return null;
        return LoadJson<T>(path);
    }

    /// <summary>Loads in a later frame and hands the result to the callback on the main thread.</summary>
    public static void LoadAsync<T>(string path, Action<T?> completed) where T : class
    {
        var frame = Timing.Time.FrameCount + 1;
        _asyncLoads.Add((frame, () => completed(Load<T>(path))));
    }

    /// <summary>
    /// The asset paths of the files directly inside a folder of the resource folder, sorted, without
    /// extension; none when the folder does not exist or lies outside the resource folder.
    /// </summary>
    public static IReadOnlyList<string> ListFolder(string folder)
    {
        folder = Normalize(folder);
        if (!IsValidPath(folder)) return Array.Empty<string>();
        var dir = Path.Combine(Root, folder);
        if (!IsInsideRoot(Path.Combine(dir, "x")) || !Directory.Exists(dir)) return Array.Empty<string>();
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(file);
            var ext = Path.GetExtension(name);
            if (ext.Length > 0 && !_extensions.Contains(ext)) continue;
            paths.Add(folder + "/" + (ext.Length > 0 ? name[..^ext.Length] : name));
        }
        return paths.ToList();
    }

    /// <summary>Registers the builder of a template; a second registration of a path replaces the first.</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> builder) => _templates[Normalize(path)] = builder;

    public static bool HasTemplate(string path) => _templates.ContainsKey(Normalize(path));

    /// <summary>Withdraws the template of a path; false when none was registered.</summary>
    public static bool UnregisterTemplate(string path) => _templates.Remove(Normalize(path));

    public static IReadOnlyCollection<string> TemplatePaths => _templates.Keys;

    /// <summary>A new object built from the template at the path, or null (with an error) when none is registered.</summary>
    public static SceneObject? Instantiate(string path)
    {
        if (!_templates.TryGetValue(Normalize(path), out var builder))
        {
            Log.Error($"Template not found: {path}");
            return null;
        }
        return builder();
    }

    /// <summary>Completes the asynchronous loads that are due; called by the frame loop.</summary>
    internal static void CompleteAsyncLoads()
    {
        if (_asyncLoads.Count == 0) return;
        var due = _asyncLoads.Where(l => l.Frame <= Timing.Time.FrameCount).ToList();
        _asyncLoads.RemoveAll(l => l.Frame <= Timing.Time.FrameCount);
        foreach (var load in due)
        {
            try { load.Complete(); }
            catch (Exception e) { Log.Exception(e, "Asynchronous load"); }
        }
    }

    /// <summary>Forgets what was read from the path, so the next load reads the file again.</summary>
    public static void Unload(string path)
    {
        path = Normalize(path);
        _bytes.Remove(path);
        foreach (var key in _typed.Keys.Where(k => k.Item1 == path).ToList()) _typed.Remove(key);
        foreach (var key in _preloads.Keys.Where(k => k.Item1 == path).ToList()) _preloads.Remove(key);
    }

    /// <summary>
    /// Drops the file bytes read so far; they are read again when next asked for. The records made from
    /// them stay, since the game's registries hold on to those.
    /// </summary>
    public static void UnloadUnusedAssets() => _bytes.Clear();

    public static void ClearCache()
    {
        _bytes.Clear();
        _typed.Clear();
        _preloads.Clear();
    }

    internal static void Reset()
    {
        _root = null;
        ClearCache();
        _asyncLoads.Clear();
    }

    /// <summary>Whether the text can name a file of the resource folder: no control characters such as NUL.</summary>
    public static bool IsValidPath(string? path) =>
        !string.IsNullOrEmpty(path) && path.IndexOfAny(_invalidPathChars) < 0;

    private static readonly char[] _invalidPathChars =
        Path.GetInvalidPathChars().Concat(Enumerable.Range(0, 32).Select(c => (char)c)).Distinct().ToArray();

    /// <summary>The path with control characters shown as escapes, for a log line.</summary>
    public static string Printable(string path) =>
        string.Concat(path.Select(c => c < ' ' ? $"\\u{(int)c:x4}" : c.ToString()));

    private static string Normalize(string? path) => (path ?? "").Replace('\\', '/').Trim('/');

    // A path from content must not climb out of the resource folder.
    private static bool IsInsideRoot(string file) => IsInsideRoot(Root, file);

    private static bool IsInsideRoot(string root, string file)
    {
        var full = Path.GetFullPath(file);
        var inside = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, StringComparison.Ordinal);
    }

    /// <summary>UTF-8 text of file bytes, without a leading byte-order mark.</summary>
    public static string DecodeText(byte[] data) => System.Text.Encoding.UTF8.GetString(StripBom(data));

    private static byte[] StripBom(byte[] data) =>
        data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? data[3..] : data;
}
