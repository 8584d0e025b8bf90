namespace Engine.Persistence;

/// <summary>The application's data folder: $XDG_DATA_HOME or ~/.local/share, then the game's folder.</summary>
public static class DataFolder
{
    public const string GameFolderName = "Gunship";

    private static string? _path;

    /// <summary>The folder, made on first use.</summary>
    public static string Path
    {
        get
        {
            _path ??= DefaultPath();
            Directory.CreateDirectory(_path);
            return _path;
        }
    }

    /// <summary>Points the data folder somewhere else (the --data-dir option, tests).</summary>
    public static void Override(string? path) => _path = string.IsNullOrEmpty(path) ? null : System.IO.Path.GetFullPath(path);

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
