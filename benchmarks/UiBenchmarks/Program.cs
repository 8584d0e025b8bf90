/*
 * Runs the lose-screen benchmark as a pass-or-fail check: each report with statistics is printed
 * with a verdict, and the exit code is 1 when any goes over the time budget or allocates memory,
 * otherwise 0.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace UiBenchmarks;

internal static class Program
{
    /// <summary>The most one frame of UI work may take.</summary>
    private const double BudgetMs = 1.0;

    private static int Main(string[] args)
    {
        var summary = BenchmarkRunner.Run<LoseScreenFrameBenchmarks>(args: args);
        var failed = false;
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics == null) continue;
            // The mean is in nanoseconds, so 750,000 becomes 0.75 ms.
            var ms = report.ResultStatistics.Mean / 1e6;
            var allocated = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
            var ok = ms <= BudgetMs && allocated == 0;
            failed |= !ok;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F4} ms per frame (budget {2:F1} ms), {3} bytes allocated per frame: {4}",
                report.BenchmarkCase.Descriptor.WorkloadMethod.Name, ms, BudgetMs, allocated, ok ? "within budget" : "OVER BUDGET"));
        }
        return failed ? 1 : 0;
    }
}
