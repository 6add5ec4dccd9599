using BenchmarkDotNet.Running;

namespace Halvane.Bench;

/// <summary>
/// Runs the benchmark suite: <c>dotnet run -c Release --project bench/Caddow.Bench -- --filter *</c>;
/// <c>-- tween-ratio [rounds]</c> prints the tween figure against its floor instead (see <see cref="TweenRatio"/>).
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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
