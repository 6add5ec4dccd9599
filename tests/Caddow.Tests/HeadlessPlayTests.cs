using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Halvane.Caddow.App.Tests;

/// <summary>A headless play (not autoplay) is a pure function of its seeds: the same switches, with or without
/// seeds, leave the same output, logs, reminders and stored progress; another seed draws otherwise.</summary>
public sealed partial class HeadlessPlayTests : IDisposable
{
    // Through the loading screen and the menu into level 1, then the first option on offer every few
    // seconds: a mix of passes, a failure, the fail popup and an interstitial, all decided by draws.
    private static readonly string Script = "8 click Canvas/UIMenu/StartText\n" + string.Concat(
        Enumerable.Range(0, 27).Select(i => string.Create(CultureInfo.InvariantCulture, $"{12 + (3 * i)} click Canvas/ChooseStagePopup/ItemChooseButton\n")));

    private readonly string temp = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    public HeadlessPlayTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void Two_headless_plays_with_the_same_switches_leave_the_same_traces_and_another_seed_draws_otherwise()
    {
        string script = Path.Combine(temp, "play.txt");
        File.WriteAllText(script, Script);
        // Three at once, as a busy machine runs them: anything timed by threads or the wall clock would show.
        (string Folder, string[] Seed)[] runs = [("a", []), ("b", []), ("c", ["--seed", "2"])];
        string[] traces = runs.AsParallel().AsOrdered().WithDegreeOfParallelism(runs.Length)
            .Select(run => Play(Path.Combine(temp, run.Folder), script, run.Seed))
            .ToArray();

        Assert.Contains("== logs/attribution.jsonl", traces[0], StringComparison.Ordinal);
        Assert.Contains("af_option_choosing", traces[0], StringComparison.Ordinal);
        Assert.Contains("\"Title\"", traces[0], StringComparison.Ordinal);
        Assert.Contains("ad_impression", traces[0], StringComparison.Ordinal);
        Assert.Equal(traces[0], traces[1]);
        Assert.NotEqual(traces[0], traces[2]);
    }

    [Fact]
    public void A_seed_that_is_not_a_whole_number_is_refused()
    {
        var (code, output) = CaddowProcess.Run("--headless", "--exit-after", "1", "--seed", "x", "--data-dir", Path.Combine(temp, "data"));

        Assert.Equal(2, code);
        Assert.Contains("--seed takes a whole number, not 'x'", output, StringComparison.Ordinal);
    }

    // Everything the run left, with what the wall clock decides blanked: the times, and the reminders' ids
    // (a hash of the local time they were made at) and due times.
    private static string Play(string folder, string script, string[] seed)
    {
        // The installation's ids belong to the data folder, not to the seeds: every run gets the same.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "device-id"), "5a1f0c3e-0d7b-4f4e-9a52-6f1d2c3b4a51");
        File.WriteAllText(Path.Combine(folder, "attribution-install-id"), "0b6e9d2a-7c41-4e0f-8a3d-2e5f6a7b8c92");
        File.WriteAllText(Path.Combine(folder, "analytics-instance-id"), "c3d4e5f6-a7b8-4c9d-8e0f-1a2b3c4d5e6f");
        var (code, output) = CaddowProcess.Run([.. seed, "--headless", "--exit-after", "100", "--verbose", "--script", script, "--data-dir", folder]);
        Assert.True(code == 0, output);

        var trace = new StringBuilder(output.Replace(folder, "<data>", StringComparison.Ordinal));
        foreach (string file in Directory.EnumerateFiles(Path.Combine(folder, "logs"), "*.jsonl").Order(StringComparer.Ordinal))
        {
            trace.Append("== logs/").AppendLine(Path.GetFileName(file)).AppendLine(WallClockField().Replace(File.ReadAllText(file), "\"${name}\":\"\""));
        }
        string schedule = File.ReadAllText(Path.Combine(folder, "notification-schedule.json"));
        trace.AppendLine("== schedule").AppendLine(ReminderClockField().Replace(schedule, "\"${name}\": 0"));
        trace.AppendLine("== prefs");
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand query = connection.CreateCommand();
        query.CommandText = "SELECT key, kind, value FROM prefs ORDER BY key";
        using SqliteDataReader row = query.ExecuteReader();
        while (row.Read())
        {
            trace.Append(row.GetString(0)).Append('\t').Append(row.GetInt64(1)).Append('\t').AppendLine(row.GetValue(2).ToString());
        }
        return trace.ToString();
    }

    [GeneratedRegex("\"(?<name>time|utc)\":\"[^\"]*\"")]
    private static partial Regex WallClockField();

    [GeneratedRegex("\"(?<name>Id|DueUtc|DueLocal)\": (\"[^\"]*\"|-?[0-9]+)")]
    private static partial Regex ReminderClockField();
}
