using Engine.Hosting;
using Engine.Persistence;
using Engine.Resources;
using OrvaneKit;

namespace Game.Tests.Services;

/// <summary>A headless host and a fresh kit over a temporary data folder, undone on dispose.</summary>
public sealed class KitSandbox : IDisposable
{
    private readonly string _originalRoot = AssetStore.Root;
    private readonly List<string> _folders = new();

    public KitSandbox()
    {
        (Host, Platform) = TestHost.Create();
        DataDir = NewFolder();
        DataFolder.Override(DataDir);
        ResetKit();
    }

    public GameHost Host { get; }
    public HeadlessPlatform Platform { get; }
    public string DataDir { get; }

    public string DataFile(string name) => Path.Combine(DataDir, name);

    /// <summary>Points the resource folder at a temporary one holding the given files.</summary>
    public void UseResources(params (string Path, string Text)[] files)
    {
        var root = NewFolder();
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        AssetStore.Root = root;
    }

    /// <summary>Starts the kit and runs the frames its start-up takes.</summary>
    public void StartKit()
    {
        Orvane.init(new OrvaneConfig { appKey = "testkey" });
        Host.StepFrames(3);
    }

    /// <summary>A new run of the game over the same data folder.</summary>
    public void Restart()
    {
        ResetKit();
        StartKit();
    }

    public void Dispose()
    {
        ResetKit();
        DataFolder.Override(null);
        AssetStore.Root = _originalRoot;
        foreach (var folder in _folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void ResetKit()
    {
        ZQManager.Reset();
        RemoteConfigWrapper.Reset();
        NetworkService.Reset();
        MainThread.Reset();
    }

    private string NewFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "gunship-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }
}
