using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Halvane.Engine;
using Microsoft.Data.Sqlite;

namespace Halvane.Caddow.App.Tests.Campaign;

/// <summary>
/// Kills the real executable with SIGKILL at random moments of a headless autoplay and checks what it left:
/// the store passes <c>integrity_check</c>, both records parse, and the stored progress is not behind the
/// wins the run printed before it died. Shared by the CI test (a few dozen kills) and bench/reliability.
/// </summary>
public static partial class KillCampaign
{
    /// <summary>What one kill left behind; <see cref="Problem"/> is null when it held.</summary>
    public sealed record Outcome(int Run, double KilledAfterSeconds, bool Exited, int WinsPrinted, int StoredLastWin, string? Problem);

    /// <summary>
    /// Plays levels 1-3 until <paramref name="kills"/> runs were killed before they ended (at most three times
    /// as many runs: one that ends before its moment counts as a run left alone). Each kill moment is drawn
    /// from <paramref name="seed"/>: after 0, 1 or 2 printed wins, then a random part of a level's time, so
    /// the kills spread over the whole play however fast the machine is. The first outcome is a run left alone.
    /// </summary>
    public static List<Outcome> Run(int kills, int seed, string workFolder, Action<Outcome>? progress = null)
    {
        var random = new Random(seed);
        var watch = Stopwatch.StartNew();
        var full = Play(0, Path.Combine(workFolder, "full"), seed, moment: null);
        // About one level's wall time (start-up included): the span a kill moment is spread over.
        double level = Math.Max(0.2, watch.Elapsed.TotalSeconds / 3);
        var outcomes = new List<Outcome> { full };
        progress?.Invoke(full);
        int killed = 0;
        for (int i = 1; killed < kills && i <= 3 * kills; i++)
        {
            var moment = (Wins: random.Next(3), Seconds: random.NextDouble() * level);
            var outcome = Play(i, Path.Combine(workFolder, "kill" + i.ToString(CultureInfo.InvariantCulture)), seed + i, moment);
            outcomes.Add(outcome);
            progress?.Invoke(outcome);
            killed += outcome.Exited ? 0 : 1;
        }
        return outcomes;
    }

    private static Outcome Play(int run, string data, int seed, (int Wins, double Seconds)? moment)
    {
        using Process game = CaddowProcess.Start("autoplay", "--headless", "--levels", "1-3", "--policy", "random",
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data);
        var lines = new List<string>();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        bool exited;
        if (moment is { } m)
        {
            var deadline = TimeSpan.FromSeconds(120);
            while (WinsIn(lines) < m.Wins && !game.HasExited && watch.Elapsed < deadline)
            {
                Thread.Sleep(5);
            }
            exited = game.WaitForExit(TimeSpan.FromSeconds(m.Seconds));
            if (!exited)
            {
                game.Kill(); // SIGKILL on Unix
            }
        }
        else
        {
            exited = game.WaitForExit(TimeSpan.FromSeconds(120));
        }
        double killedAfter = watch.Elapsed.TotalSeconds;
        game.WaitForExit();
        int wins = WinsIn(lines);
        var (lastWin, problem) = Inspect(data, wins);
        if (moment is null && problem is null && wins != 3)
        {
            problem = $"the run left alone did not win levels 1-3 (exit {game.ExitCode})";
        }
        return new Outcome(run, moment is null ? 0 : killedAfter, exited, wins, lastWin, problem);
    }

    private static int WinsIn(List<string> lines)
    {
        lock (lines)
        {
            return lines.Select(l => WonLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
        }
    }

    // The store is checked as the next start would open it: the WAL is replayed, then checked.
    private static (int LastWin, string? Problem) Inspect(string data, int winsPrinted)
    {
        string db = Path.Combine(data, SqlitePrefs.FileName);
        if (!File.Exists(db))
        {
            return (-1, winsPrinted > 0 ? "wins were printed but no store exists" : null);
        }
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            string result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
            if (result != "ok")
            {
                return (-1, "integrity_check: " + result);
            }
        }
        using (var table = connection.CreateCommand())
        {
            // Killed between making the file and making the table: nothing was stored yet.
            table.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
            if (Convert.ToInt64(table.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                return (-1, winsPrinted > 0 ? "wins were printed but the store has no table" : null);
            }
        }
        string? user = Stored(connection, "Data");
        string? level = Stored(connection, "DataLevelNormal");
        try
        {
            if (user is not null)
            {
                JsonFields.Overwrite(user, new UserData());
            }
            var record = new LevelData();
            if (level is not null)
            {
                JsonFields.Overwrite(level, record);
            }
            else if (winsPrinted > 0)
            {
                return (-1, "wins were printed but no level record is stored");
            }
            // Level n (from 1) won means level id n - 1 is the last win or a later one is.
            return record.LastWin >= winsPrinted - 1
                ? (record.LastWin, null)
                : (record.LastWin, $"stored progress (last win id {record.LastWin}) is behind the {winsPrinted} levels won");
        }
        catch (FormatException e)
        {
            return (-1, "a record does not parse: " + e.Message);
        }
    }

    private static string? Stored(SqliteConnection connection, string key)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM prefs WHERE key = $key";
        select.Parameters.AddWithValue("$key", key);
        return select.ExecuteScalar() as string;
    }

    [GeneratedRegex(@"^level (\d+): won")]
    private static partial Regex WonLine();
}
