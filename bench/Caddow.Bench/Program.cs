using BenchmarkDotNet.Running;

namespace Halvane.Bench;

/// <summary>Runs the benchmark suite: <c>dotnet run -c Release --project bench/Caddow.Bench -- --filter *</c>;
/// <c>-- level-list-window</c> runs the level list's window measurements instead.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // The window measurements are not BenchmarkDotNet's: they run the real window once.
        if (args.Length > 0 && args[0] == "level-list-window")
        {
            Environment.Exit(LevelListWindowBench.Run());
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
