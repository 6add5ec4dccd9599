/*
 * Runs a throwaway dbus-daemon for tests that need a session bus apart from the user's.
 * UnavailableReason tells a test beforehand whether that is possible; Start writes a configuration
 * into a new temporary folder, launches the daemon on it and returns once the daemon has printed
 * its address. The instance owns both the process and the folder, and Dispose ends the process
 * before it deletes the folder.
 */
using System.Diagnostics;

namespace Halvane.Testing;

/// <summary>A D-Bus session bus of a test's own: a dbus-daemon on a private socket, with a policy that
/// lets any client own any name. Stopped on dispose.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;
    private readonly string folder;

    private PrivateSessionBus(Process daemon, string folder, string address)
    {
        this.daemon = daemon;
        this.folder = folder;
        Address = address;
    }

    /// <summary>The bus address, as DBUS_SESSION_BUS_ADDRESS takes it.</summary>
    public string Address { get; }

    /// <summary>Why a private bus cannot be started here, or null when it can.</summary>
    public static string? UnavailableReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the D-Bus tests run on Linux only";
        }
        return FindDaemon() is null ? "dbus-daemon is not installed (Debian package dbus-daemon); .ci/run installs it" : null;
    }

    /// <summary>Starts the daemon and waits for its address.</summary>
    public static PrivateSessionBus Start()
    {
        string daemon = FindDaemon() ?? throw new InvalidOperationException(UnavailableReason());
        // Twelve hex digits of a GUID keep the folders of parallel runs apart and still stay
        // short: a Unix socket path on Linux has room for only about 108 bytes.
        string folder = Path.Combine(Path.GetTempPath(), "halvane-dbus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        string config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config,
            $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var info = new ProcessStartInfo(daemon)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--config-file=" + config);
        // The daemon must stay in the foreground, or the Process kept here would not be the one
        // Dispose has to kill.
        info.ArgumentList.Add("--nofork");
        info.ArgumentList.Add("--print-address=1");
        Process process = Process.Start(info) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // The daemon prints its address to descriptor 1, the redirected output. One that exits
        // early closes the pipe, which gives a null line at once instead of a ten-second wait.
        Task<string?> line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // Killed first, because ReadToEnd returns only when the error stream closes, and a
            // live daemon holds it open.
            process.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address: " + process.StandardError.ReadToEnd());
        }
        return new PrivateSessionBus(process, folder, line.Result.Trim());
    }

    public void Dispose()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit(5000);
        }
        daemon.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A socket left behind in the temporary folder does no harm.
        }
    }

    private static string? FindDaemon()
    {
        // The first match in PATH order wins; /usr/bin comes last and covers an unset or reduced
        // PATH.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/bin"))
        {
            string path = Path.Combine(dir, "dbus-daemon");
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}
