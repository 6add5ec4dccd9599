/*
 * Runs the whole program with real arguments and judges it from outside, by exit code, printed
 * text and files left behind. In these tests 0 means the run completed, 1 that content was refused
 * or has problems, 2 that an option could not be used, and 3 that no window opened. Each test
 * writes the content it needs below its own temporary folder, and Dispose removes it all, so the
 * tests share no files.
 */
using Xunit;

namespace Halvane.Caddow.App.Tests;

public sealed class ExecutableTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    public ExecutableTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void A_headless_run_plays_the_start_scene_and_exits_cleanly()
    {
        var (code, output) = CaddowProcess.Run("--headless", "--exit-after", "2", "--data-dir", Path.Combine(temp, "data"));

        Assert.True(code == 0, output);
        Assert.Contains("after 2 s of game time", output, StringComparison.Ordinal);
        // The test never creates this folder, so its presence shows that the run did.
        Assert.True(Directory.Exists(Path.Combine(temp, "data")));
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_3()
    {
        // Both variables are removed, for X11 and for Wayland, so the test gives the same result
        // on a machine that has a display.
        var (code, output) = CaddowProcess.RunBehind(["env", "-u", "DISPLAY", "-u", "WAYLAND_DISPLAY"], "--exit-after", "1", "--data-dir", Path.Combine(temp, "data"));

        Assert.True(code == 3, output);
        Assert.Contains("The window could not be opened", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_frame_times_file_that_cannot_be_written_is_one_line_and_exit_code_2()
    {
        // The parent folder is never created, so opening the file must fail.
        string file = Path.Combine(temp, "no such folder", "frames.txt");

        var (code, output) = CaddowProcess.Run("--frame-times", file, "--exit-after", "1", "--data-dir", Path.Combine(temp, "data"));

        // No --headless is given, so on a machine without a display the file has to be refused
        // before the window is tried; otherwise the code would be 3.
        Assert.True(code == 2, output);
        Assert.Contains("--frame-times: cannot write " + file, output, StringComparison.Ordinal);
        // Stack trace lines contain " at ", so this catches an exception printed in place of the
        // one-line message.
        Assert.DoesNotContain(" at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_start_scene_prints_its_errors_and_exits_1()
    {
        string content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        // The misspelt component sits on the fourth line, which is the line number the error must
        // give.
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.yaml"), "objects:\n  - name: A\n    components:\n      Buton: {}\n");

        var (code, output) = CaddowProcess.Run("--headless", "--exit-after", "1", "--content", content, "--data-dir", Path.Combine(temp, "data"));

        Assert.Equal(1, code);
        Assert.Contains("content/Scenes/Main.yaml:4: A: unknown component type 'Buton'", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_prints_every_problem_with_its_place_and_fails()
    {
        string content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        Directory.CreateDirectory(Path.Combine(content, "UI"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.yaml"), "objects:\n  - name: A\n");
        File.WriteAllText(Path.Combine(content, "UI", "Card.yaml"), "name: Card\ncomponents:\n  Imag: {}\n");
        File.WriteAllText(Path.Combine(content, "Scenes", "Other.yaml"), "objects:\n  - name: B\n    children:\n      - template: UI/Card\n");

        var (code, output) = CaddowProcess.Run("check", "--content", content);

        Assert.Equal(1, code);
        Assert.Contains("content/UI/Card.yaml:3: Card: unknown component type 'Imag'", output, StringComparison.Ordinal);
        Assert.Contains("content/Scenes/Other.yaml:4: B/UI/Card: template 'UI/Card' was refused", output, StringComparison.Ordinal);
        Assert.Contains("checked 2 scenes and 1 templates", output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_language_is_one_warning_and_the_game_plays_in_english()
    {
        var (code, output) = CaddowProcess.Run("--headless", "--exit-after", "1", "--language", "tlh", "--data-dir", Path.Combine(temp, "data"));

        Assert.True(code == 0, output);
        // Assert.Single fails on a second line that mentions --language, so a repeated warning is
        // caught too.
        string warning = Assert.Single(output.Split('\n'), l => l.Contains("--language", StringComparison.Ordinal));
        Assert.Contains("warning: --language 'tlh': no phrase table has that language", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_reports_phrase_table_faults_and_unknown_phrases_with_their_place()
    {
        string content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        Directory.CreateDirectory(Path.Combine(content, "Localization"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.yaml"),
            "objects:\n  - name: A\n    components:\n      Text: { content: Hi }\n      LocalizedText: { phrase: Greeting }\n");
        File.WriteAllText(Path.Combine(content, "Localization", "Phrases.csv"), "key,en,fr\nHello,Hello,Bonjour\nHello,Hi,Salut\n");

        var (code, output) = CaddowProcess.Run("check", "--content", content);

        Assert.Equal(1, code);
        Assert.Contains("content/Localization/Phrases.csv:3: the key 'Hello' is already at line 2", output, StringComparison.Ordinal);
        Assert.Contains("content/Scenes/Main.yaml:5: A: the phrase 'Greeting' is in no table", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_and_play_refuse_nesting_beyond_the_limit_with_its_line_instead_of_overflowing_the_stack()
    {
        string content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.yaml"), "objects:\n  - name: A\n    children: " + new string('[', 50_000) + "\n");

        // Checking and playing are separate ways into the same scene, and each must hold the
        // limit.
        var check = CaddowProcess.Run("check", "--content", content);
        var play = CaddowProcess.Run("--headless", "--exit-after", "1", "--content", content, "--data-dir", Path.Combine(temp, "data"));

        Assert.True(check.ExitCode == 1, check.Output);
        Assert.Contains("content/Scenes/Main.yaml:3: nesting deeper than 200", check.Output, StringComparison.Ordinal);
        Assert.True(play.ExitCode == 1, play.Output);
        Assert.Contains("content/Scenes/Main.yaml:3: nesting deeper than 200", play.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_passes_on_sound_content()
    {
        string content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        // The counterpart of the failing cases: a known component in the one scene must give exit
        // code 0.
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.yaml"), "objects:\n  - name: A\n    components:\n      Canvas: {}\n");

        var (code, output) = CaddowProcess.Run("check", "--content", content);

        Assert.True(code == 0, output);
    }

    [Theory]
    [InlineData("1 click Nowhere/AtAll\n", 0, "script.txt:1: no object at 'Nowhere/AtAll'")]
    [InlineData("1 click Nowhere/AtAll\n2 jump Canvas\n", 0, "error: {file}:2: unknown action 'jump' (click, drag or key)")]
    [InlineData("2 jump Canvas\n", 2, "error: --script {file}: nothing to play")]
    [InlineData(null, 2, "error: --script {file}: no such file")]
    public void A_headless_run_plays_its_script_and_prints_its_problems(string? script, int exitCode, string expected)
    {
        // The window runner takes the same player (see the real-window tests for its clicks landing).
        string file = Path.Combine(temp, "script.txt");
        if (script is not null)
        {
            File.WriteAllText(file, script);
        }

        var (code, output) = CaddowProcess.Run("--headless", "--exit-after", "2", "--script", file, "--data-dir", Path.Combine(temp, "data"));

        Assert.True(code == exitCode, output);
        // Attribute arguments must be constants, so the rows hold {file} and the real path is
        // filled in here.
        Assert.Contains(expected.Replace("{file}", file, StringComparison.Ordinal), output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_asked_for_that_cannot_be_opened_is_reported_on_standard_error_with_the_reason()
    {
        // A copy is needed because the test overwrites a level, and the shipped files must stay as
        // they are.
        string content = CopyShippedContent();
        // A refused level file: an unknown component type on its fourth line.
        File.WriteAllText(Path.Combine(content, "LevelNormal", "Level2.yaml"), "name: Level2\ncomponents:\n  LevelController: {}\n  Levelcontroler: {}\n");

        // This form of the run gives standard error by itself, so a message sent to standard
        // output would not pass. The case relies on the shipped content having no level 12.
        var missing = CaddowProcess.RunSeparately("--headless", "--exit-after", "3", "--level", "12", "--content", content, "--data-dir", Path.Combine(temp, "data"));
        var refused = CaddowProcess.RunSeparately("--headless", "--exit-after", "3", "--level", "2", "--content", content, "--data-dir", Path.Combine(temp, "data"));

        // A level that cannot be opened is reported, yet the run goes on to its end and exits with
        // 0.
        Assert.True(missing.ExitCode == 0, missing.Stderr);
        Assert.Contains("error: --level 12 cannot be opened", missing.Stderr, StringComparison.Ordinal);
        Assert.Contains("LevelNormal/Level12.yaml", missing.Stderr, StringComparison.Ordinal);
        Assert.True(refused.ExitCode == 0, refused.Stderr);
        Assert.Contains("error: --level 2 cannot be opened", refused.Stderr, StringComparison.Ordinal);
        Assert.Contains("content/LevelNormal/Level2.yaml:4: Level2: unknown component type 'Levelcontroler'", refused.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Production", false, false)]
    [InlineData("Production", true, true)]
    [InlineData("StageBuilding", false, true)]
    public void The_games_logger_stays_on_with_verbose_or_while_building_stages(string runningMode, bool verbose, bool logged)
    {
        string content = CopyShippedContent();
        string config = Path.Combine(content, "0GameConfig", "GameConfig.yaml");
        // Replace changes nothing when the text is not found, so the StageBuilding row depends on
        // the shipped file containing exactly "runningMode: Production".
        File.WriteAllText(config, File.ReadAllText(config).Replace("runningMode: Production", "runningMode: " + runningMode, StringComparison.Ordinal));
        string[] args = ["--headless", "--exit-after", "3", "--content", content, "--data-dir", Path.Combine(temp, "data")];

        var (code, output) = CaddowProcess.Run(verbose ? [.. args, "--verbose"] : args);

        // With no remote-config.json the game's own log says the fetch failed (the service's warning is printed either way).
        Assert.True(code == 0, output);
        // Comparing with the expected flag also checks that the line is absent in the quiet row.
        Assert.Equal(logged, output.Contains("info: Remote configuration fetch failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rebuilds the shipped tree under temp/content, so LevelNormal/Level2.yaml keeps its relative
    /// path. Call it once, before writing any changes: File.Copy throws when the target exists.
    /// </summary>
    private string CopyShippedContent()
    {
        string source = CaddowProcess.ContentRoot;
        string target = Path.Combine(temp, "content");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }
}
