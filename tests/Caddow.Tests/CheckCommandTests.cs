/*
 * Runs the program's check command twice, over the shipped content and over a folder written by
 * the test, and compares exit code and printed summary. xUnit builds a new instance for each test,
 * so each gets its own temporary folder.
 */
using Xunit;

namespace Halvane.Caddow.App.Tests;

/// <summary>The <c>check</c> command's front end over the shipped content and over a folder with a broken level
/// (the rules themselves are tested in tests/Game.Tests/Check).</summary>
public sealed class CheckCommandTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"), "content");

    public CheckCommandTests() => Directory.CreateDirectory(content);

    /// <summary>
    /// Deletes the parent, which carries the unique name, so that no empty folder stays behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(content)!, recursive: true);

    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var (code, output) = CaddowProcess.Run("check");

        Assert.True(code == 0, output);
        // Every shipped level is checked, whatever their number.
        int levels = Directory.GetFiles(Path.Combine(CaddowProcess.ContentRoot, "LevelNormal"), "Level*.yaml").Length;
        // Without this, a wrong folder or pattern would let "(0 levels)" count as a pass.
        Assert.True(levels > 0);
        Assert.Contains($"({levels} levels): 0 problems", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Check_prints_each_problem_and_exits_non_zero_on_a_broken_level()
    {
        Directory.CreateDirectory(Path.Combine(content, "LevelNormal"));
        File.WriteAllText(Path.Combine(content, "LevelNormal", "Level1.yaml"), """
            name: Level1
            components:
              LevelController:
                countStageShowInLevel: 2
            """);

        var (code, output) = CaddowProcess.Run("check", "--content", content);

        Assert.Equal(1, code);
        Assert.Contains("content/LevelNormal/Level1.yaml:1: Level1: the level has no stage (StageController)", output, StringComparison.Ordinal);
        Assert.Contains("(1 levels): 1 problems", output, StringComparison.Ordinal);
    }
}
