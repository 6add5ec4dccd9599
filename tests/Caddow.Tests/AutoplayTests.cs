/*
 * Plays the game by starting the built executable in `autoplay` mode as a child process, then
 * judges the run by its exit code and the `level n: ...` lines it printed. `LevelLines` picks
 * those lines out of the output, and the patterns at the end split them into named groups for the
 * assertions. Each test works under a temporary folder of its own, which holds the run's data and,
 * where needed, an altered copy of the content. The switch-parsing tests start no process and call
 * `AutoplaySettings.Parse` directly.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace Halvane.Caddow.App.Tests;

public sealed partial class AutoplayTests : IDisposable
{
    // A level that starts and then waits for ever: no intro, no menu, no options, no end.
    private const string NeverEndingLevel =
        """
        name: Level1
        components:
          LevelController:
            countStageShowInLevel: 1
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps cases and parallel test
    /// processes out of one another's data.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Created even for tests that write nothing, because `Dispose` would throw on a missing
    /// folder.
    /// </summary>
    public AutoplayTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void The_right_policy_wins_level_1_from_a_fresh_start()
    {
        var (code, output) = CaddowProcess.Run("autoplay", "--headless", "--levels", "1-1", "--policy", "right", "--data-dir", Data());

        Assert.True(code == 0, output);
        // `Single` also fails when a level is reported twice or a second level was played.
        Match line = Assert.Single(LevelLines(output));
        Assert.Equal("level 1: won, attempts 1 (0 failed: 0 continued, 0 restarted)", line.Groups["head"].Value);
        // Game seconds, not wall time. A line without a game time leaves the group empty, and the
        // parse then throws and fails the test.
        Assert.InRange(double.Parse(line.Groups["time"].Value, System.Globalization.CultureInfo.InvariantCulture), 5, 300);
    }

    [Fact]
    public void Wrong_first_fails_through_the_fail_popup_and_still_wins()
    {
        var (code, output) = CaddowProcess.Run("autoplay", "--headless", "--levels", "1-1", "--policy", "wrong-first", "--seed", "3", "--data-dir", Data());

        Assert.True(code == 0, output);
        Match line = Assert.Single(LevelLines(output));
        Match counts = AttemptsPattern().Match(line.Value);
        Assert.True(counts.Success, line.Value);
        int failed = int.Parse(counts.Groups["failed"].Value, System.Globalization.CultureInfo.InvariantCulture);
        int continued = int.Parse(counts.Groups["continued"].Value, System.Globalization.CultureInfo.InvariantCulture);
        int restarted = int.Parse(counts.Groups["restarted"].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith("level 1: won", line.Value, StringComparison.Ordinal);
        // Without this, a run that never failed would pass the sums below as 0 = 0 + 0 and 1 = 0 +
        // 1.
        Assert.True(failed >= 1, line.Value);
        // Every failure ended in the popup one way or the other, and the win came on a later attempt.
        Assert.Equal(failed, continued + restarted);
        // The winning attempt is the one extra: 2 failures mean 3 attempts.
        Assert.Equal(failed + 1, int.Parse(counts.Groups["attempts"].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_later_first_level_is_resumed_through_the_real_start_up()
    {
        var (code, output) = CaddowProcess.Run("autoplay", "--headless", "--levels", "2-2", "--data-dir", Data());

        Assert.True(code == 0, output);
        // The single line must be level 2's, so level 1 may not be reported on the way there.
        Assert.StartsWith("level 2: won", Assert.Single(LevelLines(output)).Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_that_never_ends_is_reported_stuck_and_fails_the_run()
    {
        // Only level 1 exists in this content, yet the run asks for 1-2: the stuck level has to
        // end the run, with level 2 still listed in the output.
        string content = CopyContentWithOnlyLevel(NeverEndingLevel);

        var (code, output) = CaddowProcess.Run("autoplay", "--headless", "--levels", "1-2", "--stuck-after", "60", "--content", content, "--data-dir", Data());

        Assert.Equal(1, code);
        Assert.Contains("level 1: stuck", output, StringComparison.Ordinal);
        Assert.Contains("level 2: not reached", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_seeds_play_the_same_game_and_write_the_same_logs()
    {
        // Three runs at once, as a busy machine runs them: worker threads answering late would show.
        string[] folders = [Data() + "1", Data() + "2", Data() + "3"];
        foreach (string folder in folders)
        {
            // The installation's ids are the data folder's, not the seeds'; give every run the same.
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "device-id"), "5a1f0c3e-0d7b-4f4e-9a52-6f1d2c3b4a51");
            File.WriteAllText(Path.Combine(folder, "attribution-install-id"), "0b6e9d2a-7c41-4e0f-8a3d-2e5f6a7b8c92");
            File.WriteAllText(Path.Combine(folder, "analytics-instance-id"), "c3d4e5f6-a7b8-4c9d-8e0f-1a2b3c4d5e6f");
        }

        // `AsOrdered` keeps `runs[i]` paired with `folders[i]`, which the path replacement below
        // relies on. `ToArray` waits for all the runs, so the logs are complete when read.
        var runs = folders.AsParallel().AsOrdered().WithDegreeOfParallelism(folders.Length)
            .Select(folder => CaddowProcess.Run("autoplay", "--headless", "--levels", "1-5", "--policy", "random",
                "--seed", "1", "--ads-seed", "7", "--data-dir", folder))
            .ToArray();

        Assert.All(runs, run => Assert.True(run.ExitCode == 0, run.Output));
        Assert.Equal(5, LevelLines(runs[0].Output).Count);
        var logs = folders.Select(LogsWithoutWallClock).ToArray();
        // With no logs, the comparison loop would have nothing to compare and would pass.
        Assert.NotEmpty(logs[0]);
        for (int i = 1; i < runs.Length; i++)
        {
            // The data folder's own path is not part of the seeds (the reminders' schedule names it).
            Assert.Equal(runs[0].Output.Replace(folders[0], "<data>", StringComparison.Ordinal),
                runs[i].Output.Replace(folders[i], "<data>", StringComparison.Ordinal));
            // Compared before the contents: a log missing from either run fails here, and the
            // lookup by file name below cannot throw.
            Assert.Equal(logs[0].Keys.Order(), logs[i].Keys.Order());
            foreach ((string file, string text) in logs[0])
            {
                Assert.True(text == logs[i][file], $"{file} differs between run 1 and run {i + 1}");
            }
        }
    }

    // Every log of a data folder by file name, with the wall-clock fields blanked.
    private static Dictionary<string, string> LogsWithoutWallClock(string folder)
        => Directory.EnumerateFiles(Path.Combine(folder, "logs"), "*.jsonl")
            .ToDictionary(file => Path.GetFileName(file), file => WallClockField().Replace(File.ReadAllText(file), "\"${name}\":\"\""));

    [Theory]
    [InlineData("--levels", "3-1")]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "two")]
    [InlineData("--policy", "sideways")]
    [InlineData("--seed", "x")]
    [InlineData("--stuck-after", "0")]
    public void Bad_autoplay_switches_are_refused(string name, string value)
    {
        Assert.Null(AutoplaySettings.Parse([name, value], out string? error));
        Assert.Contains(name, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_switches_are_read_among_the_ones_left_for_the_services()
    {
        // `--ad-fill` and its value belong to other readers and must be passed over without an
        // error. `-4` must be taken as the seed's value despite its dash, and `--stats` takes no
        // value.
        AutoplaySettings? settings = AutoplaySettings.Parse(["--ad-fill", "0.5", "--levels", "2-5", "--policy", "wrong-first", "--seed", "-4", "--stats"], out string? error);

        Assert.NotNull(settings);
        Assert.Null(error);
        Assert.Equal((2, 5, AutoplayPolicy.WrongFirst, -4, true), (settings.FirstLevel, settings.LastLevel, settings.Policy, settings.Seed, settings.Stats));
    }

    /// <summary>
    /// Only names the folder. It does not exist until a test or the executable creates it, which is
    /// what makes a run a fresh start.
    /// </summary>
    private string Data() => Path.Combine(temp, "data");

    // The shipped content with its levels replaced by the one given.
    private string CopyContentWithOnlyLevel(string level)
    {
        string source = ShippedContent();
        string target = Path.Combine(temp, "content");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            // Compared from the start of the relative path, so any top-level entry whose name
            // begins this way is left out.
            if (relative.StartsWith("LevelNormal", StringComparison.Ordinal))
            {
                continue;
            }
            string copy = Path.Combine(target, relative);
            // `File.Copy` does not create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The loop skipped this folder, so it has to be made before the level is written.
        Directory.CreateDirectory(Path.Combine(target, "LevelNormal"));
        File.WriteAllText(Path.Combine(target, "LevelNormal", "Level1.yaml"), level);
        return target;
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest `content` folder that holds the main scene; the
    /// scene check passes over unrelated folders of the same name.
    /// </summary>
    private static string ShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Scenes", "Main.yaml")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("no content/ with Scenes/Main.yaml above " + AppContext.BaseDirectory);
    }

    private static List<Match> LevelLines(string output)
    {
        var lines = new List<Match>();
        foreach (Match m in LevelLinePattern().Matches(output))
        {
            lines.Add(m);
        }
        return lines;
    }

    /// <summary>
    /// `head` is lazy, so it stops before an optional game time: `level 2: won, attempts 1 (...),
    /// game time 41.5 s` gives 41.5 as `time` and the rest as `head`. The `\r?` is needed because
    /// `$` matches only before `\n`.
    /// </summary>
    [GeneratedRegex(@"^(?<head>level \d+: [^\r\n]*?)(, game time (?<time>[0-9.]+) s)?\r?$", RegexOptions.Multiline)]
    private static partial Regex LevelLinePattern();

    /// <summary>
    /// Matches string values only and keeps the field's name, so `"time":"12:00"` becomes
    /// `"time":""` and a missing field still shows as a difference.
    /// </summary>
    [GeneratedRegex("\"(?<name>time|utc)\":\"[^\"]*\"")]
    private static partial Regex WallClockField();

    /// <summary>
    /// Reads `attempts 3 (2 failed: 1 continued, 1 restarted)` as 3, 2, 1 and 1.
    /// </summary>
    [GeneratedRegex(@"attempts (?<attempts>\d+) \((?<failed>\d+) failed: (?<continued>\d+) continued, (?<restarted>\d+) restarted\)")]
    private static partial Regex AttemptsPattern();
}
