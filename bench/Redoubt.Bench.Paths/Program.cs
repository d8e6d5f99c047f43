using BenchmarkDotNet.Running;

namespace Redoubt.Bench.Paths;

/// <summary>Runs the path-search benchmarks; pass BenchmarkDotNet's usual arguments to filter them.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
