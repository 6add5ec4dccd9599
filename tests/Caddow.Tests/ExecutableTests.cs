using Xunit;

namespace Halvane.Caddow.App.Tests;

public sealed class ExecutableTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    public ExecutableTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void A_headless_run_plays_the_start_scene_and_exits_cleanly()
    {
        var (code, output) = CaddowProcess.Run("--headless", "--exit-after", "2", "--data-dir", Path.Combine(_temp, "data"));

        Assert.True(code == 0, output);
        Assert.Contains("after 2 s of game time", output, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(_temp, "data")));
    }

    [Fact]
    public void A_refused_start_scene_prints_its_errors_and_exits_1()
    {
        string content = Path.Combine(_temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.yaml"), "objects:\n  - name: A\n    components:\n      Buton: {}\n");

        var (code, output) = CaddowProcess.Run("--headless", "--exit-after", "1", "--content", content, "--data-dir", Path.Combine(_temp, "data"));

        Assert.Equal(1, code);
        Assert.Contains("content/Scenes/Main.yaml:4: A: unknown component type 'Buton'", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_prints_every_problem_with_its_place_and_fails()
    {
        string content = Path.Combine(_temp, "content");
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
    public void Check_and_play_refuse_nesting_beyond_the_limit_with_its_line_instead_of_overflowing_the_stack()
    {
        string content = Path.Combine(_temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.yaml"), "objects:\n  - name: A\n    children: " + new string('[', 50_000) + "\n");

        var check = CaddowProcess.Run("check", "--content", content);
        var play = CaddowProcess.Run("--headless", "--exit-after", "1", "--content", content, "--data-dir", Path.Combine(_temp, "data"));

        Assert.True(check.ExitCode == 1, check.Output);
        Assert.Contains("content/Scenes/Main.yaml:3: nesting deeper than 200", check.Output, StringComparison.Ordinal);
        Assert.True(play.ExitCode == 1, play.Output);
        Assert.Contains("content/Scenes/Main.yaml:3: nesting deeper than 200", play.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_passes_on_sound_content()
    {
        string content = Path.Combine(_temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.yaml"), "objects:\n  - name: A\n    components:\n      Canvas: {}\n");

        var (code, output) = CaddowProcess.Run("check", "--content", content);

        Assert.True(code == 0, output);
    }
}
