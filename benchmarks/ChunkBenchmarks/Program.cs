/*
 * Runs the level generation benchmark when given --levels, and otherwise the chunk loading one,
 * followed by a line of throughput for each method.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace ChunkBenchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Contains("--levels"))
        {
            // The flag is taken out because BenchmarkDotNet parses the remaining arguments itself.
            BenchmarkRunner.Run<LevelGenerationBenchmarks>(args: args.Where(a => a != "--levels").ToArray());
            return;
        }
        var summary = BenchmarkRunner.Run<ChunkLoadBenchmarks>(args: args);
        var chunks = ChunkLoadBenchmarks.LoadChunks();
        var bytes = chunks.Sum(c => (long)c.Bytes.Length);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} chunks, {1} bytes in all", chunks.Length, bytes));
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics == null) continue;
            // Mean is nanoseconds per operation, and one operation covers all chunks: 50,000,000
            // ns is 0.05 s, so 100 chunks would give 2000 chunks/s.
            var seconds = report.ResultStatistics.Mean / 1e9;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-14} {1,12:F0} chunks/s {2,10:F2} MB/s",
                report.BenchmarkCase.Descriptor.WorkloadMethod.Name, chunks.Length / seconds, bytes / seconds / 1e6));
        }
    }
}
