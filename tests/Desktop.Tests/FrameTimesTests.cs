using System.Globalization;
using Xunit;

namespace Halvane.Desktop.Tests;

/// <summary>--frame-times in the real window (the demo scene).</summary>
[Collection(DisplayCollection.Name)]
public sealed class FrameTimesTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(40);
    private readonly string dir = Directory.CreateTempSubdirectory("frame-times-tests").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DesktopFact]
    public void Frame_times_has_one_line_per_presented_frame_with_its_figures()
    {
        string file = Path.Combine(dir, "frames.txt");
        using (var game = GameProcess.Start(Path.Combine(dir, "data"), "--scene", "Scenes/Demo", "--frame-times", file, "--exit-after", "1.5"))
            Assert.True(game.WaitForExit(Timeout) == 0, game.Output);

        string[] lines = File.ReadAllLines(file);
        Assert.True(lines.Length > 10, $"{lines.Length} lines");
        var rows = lines.Select(l => l.Split(' ')).ToArray();
        Assert.All(rows, r => Assert.Equal(5, r.Length));
        Assert.Equal(Enumerable.Range(1, rows.Length), rows.Select(r => int.Parse(r[0], CultureInfo.InvariantCulture)));
        double[] ms = rows.Select(r => double.Parse(r[1], CultureInfo.InvariantCulture)).ToArray();
        Assert.All(ms, m => Assert.True(m > 0));
        // 1.5 s of game time in that many frames: the times add up to about the run's length, not to nothing.
        Assert.InRange(ms.Sum(), 1000, 60_000);
        Assert.All(rows, r => Assert.True(long.Parse(r[2], CultureInfo.InvariantCulture) >= 0));
        // Once its art is in, the demo only redraws: input poll, frame, render, present and the line itself allocate nothing.
        Assert.All(rows.Skip(rows.Length / 2), r => Assert.True(r[2] == "0", string.Join(' ', r)));
        // The first frame draws the whole demo and makes its pictures and font sheets; later frames reuse them.
        Assert.True(int.Parse(rows[0][3], CultureInfo.InvariantCulture) > 3, lines[0]);
        Assert.True(long.Parse(rows[0][4], CultureInfo.InvariantCulture) > 0, lines[0]);
        Assert.Contains(rows.Skip(1), r => r[4] == "0");
    }

    [DesktopFact]
    public void Frames_of_the_idle_main_menu_allocate_nothing()
    {
        // The menu is up from about 8 s; its last three seconds of frames are measured. A rare frame may still
        // allocate for a reason of its own (an advertisement's retry), but not a steady share of them.
        string file = Path.Combine(dir, "menu.txt");
        using (var game = GameProcess.Start(Path.Combine(dir, "menu-data"), "--ads-fill", "0", "--frame-times", file, "--exit-after", "14"))
            Assert.True(game.WaitForExit(Timeout) == 0, game.Output);

        var rows = File.ReadAllLines(file).Select(l => l.Split(' ')).ToArray();
        double total = rows.Sum(r => double.Parse(r[1], CultureInfo.InvariantCulture));
        double at = 0;
        var last = new List<long>();
        foreach (var r in rows)
        {
            at += double.Parse(r[1], CultureInfo.InvariantCulture);
            if (at > total - 3000)
                last.Add(long.Parse(r[2], CultureInfo.InvariantCulture));
        }
        Assert.True(last.Count > 30, $"{last.Count} frames in the last three seconds");
        int allocating = last.Count(b => b > 0);
        Assert.True(allocating * 20 <= last.Count, $"{allocating} of {last.Count} idle menu frames allocate: " + string.Join(' ', last.Where(b => b > 0).Take(20)));
    }
}
