/*
 * Measures the steady cost of advancing a mixed population of tweens. Setup fills the shared
 * scheduler with tweens that read and write slots of two arrays or scale scene objects, then takes
 * one step. Each benchmark call steps that same scheduler again, so tween progress carries over
 * from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;

namespace PlayLayerBenchmarks;

/// <summary>One frame of 1,000 running tweens: floats, vectors, transform moves and a few sequences.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweenCount = 1000;
    private readonly float[] _floats = new float[TweenCount];
    private readonly Vector3[] _vectors = new Vector3[TweenCount];

    [GlobalSetup]
    public void Setup()
    {
        GameHost.ResetAll();
        Log.Sink = null;
        var eases = Enum.GetValues<Ease>();
        var made = 0;
        // Counts tweens made, not indices: four turns make six tweens, so the loop ends at i = 668
        // with 1,002 made. The index stays within the arrays, which hold TweenCount slots.
        for (var i = 0; made < TweenCount; i++)
        {
            // The lambdas below outlive the loop and would all share i, so each turn captures its
            // own copy.
            var k = i;
            var ease = eases[i % eases.Length];
            switch (i % 4)
            {
                case 0:
                    Tweens.To(() => _floats[k], v => _floats[k] = v, 10f, 1f + k % 7).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
                    made++;
                    break;
                case 1:
                    Tweens.To(() => _vectors[k], v => _vectors[k] = v, Vector3.One, 2f).SetEase(ease).SetLoops(-1, LoopType.Incremental);
                    made++;
                    break;
                case 2:
                    new SceneObject("T" + k).Transform.TweenLocalScale(new Vector3(2f), 1.5f).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
                    made++;
                    break;
                default:
                    // A sequence of three steps counts as its three tweens.
                    Tweens.Sequence()
                        .Append(Tweens.To(() => _floats[k], v => _floats[k] = v, 1f, 0.5f))
                        .Join(Tweens.To(() => _vectors[k], v => _vectors[k] = v, Vector3.UnitY, 0.7f))
                        .AppendCallback(static () => { })
                        .Append(Tweens.To(() => _floats[k], v => _floats[k] = v, 0f, 0.5f))
                        .SetLoops(-1, LoopType.Yoyo);
                    made += 3;
                    break;
            }
        }
        // Past the first frame, so start values are read and the steady state is measured.
        Tweens.Scaled.Step(1f / 60f);
    }

    [Benchmark]
    public void StepOneFrame() => Tweens.Scaled.Step(1f / 60f);
}
