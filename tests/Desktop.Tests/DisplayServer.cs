using System.Diagnostics;

namespace Halvane.Desktop.Tests;

/// <summary>
/// The X display the real-window tests use: the session's DISPLAY, or a private Xvfb started through
/// xvfb-run while the tests that need it run (see <see cref="DisplayFixture"/>).
/// </summary>
public static class DisplayServer
{
    private static readonly object Gate = new();
    private static Process? Xvfb;
    private static string? DisplayName;
    private static string? Authority;

    /// <summary>Why real-window tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason()
    {
        if (!OperatingSystem.IsLinux())
            return "the real-window tests drive X11 and run on Linux only";
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            return null;
        return OnPath("xvfb-run") ? null : "no DISPLAY and no xvfb-run to make one";
    }

    /// <summary>The DISPLAY value to give child processes (starting a private server on first use).</summary>
    public static string Display
    {
        get
        {
            lock (Gate)
                return DisplayName ??= Start();
        }
    }

    /// <summary>Points a child process at the test display (and its authority file, for a private Xvfb).</summary>
    public static void Apply(ProcessStartInfo info)
    {
        info.Environment["DISPLAY"] = Display;
        if (Authority is { Length: > 0 })
            info.Environment["XAUTHORITY"] = Authority;
    }

    /// <summary>The X authority file of a private display, or null when the session's own display is used.</summary>
    public static string? AuthorityFile
    {
        get
        {
            _ = Display;
            lock (Gate)
                return Authority is { Length: > 0 } a ? a : null;
        }
    }

    /// <summary>True when an executable of that name is on PATH.</summary>
    public static bool OnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, name)))
                return true;
        }
        return false;
    }

    /// <summary>Stops the private server, if one was started; the next use starts another.</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            if (Xvfb is null)
                return;
            // Closing the shell's input ends it; xvfb-run then shuts its server down itself.
            Xvfb.StandardInput.Close();
            if (!Xvfb.WaitForExit(5000))
                Xvfb.Kill(entireProcessTree: true);
            Xvfb.Dispose();
            Xvfb = null;
            DisplayName = null;
            Authority = null;
        }
    }

    private static string Start()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
            return existing;
        var info = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The shell waits on its input: it ends when Stop closes it, or when this process dies and the pipe closes.
        foreach (string a in (string[])["-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", "echo \"$DISPLAY\"; echo \"$XAUTHORITY\"; read _"])
            info.ArgumentList.Add(a);
        Xvfb = Process.Start(info) ?? throw new InvalidOperationException("xvfb-run did not start");
        string? display = Xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(display))
            throw new InvalidOperationException("xvfb-run gave no display: " + Xvfb.StandardError.ReadToEnd());
        Authority = Xvfb.StandardOutput.ReadLine()?.Trim();
        return display.Trim();
    }
}
