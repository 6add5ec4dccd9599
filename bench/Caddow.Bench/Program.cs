using BenchmarkDotNet.Running;

namespace Halvane.Bench;

/// <summary>Runs the benchmark suite: <c>dotnet run -c Release --project bench/Caddow.Bench -- --filter *</c>.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
