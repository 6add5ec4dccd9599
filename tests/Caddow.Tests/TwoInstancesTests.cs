using Xunit;

namespace Halvane.Caddow.App.Tests;

/// <summary>One game per data folder: a second run is told the folder is in use, and a killed first run never blocks the next.</summary>
public sealed class TwoInstancesTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"), "data");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(data)!, recursive: true);

    [Fact]
    public void A_second_run_on_the_same_folder_is_refused_until_the_first_dies()
    {
        using var first = CaddowProcess.Start("--headless", "--exit-after", "100000000", "--data-dir", data);
        try
        {
            // The first run has the folder once it has made its store.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(data, "prefs.db")) && DateTime.UtcNow < deadline && !first.HasExited)
            {
                Thread.Sleep(50);
            }
            Assert.False(first.HasExited, "the first run ended early");

            var play = CaddowProcess.Run("--headless", "--exit-after", "1", "--data-dir", data);
            var autoplay = CaddowProcess.Run("autoplay", "--headless", "--data-dir", data);

            string expected = $"error: the data folder {data} is in use by another run of the game";
            Assert.True(play.ExitCode == 2, play.Output);
            Assert.Equal(expected, play.Output.Trim());
            Assert.True(autoplay.ExitCode == 2, autoplay.Output);
            Assert.Equal(expected, autoplay.Output.Trim());
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }

        var after = CaddowProcess.Run("--headless", "--exit-after", "1", "--data-dir", data);
        Assert.True(after.ExitCode == 0, after.Output);
    }
}
