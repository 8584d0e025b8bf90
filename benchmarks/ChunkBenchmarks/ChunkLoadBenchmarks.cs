/*
 * Times chunk loading at two depths, reading the bytes alone and reading plus building scene
 * objects. Setup loads the assets once, before measuring, and makes the platform that the build
 * benchmark fills and then empties again. The program entry point also calls LoadChunks, to turn
 * the mean times into throughput.
 */
using BenchmarkDotNet.Attributes;
using ChunkSaveSystem;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;
using Game.Content;

namespace ChunkBenchmarks;

/// <summary>Reads, and reads and builds, every shipped chunk once per operation.</summary>
[MemoryDiagnoser]
public class ChunkLoadBenchmarks
{
    private TextAsset[] _chunks = Array.Empty<TextAsset>();
    private Transform _platform = null!;

    /// <summary>The shipped chunks from the resource folder beside the program.</summary>
    public static TextAsset[] LoadChunks() =>
        ChunkNames.All.Select(n => TextAsset.Load($"{ChunkNames.Folder}/{n}")
                                   ?? throw new InvalidOperationException($"The chunk {n} is missing")).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        GameHost.ResetAll();
        Log.Sink = null;
        ContentTemplates.RegisterWithConfig();
        _chunks = LoadChunks();
        _platform = new SceneObject("Platform").Transform;
    }

    [Benchmark]
    public int Parse()
    {
        var objects = 0;
        // The total depends on every read, and returning it keeps the JIT from dropping the work
        // as unused.
        foreach (var chunk in _chunks) objects += ChunkReader.Read(chunk.Name, chunk.Bytes).Chunk!.Objects.Count;
        return objects;
    }

    [Benchmark]
    public int ParseAndBuild()
    {
        var built = 0;
        foreach (var chunk in _chunks)
        {
            // A chunk that fails to build stops the run, so a failure cannot pass for a fast
            // build.
            var root = ChunkEditor.InstantiateChunk(chunk, _platform) ?? throw new InvalidOperationException($"{chunk.Name} did not build");
            built++;
        }
        // Each operation starts from an empty platform.
        while (_platform.ChildCount > 0) SceneObject.DestroyImmediate(_platform.GetChild(0).SceneObject);
        return built;
    }
}
