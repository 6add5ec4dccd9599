using System.Diagnostics;

namespace Halvane.Desktop.Tests;

/// <summary>Real X input through xdotool on the test display.</summary>
public static class Xdo
{
    /// <summary>Runs xdotool with the arguments; returns its output (throws when it fails).</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        DisplayServer.Apply(info);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " timed out");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }

    /// <summary>Waits (up to 20 s, while the game runs) for the game's window and returns its id.</summary>
    public static string WaitForWindow(string title, GameProcess game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            try
            {
                string ids = Run("search", "--name", "^" + title + "$");
                if (ids.Length > 0)
                    return ids.Split('\n')[0].Trim();
            }
            catch (InvalidOperationException)
            {
                // Not there yet: search fails when nothing matches.
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no '{title}' window appeared; game output:\n{game.Output}");
    }

    /// <summary>Presses and releases the left button at a point of the window, held long enough for a frame to see it.</summary>
    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Run("mousedown", "1");
        Thread.Sleep(120);
        Run("mouseup", "1");
    }

    /// <summary>Presses and releases the left button at a point of the window in one burst, with no pause between them.</summary>
    public static void QuickClick(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Run("mousedown", "1", "mouseup", "1");
    }
}
