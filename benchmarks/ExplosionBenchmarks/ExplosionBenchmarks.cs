using BenchmarkDotNet.Attributes;

namespace ExplosionBenchmarks;

/// <summary>
/// The biggest chain a shipped chunk holds: all its barrels going off with the shards, bricks and bodies
/// they free, over the two seconds of frames that follow (one operation = <see cref="Frames"/> frames).
/// </summary>
[MemoryDiagnoser]
public class ExplosionBenchmarks
{
    public const int Frames = 120;

    private ChainScene? _scene;

    [IterationSetup]
    public void Setup() => _scene = ChainScene.Build();

    [IterationCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void ChainFrames()
    {
        _scene!.SetOff();
        _scene.Host.StepFrames(Frames);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void AllAtOnceFrames()
    {
        _scene!.SetOffAll();
        _scene.Host.StepFrames(Frames);
    }
}
