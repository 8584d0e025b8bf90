/*
 * Turns the chunk definitions into .bytes files in the game's resource folder. The folder comes
 * from the first argument or, without one, from a search upward for the solution file. Main then
 * points the asset store at it, registers templates, loads the configuration and writes the chunks
 * whose bytes differ from those on disk. A missing folder or configuration ends the run with exit
 * code 1 before any file is written.
 */
using ChunkSaveSystem;
using Engine.Resources;
using Game.Content;

namespace ChunkAuthoring;

/// <summary>Writes every shipped chunk into the game's resource folder from the definitions.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var resources = args.Length > 0 ? Path.GetFullPath(args[0]) : AuthoringPaths.SourceResources();
        // SourceResources only proves that the solution file exists, so the folder itself is
        // checked here for both sources.
        if (resources == null || !Directory.Exists(resources))
        {
            Console.Error.WriteLine("The game's resource folder was not found; pass it as the first argument");
            return 1;
        }

        // The root must be set before LoadJson, which is given only the asset's path.
        AssetStore.Root = resources;
        ContentTemplates.RegisterAll();
        var config = AssetStore.LoadJson<ChunkPrefabConfig>(ChunkPrefabConfig.AssetPath);
        if (config == null)
        {
            Console.Error.WriteLine($"The chunk template configuration is missing under {resources}");
            return 1;
        }

        var folder = Path.Combine(resources, ChunkNames.Folder);
        Directory.CreateDirectory(folder);
        var written = 0;
        foreach (var (name, bytes) in ChunkCatalog.WriteAll(config))
        {
            var file = Path.Combine(folder, name + ".bytes");
            // Identical files are left alone, so their timestamps stay put and a second run with
            // unchanged output reports 0 changed.
            if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(file, bytes);
            written++;
            Console.WriteLine($"Wrote {file} ({bytes.Length} bytes)");
        }
        Console.WriteLine($"{ChunkNames.All.Count} chunks, {written} changed");
        return 0;
    }
}

/// <summary>Where the committed resources live in the source tree.</summary>
public static class AuthoringPaths
{
    /// <summary>src/Game/Resources of the checkout that holds the working folder or the program; null when none does.</summary>
    public static string? SourceResources()
    {
        // The working folder's checkout wins over the program's when both lie in one.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Gunship.sln")))
                    return Path.Combine(dir.FullName, "src", "Game", "Resources");
        }
        return null;
    }
}
