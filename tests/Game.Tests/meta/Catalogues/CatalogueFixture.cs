using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Resources;
using Game.Configs;

namespace Game.Tests.Meta.Catalogues;

/// <summary>Fresh saved values over a temporary data folder and a temporary resource folder for catalogue tests.</summary>
public abstract class CatalogueFixture : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "catalogue-data-" + Guid.NewGuid().ToString("N"));

    protected readonly string ResourceRoot = Path.Combine(Path.GetTempPath(), "catalogue-res-" + Guid.NewGuid().ToString("N"));

    protected CatalogueFixture()
    {
        GameHost.ResetAll(1234);
        Log.Sink = null;
        DataFolder.Override(_dataDir);
        PreferencesStore.Reset();
        Var.Reset();
        CharacterCustomizationConfig.Reset();
        Directory.CreateDirectory(ResourceRoot);
        AssetStore.Root = ResourceRoot;
    }

    public void Dispose()
    {
        CharacterCustomizationConfig.Reset();
        PreferencesStore.Reset();
        Var.Reset();
        DataFolder.Override(null);
        GameHost.ResetAll();
        AssetStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var dir in new[] { _dataDir, ResourceRoot })
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A catalogue read from JSON text the way the asset store reads it.</summary>
    protected static T Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, AssetStore.JsonOptions)!;

    /// <summary>Writes a file under the temporary resource folder.</summary>
    protected void WriteResource(string relativePath, string text)
    {
        var file = Path.Combine(ResourceRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>Registers a template that counts how often it is built.</summary>
    protected static Func<int> CountingTemplate(string path)
    {
        var builds = 0;
        AssetStore.RegisterTemplate(path, () =>
        {
            builds++;
            return new Engine.Scene.SceneObject(path);
        });
        return () => builds;
    }
}
