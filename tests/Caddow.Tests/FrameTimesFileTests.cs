/*
 * Writes two frames that allocate the same array, one with the allocation left out and one
 * without, then reads the third column of each line.
 */
using System.Globalization;
using Halvane.Caddow.App;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Caddow.Tests;

/// <summary>The bytes column of --frame-times counts the game's allocations, not those of the run's driver.</summary>
public sealed class FrameTimesFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("frame-times-file").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Bytes_left_out_as_the_drivers_are_not_counted_and_the_rest_are()
    {
        string path = Path.Combine(dir, "frames.txt");
        byte[]? kept;
        using (FrameTimesFile file = FrameTimesFile.Open(path, NullLogger.Instance)!)
        {
            file.BeginFrame(0);
            // The counter is per thread, so both readings and the allocation between them must
            // stay on this thread.
            long driverStart = GC.GetAllocatedBytesForCurrentThread();
            kept = new byte[1000];
            file.LeaveOut(GC.GetAllocatedBytesForCurrentThread() - driverStart);
            file.EndFrame(0, 0);

            file.BeginFrame(0);
            kept = new byte[1000];
            file.EndFrame(0, 0);
        }

        // Keeps the arrays in use, so that the allocations are not optimised away.
        GC.KeepAlive(kept);
        long[] bytes = File.ReadAllLines(path).Select(l => long.Parse(l.Split(' ')[2], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(0, bytes[0]);
        // An array takes slightly more than its 1000 data bytes because of its header, hence a
        // range.
        Assert.InRange(bytes[1], 1000, 1200);
    }
}
