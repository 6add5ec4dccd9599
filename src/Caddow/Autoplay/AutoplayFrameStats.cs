using System.Diagnostics;
using System.Globalization;

namespace Halvane.Caddow.App;

/// <summary>
/// Frame figures of a headless autoplay run: wall time against game time, bytes allocated on each
/// frame (split between frames that loaded content, frames where an action started, and the rest),
/// and the peak managed heap.
/// </summary>
public sealed class AutoplayFrameStats
{
    private const int HeapSampleFrames = 30;

    private readonly Stopwatch wall = new();
    private readonly TextWriter? trace;
    private long frameStartBytes;

    /// <summary>Figures for a run; with <paramref name="trace"/>, every idle frame that allocates is listed there.</summary>
    public AutoplayFrameStats(TextWriter? trace = null) => this.trace = trace;

    /// <summary>Frames measured.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames in which no action started: the bot sent no input and (with the figures on) no tween began.</summary>
    public long IdleFrames { get; private set; }

    /// <summary>Idle frames that allocated nothing.</summary>
    public long IdleFramesWithoutAllocation { get; private set; }

    /// <summary>Bytes allocated on idle frames, in all.</summary>
    public long IdleBytes { get; private set; }

    /// <summary>The most bytes one frame without an action start allocated.</summary>
    public long IdleBytesMax { get; private set; }

    /// <summary>Bytes allocated on frames in which an action started, in all.</summary>
    public long InputBytes { get; private set; }

    /// <summary>Frames that read content (a level template, sprites): loads, counted apart from the rest.</summary>
    public long LoadFrames { get; private set; }

    /// <summary>Bytes allocated on frames that read content, in all.</summary>
    public long LoadBytes { get; private set; }

    /// <summary>The largest managed heap seen (sampled every few frames), in bytes.</summary>
    public long PeakHeapBytes { get; private set; }

    /// <summary>Wall seconds from the start to the first frame (world, start scene, first level's template).</summary>
    public double StartupSeconds { get; private set; }

    /// <summary>Wall seconds measured.</summary>
    public double WallSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Starts the wall clock.</summary>
    public void Start() => wall.Start();

    /// <summary>Marks the end of the start-up (the first frame has run).</summary>
    public void StartupDone() => StartupSeconds = wall.Elapsed.TotalSeconds;

    /// <summary>Stops the wall clock.</summary>
    public void Stop() => wall.Stop();

    /// <summary>Marks the start of one frame's work (the bot's look and the world's frame).</summary>
    public void BeginFrame() => frameStartBytes = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>
    /// Marks its end; <paramref name="input"/> says whether an action started in it (the bot's input, a new tween),
    /// <paramref name="loaded"/> whether it read content (then it counts as a load, whatever else happened).
    /// </summary>
    public void EndFrame(bool input, double gameTime = 0, bool loaded = false)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - frameStartBytes;
        Frames++;
        if (loaded)
        {
            LoadFrames++;
            LoadBytes += bytes;
        }
        else if (input)
        {
            InputBytes += bytes;
        }
        else
        {
            IdleFrames++;
            IdleBytes += bytes;
            IdleBytesMax = Math.Max(IdleBytesMax, bytes);
            if (bytes == 0)
            {
                IdleFramesWithoutAllocation++;
            }
            else
            {
                trace?.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,8:0.00} s  frame without an action start allocated {1} B", gameTime, bytes));
            }
        }
        if (Frames % HeapSampleFrames == 0)
        {
            PeakHeapBytes = Math.Max(PeakHeapBytes, GC.GetTotalMemory(false));
        }
    }

    /// <summary>The figures as one line.</summary>
    public string Describe(double gameSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        double speed = WallSeconds > 0 ? gameSeconds / WallSeconds : 0;
        return string.Format(c,
            "stats: wall {0:0.000} s (start-up {11:0.000} s), game {1:0.0} s, {2:0}x real time ({12:0}x after start-up), frames {3}, frames without an action starting {4} ({5} allocating nothing, {6} B in all, at most {7} B), with one {8} ({9} B), loading content {13} ({14} B), peak managed heap {10:0.0} MB",
            WallSeconds, gameSeconds, speed, Frames, IdleFrames, IdleFramesWithoutAllocation, IdleBytes, IdleBytesMax,
            Frames - IdleFrames - LoadFrames, InputBytes, PeakHeapBytes / (1024.0 * 1024.0), StartupSeconds,
            WallSeconds > StartupSeconds ? gameSeconds / (WallSeconds - StartupSeconds) : 0, LoadFrames, LoadBytes);
    }
}
