using BenchmarkDotNet.Running;

namespace Halvane.Bench;

/// <summary>
/// Runs the benchmark suite: <c>dotnet run -c Release --project bench/Caddow.Bench -- --filter *</c>;
/// <c>-- level-list-window</c> runs the level list's window measurements instead, and
/// <c>-- tween-ratio [rounds]</c> prints the tween figure against its floor (see <see cref="TweenRatio"/>), and
/// <c>-- play-loop [plays]</c> plays Level 1 that many times in one process and prints each play's wall time
/// (a warm process to profile, e.g. under dotnet-trace).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "tween-ratio")
        {
            TweenRatio.Run(args.Length > 1 && int.TryParse(args[1], out var rounds) ? rounds : 41);
            return;
        }
        if (args.Length > 0 && args[0] == "play-loop")
        {
            PlayBench.Loop(args.Length > 1 && int.TryParse(args[1], out var plays) ? plays : 50);
            return;
        }
        // The window measurements are not BenchmarkDotNet's: they run the real window once.
        if (args.Length > 0 && args[0] == "level-list-window")
        {
            Environment.Exit(LevelListWindowBench.Run());
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
