/*
 * Round-trips font sizes through FirstFrameFonts.Write and Read in a temporary folder that xUnit's
 * per-test instance creates and Dispose deletes, and checks that bad input yields fewer or no
 * sizes.
 */
using Halvane.Engine.Raylib;
using Xunit;

namespace Halvane.Desktop.Tests;

public sealed class FirstFrameFontsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("first-fonts").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Sizes_written_by_one_run_are_read_by_the_next()
    {
        Assert.True(FirstFrameFonts.Write(dir, [80, 28]));

        Assert.Equal([80, 28], FirstFrameFonts.Read(dir));
    }

    /// <summary>
    /// From the first text only 80 and 28 survive: -3, the control characters, 99999 and 81 are
    /// dropped, and the repeated 80 is returned once.
    /// </summary>
    [Theory]
    [InlineData("80\n-3\n\u0000\u0001\n99999\n81\n28\n80\n", new[] { 80, 28 })]
    [InlineData("", new int[0])]
    public void Only_whole_bucket_sizes_are_taken_from_the_file(string text, int[] expected)
    {
        // File.WriteAllText creates no missing folders.
        Directory.CreateDirectory(Path.Combine(dir, "cache"));
        File.WriteAllText(Path.Combine(dir, FirstFrameFonts.FileName), text);

        Assert.Equal(expected, FirstFrameFonts.Read(dir));
    }

    [Fact]
    public void No_data_folder_or_one_that_cannot_be_written_just_means_no_sizes()
    {
        // A plain file standing where the folder should be makes writing beneath it fail.
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "not a folder");

        Assert.Empty(FirstFrameFonts.Read(null));
        Assert.False(FirstFrameFonts.Write(blocker, [80]));
        Assert.Empty(FirstFrameFonts.Read(blocker));
    }
}
