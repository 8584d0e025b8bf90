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

    /// <summary>Writes the whole file, replacing an existing one; a failure goes to the kit's error handler.</summary>
    public bool SaveFile(byte[] bytes)
    {
        try
        {
            lock (_lock)
            {
                var temp = Path + ".tmp";
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, Path, overwrite: true);
            }
            return true;
        }
        catch (Exception e)
        {
            ZQManager.ReportError(string.Format("{0}[SaveFile] exception: {1}", "[FileSystemService]", e));
            return false;
        }
    }
}
