using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Game.ChunkElements;

namespace PhysicsBenchmarks;

/// <summary>
/// One fixed step of the shards of eight shot panes tumbling onto a floor: the contact solver's hot path,
/// which the glass of a level keeps busy more than anything else.
/// </summary>
[MemoryDiagnoser]
public class ShardBenchmarks
{
    public const int Panes = 8;

    private GameHost _host = null!;
    private readonly List<Rigidbody> _shards = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchWorld.HostWithFloor(new Vector3(0f, -0.15f, 0f), new Vector3(60f, 0.3f, 60f));
        var panes = new List<GlassDestroyer>();
        for (var i = 0; i < Panes; i++) panes.Add(BenchWorld.Pane(i, new Vector3(i * 3f - 12f, 1.5f, 0f)));
        _host.Step(Engine.Timing.Time.DefaultFixedDeltaTime);
        foreach (var glass in panes)
        {
            glass.Shoot(3f, glass.Transform.Position, Vector3.UnitZ);
            foreach (var piece in glass.Pieces) if (piece.Rigidbody is { } body) _shards.Add(body);
        }
        _host.StepFrames(30); // most shards down and resting on the floor, some still sliding
    }

    [Benchmark]
    public void StepShotPanes()
    {
        // Every shard is kept awake and pressed on the floor, so no step is spared by sleep.
        foreach (var shard in _shards) shard.AddForce(new Vector3(0.05f, -0.2f, 0.05f), ForceMode.VelocityChange);
        _host.Step(Engine.Timing.Time.DefaultFixedDeltaTime);
    }
}
