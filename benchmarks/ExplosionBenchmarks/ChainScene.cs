using System.Numerics;
using ChunkSaveSystem;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;
using Game;
using Game.ChunkElements;
using Game.Content;
using Game.Ragdoll;

namespace ExplosionBenchmarks;

/// <summary>
/// The shipped chunk with the most barrels, built live in a headless host: its glass armed, its walls
/// breakable, its characters awake and its barrels settled on their floors.
/// </summary>
public sealed class ChainScene
{
    public const float Frame = 1f / 60f;

    private ChainScene(GameHost host, string name, SceneObject chunk, ExplosionManager manager, List<Explosive> barrels)
    {
        Host = host;
        Name = name;
        Chunk = chunk;
        Manager = manager;
        Barrels = barrels;
    }

    public GameHost Host { get; }
    public string Name { get; }
    public SceneObject Chunk { get; }
    public ExplosionManager Manager { get; }
    public List<Explosive> Barrels { get; }

    // Found once: every iteration builds the scene anew, and reading every shipped chunk each time is wasted.
    private static readonly Lazy<(string Name, int Barrels)> _biggestChain = new(() =>
        ChunkNames.All
            .Select(n => (n, ChunkReader.Read(n, TextAsset.Load($"{ChunkNames.Folder}/{n}")!.Bytes).Chunk!.Explosives.Datas.Count))
            .OrderByDescending(c => c.Item2).First());

    /// <summary>The chunk holding the most barrels, and how many.</summary>
    public static (string Name, int Barrels) BiggestChain() => _biggestChain.Value;

    public static ChainScene Build()
    {
        GameHost.ResetAll();
        GameStatics.ResetAll(7);
        Log.Sink = null;
        var host = new GameHost(new HeadlessPlatform(Frame, 540, 960));
        host.Step(0f);
        ContentTemplates.RegisterWithConfig();
        PoolManager.SetPoolConfig(AssetStore.LoadJson<PoolConfig>(PoolConfig.AssetPath));
        _ = new PoolManager();
        var (name, _) = BiggestChain();
        var platform = new SceneObject("Platform").Transform;
        var chunk = ChunkEditor.InstantiateChunk(TextAsset.Load($"{ChunkNames.Folder}/{name}"), platform)
                    ?? throw new InvalidOperationException($"{name} did not build");
        var pattern = chunk.GetComponent<PatternController>()!;
        pattern.ySize = 30f;
        var elements = chunk.GetComponentsInChildren<IActivatedElement>(includeInactive: true);
        foreach (var e in elements) e.Init();
        foreach (var e in elements)
        {
            if (e is ActivatedGlass glass) glass.ImmediatelyEnable();
            e.Enable();
        }
        foreach (var ragdoll in chunk.GetComponentsInChildren<KillableRagdoll>()) ragdoll.Activate();
        host.StepFrames(60); // glass armed, barrels settled
        var barrels = chunk.GetComponentsInChildren<Explosive>().OrderBy(b => b.Transform.Position.X).ToList();
        return new ChainScene(host, name, chunk, new ExplosionManager(null, new[] { pattern }), barrels);
    }

    /// <summary>Sets off the first barrel; its blast reaches the rest in a chain.</summary>
    public void SetOff() => Manager.ExplodeExplosive(Barrels[0], false);

    /// <summary>Sets off every barrel at once, the worst a chunk can ask of one frame.</summary>
    public void SetOffAll()
    {
        foreach (var barrel in Barrels) Manager.ExplodeExplosive(barrel, false);
    }

    public int Released() =>
        Chunk.GetComponentsInChildren<Engine.Physics.Rigidbody>().Count(b => !b.IsKinematic && !b.IsSleeping());

    public void Dispose() => GameStatics.ResetAll();
}
