using System.Diagnostics;

namespace Halvane.Caddow.App.Tests;

/// <summary>Runs the built executable from its own output folder (where content/ was copied) and collects what it printed.</summary>
internal static class CaddowProcess
{
    public static (int ExitCode, string Output) Run(params string[] args) => RunBehind([], args);

    /// <summary>Runs the executable behind <paramref name="prefix"/> and collects what it printed.</summary>
    public static (int ExitCode, string Output) RunBehind(string[] prefix, params string[] args)
    {
        var (code, stdout, stderr) = RunSeparatelyBehind(prefix, args);
        return (code, stdout + stderr);
    }

    /// <summary>Runs with standard output and standard error kept apart.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunSeparately(params string[] args) => RunSeparatelyBehind([], args);

    private static (int ExitCode, string Stdout, string Stderr) RunSeparatelyBehind(string[] prefix, string[] args)
    {
        using var process = Start(prefix, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("Caddow did not exit within 120 s");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the executable with its output redirected; the caller reads, waits for or kills it.</summary>
    public static Process Start(params string[] args) => Start([], args);

    /// <summary>Starts the executable behind <paramref name="prefix"/> (a command such as setpriv that runs it).</summary>
    public static Process Start(string[] prefix, string[] args)
    {
        var info = new ProcessStartInfo(prefix.Length > 0 ? prefix[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var p in prefix.Skip(1))
        {
            info.ArgumentList.Add(p);
        }
        if (prefix.Length > 0)
        {
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(ExecutablePath());
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    /// <summary>The content folder copied next to the executable: what <c>check</c> reads.</summary>
    public static string ContentRoot => Path.Combine(Path.GetDirectoryName(ExecutablePath())!, "content");

    // The test binaries sit in tests/Caddow.Tests/bin/<Configuration>/<tfm>/; the executable's in src/Caddow/bin/<Configuration>/<tfm>/.
    private static string ExecutablePath()
    {
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = tfmDir.Name;
        string configuration = tfmDir.Parent!.Name;
        for (var dir = tfmDir; dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Caddow", "bin", configuration, tfm, "Caddow.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"Caddow.dll ({configuration}/{tfm}) not found above {AppContext.BaseDirectory}");
    }
}
