using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.ChunkElements;

namespace PhysicsBenchmarks;

/// <summary>
/// The three seconds after the windows of a tower floor are shot out: the shards of the panes along
/// one side fly out over the edge and fall past the floors below, those of the panes inside land on the
/// floor, slide and settle. What a level's glass costs the physics from the shot to the last shard at rest.
/// </summary>
public class ShardFallBenchmarks
{
    public const int Panes = 8;
    public const int Steps = 150;

    private GameHost _host = null!;

    [IterationSetup]
    public void Setup()
    {
        _host = BenchWorld.HostWithFloor(new Vector3(0f, 3.85f, 0f), new Vector3(24f, 0.3f, 12f));
        var panes = new List<GlassDestroyer>();
        for (var i = 0; i < Panes; i++)
        {
            // Half the panes stand at the floor's edge and are shot outwards, half inside and shot across.
            var outer = i % 2 == 0;
            panes.Add(BenchWorld.Pane(i, new Vector3(i * 3f - 10.5f, 5.2f, outer ? 5.9f : 0f)));
        }
        _host.Step(Engine.Timing.Time.DefaultFixedDeltaTime);
        foreach (var glass in panes) glass.Shoot(4f, glass.Transform.Position, Vector3.UnitZ);
    }

    [Benchmark]
    public void ShotWindowsPlayOut()
    {
        for (var i = 0; i < Steps; i++) _host.Step(Engine.Timing.Time.DefaultFixedDeltaTime);
    }
}
