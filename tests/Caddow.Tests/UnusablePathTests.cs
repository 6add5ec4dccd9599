/*
 * Feeds the game a table of unusable paths and compares its whole trimmed output with the one line
 * expected. Each row becomes an argument list for a child process, with Fill putting in the
 * temporary folder, which attribute constants cannot hold.
 */
using Xunit;

namespace Halvane.Caddow.App.Tests;

/// <summary>A path on the command line that cannot be used is one line naming it and the reason, and exit code 2: never a stack trace.</summary>
public sealed class UnusablePathTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    public UnusablePathTests()
    {
        Directory.CreateDirectory(temp);
        // Rows use this file both as the path itself and as the parent of a path below it.
        File.WriteAllText(Path.Combine(temp, "file"), "not a folder");
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Theory]
    [InlineData("play", "--data-dir", "{temp}/file", "is a file, not a folder")]
    [InlineData("play", "--data-dir", "/dev/null", "is a file, not a folder")]
    [InlineData("play", "--data-dir", "{temp}/file/below", "lies below {temp}/file, which is a file")]
    [InlineData("play", "--data-dir", "{temp}/{long}", "the name is too long")]
    [InlineData("autoplay", "--data-dir", "{temp}/file", "is a file, not a folder")]
    [InlineData("autoplay", "--data-dir", "/dev/null", "is a file, not a folder")]
    [InlineData("check", "--content", "/", "is the root of the file system, not a content folder")]
    [InlineData("check", "--content", "{temp}/file", "is a file, not a folder")]
    [InlineData("check", "--content", "{temp}/missing", "no such folder")]
    [InlineData("play", "--content", "{temp}/missing", "no such folder")]
    public void An_unusable_path_is_one_clear_line_and_exit_2(string command, string option, string path, string reason)
    {
        path = Fill(path);
        var args = new List<string>();
        // "play" is only the table's word for a run without a subcommand, so it is not passed on.
        if (command != "play")
        {
            args.Add(command);
        }
        args.AddRange([option, path]);
        // Should a path be accepted after all, the game still opens no window and ends by itself.
        if (command != "check")
        {
            args.AddRange(["--headless", "--exit-after", "1"]);
        }
        // Gives the content row a usable data folder, so only the content path can be complained
        // about.
        if (option != "--data-dir" && command != "check")
        {
            args.AddRange(["--data-dir", Path.Combine(temp, "data")]);
        }

        var (code, output) = CaddowProcess.Run([.. args]);

        Assert.True(code == 2, output);
        // Equality over the whole output means that any second line, such as a stack trace, fails
        // too.
        Assert.Equal($"error: {option} {path}: {Fill(reason)}", output.Trim());
    }

    /// <summary>
    /// A name of 300 letters exceeds the 255 bytes that common Linux file systems allow.
    /// </summary>
    private string Fill(string text) => text.Replace("{temp}", temp, StringComparison.Ordinal).Replace("{long}", new string('a', 300), StringComparison.Ordinal);
}
