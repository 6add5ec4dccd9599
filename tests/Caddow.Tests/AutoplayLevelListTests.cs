using Xunit;

namespace Halvane.Caddow.App.Tests;

public sealed class AutoplayLevelListTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "caddow-tests", Guid.NewGuid().ToString("N"));

    public AutoplayLevelListTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void Via_the_level_list_each_level_is_reached_by_dragging_to_its_episode_and_tapping_it()
    {
        // The shipped levels in episodes of two, so the list has pages to drag through: the run starts on
        // level 5 (the third page) and drags back to the first for level 1. The list opens on the current
        // level's episode, so each later level, made current by the win popup's Next, is on the page shown.
        string content = ContentWithEpisodesOfTwo();

        var (code, output) = CaddowProcess.Run("autoplay", "--headless", "--levels", "1-5", "--via-level-list", "--trace",
            "--content", content, "--data-dir", Path.Combine(temp, "data"));

        Assert.True(code == 0, output);
        string[] lines = output.Split('\n');
        for (int n = 1; n <= 5; n++)
        {
            Assert.Contains(lines, l => l.StartsWith($"level {n}: won", StringComparison.Ordinal));
        }
        string[] drags = lines.Where(l => l.Contains("drag LevelList", StringComparison.Ordinal)).Select(l => l[l.IndexOf("drag", StringComparison.Ordinal)..l.IndexOf(" (", StringComparison.Ordinal)]).ToArray();
        Assert.Equal(new[] { "drag LevelList from page 2 towards page 0", "drag LevelList from page 1 towards page 0" }, drags);
        Assert.Equal(5, lines.Count(l => l.Contains("tap LevelList Canvas/UIMenu/ButtonLstLevel", StringComparison.Ordinal)));
        Assert.Equal(5, lines.Count(l => l.Contains("tap LevelList Canvas/LevelPopup/", StringComparison.Ordinal)
            && l.Contains("(lands on Canvas/LevelPopup/", StringComparison.Ordinal)));
    }

    private string ContentWithEpisodesOfTwo()
    {
        string shipped = CaddowProcess.ContentRoot;
        string root = Path.Combine(temp, "content");
        Directory.CreateDirectory(root);
        foreach (string entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            if (Path.GetFileName(entry) != "0GameConfig")
                Halvane.Testing.FolderCopy.Tree(entry, Path.Combine(root, Path.GetFileName(entry)));
        }
        Directory.CreateDirectory(Path.Combine(root, "0GameConfig"));
        foreach (string file in Directory.EnumerateFiles(Path.Combine(shipped, "0GameConfig")))
        {
            if (Path.GetFileName(file) != "GameConfig.yaml")
                File.Copy(file, Path.Combine(root, "0GameConfig", Path.GetFileName(file)));
        }
        File.WriteAllText(Path.Combine(root, "0GameConfig", "GameConfig.yaml"),
            "runningMode: Production\nlevelCount: 5\nlevelPerChapter: 2\ntimeStepShowInter: 30\ntimeStartShowInter: 30\n");
        return root;
    }
}
