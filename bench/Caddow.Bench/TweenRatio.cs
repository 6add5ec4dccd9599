using System.Diagnostics;

namespace Halvane.Bench;

/// <summary>
/// The tween figure for a loaded machine: alternates rounds of the struct-array floor and of the tween
/// frames in one process and prints the medians of ns per tween per frame and of the per-round ratios.
/// Usage: <c>dotnet run -c Release --project bench/Caddow.Bench -- tween-ratio [rounds]</c>.
/// </summary>
internal static class TweenRatio
{
    private const int FramesPerRound = 20;

    internal static void Run(int rounds)
    {
        var bench = new TweenBench();
        bench.Setup();
        Action structLoop = bench.StructLoop, frame = bench.Frame, shortcutFloorFrame = bench.ShortcutFloor, shortcutFrame = bench.ShortcutFrame;
        // Sized up front so that only the frames themselves can allocate while counting.
        var floor = new List<double>(rounds);
        var delegates = new List<double>(rounds);
        var shortcuts = new List<double>(rounds);
        var delegateRatio = new List<double>(rounds);
        var shortcutFloor = new List<double>(rounds);
        var shortcutRatio = new List<double>(rounds);
        // Warm up every path (tiered JIT) before counting.
        for (var i = 0; i < 5; i++)
        {
            Time(structLoop);
            Time(frame);
            Time(shortcutFloorFrame);
            Time(shortcutFrame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < rounds; r++)
        {
            var f = Time(structLoop);
            var d = Time(frame);
            var sf = Time(shortcutFloorFrame);
            var s = Time(shortcutFrame);
            floor.Add(f);
            delegates.Add(d);
            shortcuts.Add(s);
            delegateRatio.Add(d / f);
            shortcutFloor.Add(sf);
            shortcutRatio.Add(s / sf);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        bench.Cleanup();
        Console.WriteLine($"tweens={TweenBench.TweenCount} rounds={rounds} frames-per-round={FramesPerRound} load={File.ReadAllText("/proc/loadavg").Split(' ')[0]} cores={Environment.ProcessorCount}");
        Console.WriteLine($"floor struct loop      {Median(floor):F2} ns/tween/frame");
        Console.WriteLine($"delegate tweens        {Median(delegates):F2} ns/tween/frame  ratio {Median(delegateRatio):F2}");
        Console.WriteLine($"floor shortcut members {Median(shortcutFloor):F2} ns/tween/frame");
        Console.WriteLine($"shortcut tweens        {Median(shortcuts):F2} ns/tween/frame  ratio {Median(shortcutRatio):F2} (to the members' floor)");
        Console.WriteLine($"bytes allocated over the counted frames: {allocated}");
    }

    private static double Time(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerRound; i++)
        {
            frame();
        }
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / FramesPerRound / TweenBench.TweenCount;
    }

    private static double Median(List<double> samples)
    {
        samples.Sort();
        var n = samples.Count;
        return n % 2 == 1 ? samples[n / 2] : (samples[(n / 2) - 1] + samples[n / 2]) / 2;
    }
}
