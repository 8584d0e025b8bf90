using System.Globalization;
using Engine.Timing;

namespace Engine.Persistence;

/// <summary>A folder stands where a saved file should be, so the file cannot be written.</summary>
public sealed class SavedFileBlockedException(string path) : IOException($"a folder is in the way of the saved file {path}")
{
    public string FilePath { get; } = path;
}

/// <summary>
/// How the game's own files in the data folder are read and written: whole and size-capped on read,
/// through a flushed temporary renamed over the old file on write, and kept aside under a new name
/// when they cannot be used, so nothing a player had is silently written over.
/// </summary>
public static class SavedFile
{
    /// <summary>No saved file of the game comes near this; a larger one is refused rather than loaded and rewritten.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    private static readonly HashSet<string> _blockedReported = new(StringComparer.Ordinal);
    private static readonly object _gate = new();

    /// <summary>
    /// The whole file, or null when there is none. A file larger than <paramref name="maxBytes"/> fails with
    /// <see cref="InvalidDataException"/>; one that cannot be read, with the IO error.
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes = MaxBytes)
    {
        if (!File.Exists(path)) return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes)
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "the file holds {0} bytes, more than the {1} a saved file may hold", stream.Length, maxBytes));
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Writes the whole file: the bytes go to a temporary file that is flushed to the disk and then renamed
    /// over the old one, so a crash or a power cut leaves either file, never an empty one. Failures are
    /// thrown after the temporary is removed; a folder in the way is logged once per path and thrown as
    /// <see cref="SavedFileBlockedException"/>.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        if (Directory.Exists(path))
        {
            bool first;
            lock (_gate) first = _blockedReported.Add(path);
            if (first) Log.Error($"Cannot save {path}: a folder of that name is in the way; move or delete it so the game can save");
            throw new SavedFileBlockedException(path);
        }
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes the bytes as <see cref="Write(string, Action{Stream})"/> does.</summary>
    public static void Write(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>
    /// <see cref="Write(string, Action{Stream})"/> that answers false on failure: a folder in the way has
    /// already been said once, any other IO failure goes to <paramref name="reportFailure"/>.
    /// </summary>
    public static bool TryWrite(string path, Action<Stream> write, Action<Exception> reportFailure)
    {
        try
        {
            Write(path, write);
            return true;
        }
        catch (SavedFileBlockedException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reportFailure(e);
            return false;
        }
    }

    /// <summary>
    /// Moves the file aside as "{path}.{why}-{UTC stamp}" (numbered when taken) and answers the new path,
    /// or null when it could not be moved (logged).
    /// </summary>
    public static string? KeepAside(string path, string why = "damaged")
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.{why}-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.{why}-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved file {path} could not be kept aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets which blocked paths were already reported.</summary>
    internal static void Reset()
    {
        lock (_gate) _blockedReported.Clear();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
