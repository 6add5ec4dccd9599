using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Engine.Tests.Storage;

/// <summary>
/// A real child process writes preferences and acknowledges each finished write on stdout; it is
/// killed (SIGKILL) mid-stream, and the store it leaves must be intact and hold every acknowledged write.
/// </summary>
public sealed class PrefsKillTests
{
    private const string StringTail = "|'); DROP TABLE prefs;--|é"; // as the child writes it

    [Fact]
    public void A_killed_writer_loses_no_acknowledged_write()
    {
        using var folder = new TempFolder();
        var acked = new Dictionary<string, long>(); // key → sequence number of its last acknowledged write
        int round = 0;
        foreach (int killAfter in new[] { 50, 500, 2000 })
        {
            round++;
            long lastAcked = RunAndKill(folder.Path, round, killAfter, acked);

            // The same folder carries on into the next round: the killed store is reopened and written again.
            string db = folder.File(SqlitePrefs.FileName);
            using var raw = new SqliteConnection($"Data Source={db};Pooling=False");
            raw.Open();
            using (var check = raw.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", check.ExecuteScalar());
            }

            using var prefs = SqlitePrefs.Open(folder.Path, NullLogger.Instance);
            Assert.True(prefs.IsPersistent);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
            foreach (var (key, seq) in acked)
            {
                long stored = StoredSequence(prefs, key);
                // The write after the last acknowledged one may have finished before the kill, unacknowledged.
                Assert.True(stored == seq || stored == lastAcked + 1, $"round {round}: {key} holds write {stored}, acknowledged {seq}");
            }
        }
    }

    private static long RunAndKill(string folder, int round, int killAfter, Dictionary<string, long> acked)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildDll());
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(round.ToString(CultureInfo.InvariantCulture));

        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        // A child that hangs must not hang the test run.
        using var watchdog = new Timer(_ => Kill(child), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        int count = 0;
        long last = -1;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (Acknowledge(line, acked, ref last) && ++count == killAfter)
            {
                Kill(child);
                break;
            }
        }

        // Lines already in the pipe when the kill landed are acknowledgements too.
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (Acknowledge(line, acked, ref last))
            {
                count++;
            }
        }

        child.WaitForExit();
        Assert.True(count >= killAfter, $"child stopped after {count} writes (exit {child.ExitCode}): {errors.Result}");
        return last;
    }

    // Only a whole line (ending in ';') counts: the kill may cut the last one short.
    private static bool Acknowledge(string line, Dictionary<string, long> acked, ref long last)
    {
        int eq = line.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0 || !line.EndsWith(';'))
        {
            return false;
        }

        string key = line[..eq];
        string value = line[(eq + 1)..^1];
        long seq = key[0] switch
        {
            'i' => long.Parse(value, CultureInfo.InvariantCulture),
            'f' => (long)Math.Floor(float.Parse(value, CultureInfo.InvariantCulture)),
            _ => long.Parse(value[..value.IndexOf('|', StringComparison.Ordinal)], CultureInfo.InvariantCulture),
        };
        Assert.True(seq > last, $"acknowledgements out of order: {line}");
        acked[key] = seq;
        last = seq;
        return true;
    }

    private static long StoredSequence(Prefs prefs, string key)
    {
        switch (key[0])
        {
            case 'i':
                return prefs.GetInt(key, -1);
            case 'f':
                float f = prefs.GetFloat(key, -1f);
                Assert.Equal(0.5f, f - MathF.Floor(f));
                return (long)MathF.Floor(f);
            default:
                string s = prefs.GetString(key);
                Assert.EndsWith(StringTail, s, StringComparison.Ordinal);
                return long.Parse(s[..^StringTail.Length], CultureInfo.InvariantCulture);
        }
    }

    private static void Kill(Process child)
    {
        try
        {
            child.Kill(); // SIGKILL on Unix: no finally blocks, no disposal, no flush
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string ChildDll()
    {
        string? path = typeof(PrefsKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "PrefsKillChild")?.Value;
        Assert.False(string.IsNullOrEmpty(path), "the test assembly does not record where PrefsKillChild was built");
        Assert.True(File.Exists(path), $"PrefsKillChild not built at {path}");
        return path;
    }

    // The host running these tests, so the child gets the same runtime.
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
