using System.Diagnostics;
using System.Text;

namespace Halvane.Desktop.Tests;

/// <summary>The real Caddow executable started on the test display, with its output collected.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private GameProcess(Process process)
    {
        this.process = process;
        this.process.OutputDataReceived += (_, e) => Append(e.Data);
        this.process.ErrorDataReceived += (_, e) => Append(e.Data);
        this.process.BeginOutputReadLine();
        this.process.BeginErrorReadLine();
    }

    /// <summary>True once the game has ended.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>Everything the game printed so far.</summary>
    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    /// <summary>Starts the game with the given arguments (a fresh data folder is added).</summary>
    public static GameProcess Start(string dataFolder, params string[] args) => Start(dataFolder, new Dictionary<string, string>(), args);

    /// <summary>Starts the game with extra environment variables (a session bus address, say) and the given arguments.</summary>
    public static GameProcess Start(string dataFolder, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        DisplayServer.Apply(info);
        // The game speaks the system's language; the tests read English texts unless they ask with --language.
        info.Environment.Remove("LC_ALL");
        info.Environment.Remove("LC_MESSAGES");
        info.Environment["LANG"] = "C.UTF-8";
        foreach ((string name, string value) in environment)
            info.Environment[name] = value;
        info.ArgumentList.Add(Paths.GameDll);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataFolder);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>Waits for the game to end by itself; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time; output:\n" + Output);
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // A kill is only asked for: wait until the game is gone, so the next start on the same data
            // folder does not find it still holding the folder's lock.
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (output)
            output.AppendLine(line);
    }
}
