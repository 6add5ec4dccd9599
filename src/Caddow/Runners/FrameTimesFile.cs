using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// The file of --frame-times: one line per presented frame, "frame ms bytes quads rasters" separated by
/// spaces — the frame's number (from 1), milliseconds from the start of its input to the end of its
/// present (the frame cap's wait included), bytes the main thread allocated in it (less what a driver of the run, the
/// autoplay bot, allocated in its look before the frame: <see cref="LeaveOut"/>), quads drawn (0 when
/// the unchanged picture was shown again) and rasters made. Writing a line allocates nothing, and is
/// done outside the measured span.
/// </summary>
public sealed class FrameTimesFile : IDisposable
{
    private readonly StreamWriter writer;
    private readonly char[] line = new char[128];
    private long startTicks;
    private long startBytes;
    private long startRasters;
    private int frame;

    private FrameTimesFile(StreamWriter writer)
    {
        this.writer = writer;
    }

    /// <summary>Creates (or empties) <paramref name="path"/>; null, with the reason logged in one line, when it cannot be written.</summary>
    public static FrameTimesFile? Open(string path, ILogger logger)
    {
        try
        {
            return new FrameTimesFile(new StreamWriter(path, append: false) { AutoFlush = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logger.LogError("--frame-times: cannot write {File}: {Reason}", path, e.Message);
            return null;
        }
    }

    /// <summary>Marks the start of a frame, before its input.</summary>
    public void BeginFrame(long rastersMade)
    {
        startRasters = rastersMade;
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Leaves <paramref name="bytes"/> out of the frame's count: what a driver of the run allocated, not the game.</summary>
    public void LeaveOut(long bytes) => startBytes += bytes;

    /// <summary>Writes the line of the frame just presented.</summary>
    public void EndFrame(int quadsDrawn, long rastersMade)
    {
        long ticks = Stopwatch.GetTimestamp() - startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        frame++;
        Span<char> text = line;
        int n = 0;
        n += Put(text[n..], frame);
        text[n++] = ' ';
        ms.TryFormat(text[n..], out int w, "0.000", CultureInfo.InvariantCulture);
        n += w;
        text[n++] = ' ';
        n += Put(text[n..], bytes);
        text[n++] = ' ';
        n += Put(text[n..], quadsDrawn);
        text[n++] = ' ';
        n += Put(text[n..], rastersMade - startRasters);
        text[n++] = '\n';
        writer.Write(text[..n]);
    }

    private static int Put(Span<char> into, long value)
    {
        value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <inheritdoc />
    public void Dispose() => writer.Dispose();
}
