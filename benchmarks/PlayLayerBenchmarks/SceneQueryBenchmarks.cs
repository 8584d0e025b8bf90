using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scene;

namespace PlayLayerBenchmarks;

/// <summary>
/// Finding the few components of a kind in a scene the size of a built level, as the autoplayer's eyes and
/// the level's counters do every frame.
/// </summary>
[MemoryDiagnoser]
public class SceneQueryBenchmarks
{
    public const int Parts = 6000;
    public const int Targets = 30;

    private sealed class Part : Component { }

    private sealed class Target : Component { }

    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameHost.ResetAll();
        Engine.Log.Sink = null;
        _ = new GameHost(new HeadlessPlatform(1f / 60f));
        _scene = SceneManager.ActiveScene;
        for (var i = 0; i < Parts; i++)
        {
            var obj = new SceneObject("Part" + i);
            obj.AddComponent<Part>();
            if (i % (Parts / Targets) == 0) obj.AddComponent<Target>();
        }
    }

    [Benchmark]
    public int FindTargetsAmongParts()
    {
        var n = 0;
        foreach (var _ in _scene.FindComponents<Target>()) n++;
        return n;
    }
}
