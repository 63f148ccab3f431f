using BenchmarkDotNet.Running;

namespace Morvane.Bench;

public static class Program
{
    /// <summary>Pick benchmarks with BenchmarkDotNet's own switches, e.g. <c>--filter '*Jobs*'</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
