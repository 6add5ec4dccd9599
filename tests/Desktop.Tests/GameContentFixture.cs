namespace Halvane.Desktop.Tests;

/// <summary>
/// A content folder for <c>--content</c>: the shipped content linked entry by entry, with the game
/// configuration taken from GameFixtures/ instead. The shipped files are never touched.
/// </summary>
public static class GameContentFixture
{
    /// <summary>Builds the folder under <paramref name="parent"/> and returns its path.</summary>
    public static string WithGameConfig(string parent, string fixtureName)
    {
        string shipped = Path.Combine(Paths.Repo, "content");
        string root = Path.Combine(parent, "content");
        Directory.CreateDirectory(root);
        foreach (string entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            string name = Path.GetFileName(entry);
            if (name != "0GameConfig")
                Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
        }
        string config = Path.Combine(root, "0GameConfig");
        Directory.CreateDirectory(config);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(shipped, "0GameConfig")))
        {
            if (Path.GetFileName(file) != "GameConfig.yaml")
                File.CreateSymbolicLink(Path.Combine(config, Path.GetFileName(file)), file);
        }
        File.Copy(Path.Combine(Paths.Repo, "tests", "Desktop.Tests", "GameFixtures", fixtureName), Path.Combine(config, "GameConfig.yaml"));
        return root;
    }
}
