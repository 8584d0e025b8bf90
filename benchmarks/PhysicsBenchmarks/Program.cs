/*
 * Runs the five physics benchmarks and restates their mean times in units that are easier to
 * judge, such as casts per second and milliseconds per step. Means are looked up by method name,
 * and a benchmark without a result just loses its line.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace PhysicsBenchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        var summaries = BenchmarkRunner.Run(new[] { typeof(RaycastBenchmarks), typeof(RagdollBenchmarks), typeof(ShardBenchmarks), typeof(ShardFallBenchmarks), typeof(FigureRayBenchmarks) }, args: args);
        // The method name alone is the key, so it must be unique across the five classes;
        // ToDictionary throws on a duplicate.
        var means = summaries.SelectMany(s => s.Reports)
            .Where(r => r.ResultStatistics != null)
            .ToDictionary(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name, r => r.ResultStatistics!.Mean);
        // BenchmarkDotNet by default runs benchmarks in processes of their own, so the tower is
        // built again here to count its colliders.
        var casts = new RaycastBenchmarks();
        casts.Setup();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Tower level: {0} floors, {1} colliders", TowerLevel.Chunks.Length, casts.ColliderCount));
        // Both methods declare their ray count as operations per invoke, so a mean is nanoseconds
        // per cast: 500 ns gives 2,000,000 casts/s.
        if (means.TryGetValue(nameof(RaycastBenchmarks.Broadphase), out var tree) && means.TryGetValue(nameof(RaycastBenchmarks.BruteForce), out var loop))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Ray casts: {0:F0} casts/s through the trees, {1:F0} casts/s by the loop, {2:F1} times faster", 1e9 / tree, 1e9 / loop, loop / tree));
        if (means.TryGetValue(nameof(RagdollBenchmarks.StepFiftyRagdolls), out var step))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} ragdolls, one fixed step: {1:F3} ms", RagdollBenchmarks.Figures, step / 1e6));
        if (means.TryGetValue(nameof(ShardBenchmarks.StepShotPanes), out var shards))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} shot panes' shards, one fixed step: {1:F3} ms", ShardBenchmarks.Panes, shards / 1e6));
        if (means.TryGetValue(nameof(FigureRayBenchmarks.AnimatedFrame), out var animated))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} animated enemies in a tower, one frame with its ray casts: {1:F3} ms", FigureRayBenchmarks.Figures, animated / 1e6));
        // This mean covers the whole run of steps, not one step.
        if (means.TryGetValue(nameof(ShardFallBenchmarks.ShotWindowsPlayOut), out var fall))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} shot windows of a floor, {1} fixed steps from the shot: {2:F3} ms",
                ShardFallBenchmarks.Panes, ShardFallBenchmarks.Steps, fall / 1e6));
    }
}
