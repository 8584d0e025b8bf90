using Engine.Persistence;

namespace OrvaneKit;

/// <summary>A file of the kit in the application's data folder.</summary>
public sealed class FileSystemService
{
    private static readonly object _lock = new();

    public FileSystemService(string fileName)
    {
        FileName = fileName;
    }

    public string FileName { get; }

    public string Path => DataFolder.Combine(FileName);

    public bool Exists => File.Exists(Path);

    /// <summary>
    /// Writes the whole file through a flushed temporary renamed over the old one; a failure goes to the
    /// kit's error handler, a folder in the way is said once.
    /// </summary>
    public bool SaveFile(byte[] bytes)
    {
        try
        {
            lock (_lock) return SavedFile.TryWrite(Path, stream => stream.Write(bytes), Report);
        }
        catch (Exception e)
        {
            Report(e);
            return false;
        }
    }

    private static void Report(Exception e) =>
        ZQManager.ReportError(string.Format("{0}[SaveFile] exception: {1}", "[FileSystemService]", e));
}
