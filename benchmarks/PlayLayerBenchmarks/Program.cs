using BenchmarkDotNet.Running;

namespace PlayLayerBenchmarks;

internal static class Program
{
    // dotnet run -c Release --project benchmarks/PlayLayerBenchmarks -- --filter '*'
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
