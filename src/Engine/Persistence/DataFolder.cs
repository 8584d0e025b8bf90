namespace Engine.Persistence;

/// <summary>The application's data folder: $XDG_DATA_HOME or ~/.local/share, then the game's folder.</summary>
public static class DataFolder
{
    public const string GameFolderName = "Gunship";

    private static string? _path;

    // The folder last made: every save and log line reads the path, and making it each time costs a disk call.
    private static string? _made;

    /// <summary>The folder, made on first use.</summary>
    public static string Path
    {
        get
        {
            _path ??= DefaultPath();
            if (!ReferenceEquals(_made, _path))
            {
                Directory.CreateDirectory(_path);
                _made = _path;
            }
            return _path;
        }
    }

    /// <summary>Points the data folder somewhere else (the --data-dir option, tests).</summary>
    public static void Override(string? path)
    {
        _path = string.IsNullOrEmpty(path) ? null : System.IO.Path.GetFullPath(path);
        _made = null;
    }

    /// <summary>
    /// Makes the folder now; false, with a one-line reason, when a file stands in its place or it cannot be made.
    /// </summary>
    public static bool TryPrepare(out string problem)
    {
        var path = _path ??= DefaultPath();
        try
        {
            if (File.Exists(path))
            {
                problem = $"{path} is a file, not a folder";
                return false;
            }
            for (var above = System.IO.Path.GetDirectoryName(path); !string.IsNullOrEmpty(above); above = System.IO.Path.GetDirectoryName(above))
            {
                if (!File.Exists(above)) continue;
                problem = $"{above} is a file, so no folder can be made under it";
                return false;
            }
            Directory.CreateDirectory(path);
            _made = path;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the folder {path} cannot be made: {e.Message}";
            return false;
        }
    }

    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    private static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, GameFolderName);
    }
}
