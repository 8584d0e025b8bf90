/*
 * Measures explosion chains in one of two ways: through BenchmarkDotNet, or with --frames by a
 * stopwatch around single frames, which also shows the longest one. Both build their scene with
 * ChainScene.Build and set off either the first barrel or all of them.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace ExplosionBenchmarks;

internal static class Program
{
    // "--frames": no BenchmarkDotNet run, just the mean and longest frame of one chain, timed by hand.
    private static void Main(string[] args)
    {
        if (args.Contains("--frames"))
        {
            Measure(all: false, print: false); // a first run pays the JIT
            Measure(all: false);
            Measure(all: true);
            return;
        }
        // One invocation per iteration, because a blast uses up the scene that the iteration setup
        // built; a second call would measure barrels already gone off.
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1));
        BenchmarkRunner.Run<ExplosionBenchmarks>(config, args);
    }

    private static void Measure(bool all, bool print = true)
    {
        var scene = ChainScene.Build();
        var watch = new Stopwatch();
        var longest = 0.0;
        var total = 0.0;
        if (all) scene.SetOffAll(); else scene.SetOff();
        for (var i = 0; i < ExplosionBenchmarks.Frames; i++)
        {
            // Only the frame step is timed. The call that sets off the barrels ran before the
            // watch started, so its own cost is in neither figure.
            watch.Restart();
            scene.Host.StepFrames(1);
            var ms = watch.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            total += ms;
        }
        var first = scene.Barrels.Count;
        if (print) Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} ({1}): {2} barrels, {3} gone off, {4} bodies moving at the end; mean {5:F3} ms, longest {6:F3} ms a frame",
            scene.Name, all ? "all at once" : "chain", first, scene.Barrels.Count(b => b.HasGoneOff), scene.Released(),
            total / ExplosionBenchmarks.Frames, longest));
        scene.Dispose();
    }
}
