/*
 * Checks what a player sees when no level can be started: a message on the loading screen, with
 * the settings still within reach. Each case works on a private copy of the repository's content,
 * made in the constructor, damages Level1.yaml in it and starts the main scene from there. Dispose
 * removes the copy after the case, so the real content is not touched.
 */
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests.MainMenu;

/// <summary>The shipped start scene over a copy of the content whose level 1 is refused or missing.</summary>
public sealed class NoStartableLevelTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps cases and parallel runs apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "halvane-tests", Guid.NewGuid().ToString("N"), "content");

    public NoStartableLevelTests() => Copy(RepoContent.Find(), root);

    /// <summary>
    /// Deletes the parent of "content", that is the random folder, and leaves the shared
    /// "halvane-tests" folder to other runs.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);

    [Theory]
    [InlineData("refused", "content/LevelNormal/Level1.yaml:3: Level1: unknown component type 'LevelControler'")]
    [InlineData("missing", "LevelNormal/Level1.yaml")]
    public void The_loading_screen_says_no_level_can_start_and_the_settings_still_open(string damage, string logged)
    {
        string level = Path.Combine(root, "LevelNormal", "Level1.yaml");
        if (damage == "missing")
        {
            File.Delete(level);
        }
        else
        {
            // The misspelt type stands on the third line of the text, which is where the expected
            // log entry's ":3:" comes from.
            File.WriteAllText(level, "name: Level1\ncomponents:\n  LevelControler: {}\n");
        }
        using var host = TestHost.Create(root);
        host.LoadScene("Scenes/Main");

        host.Advance(4f);

        Assert.Equal(Caddow.Menu.NoLevelMessage, host.Get<Text>("Canvas/GameLoading/LoadingText").Content);
        Assert.True(host.Find("Canvas/GameLoading/ButtonSetting").ActiveInHierarchy);
        Assert.False(host.Find("Canvas/GameLoading/LoadingIcon").ActiveSelf);
        // On failure the whole log is printed, as the bare check would not tell what was logged
        // instead.
        Assert.True(host.Log.Contains(logged), string.Join("\n", host.Log.Entries.Select(e => e.Message)));
        Assert.True(host.Log.Contains("No level can be started"));

        host.Click("Canvas/GameLoading/ButtonSetting");
        host.Advance(0.5f);
        Assert.True(host.Find("Canvas/SettingPopup").ActiveInHierarchy);
    }

    private static void Copy(string from, string to)
    {
        // Folders come first, because File.Copy does not create the ones it copies into.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
