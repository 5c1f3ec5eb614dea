using BenchmarkDotNet.Running;

namespace Kadrel.Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmarks picked by the arguments, e.g. --filter '*SaveFile*'.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
