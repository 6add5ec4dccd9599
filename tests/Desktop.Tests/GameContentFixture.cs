namespace Halvane.Desktop.Tests;

/// <summary>
/// A content folder for <c>--content</c>: a copy of the shipped content (copied, not linked: the game
/// refuses links that lead out of its content folder), with the game configuration taken from
/// GameFixtures/ instead. The shipped files are never touched.
/// </summary>
public static class GameContentFixture
{
    /// <summary>Builds the folder under <paramref name="parent"/> and returns its path.</summary>
    public static string WithGameConfig(string parent, string fixtureName)
    {
        string shipped = Path.Combine(Paths.Repo, "content");
        string root = Path.Combine(parent, "content");
        Halvane.Testing.FolderCopy.Tree(shipped, root);
        File.Copy(Path.Combine(Paths.Repo, "tests", "Desktop.Tests", "GameFixtures", fixtureName), Path.Combine(root, "0GameConfig", "GameConfig.yaml"), overwrite: true);
        return root;
    }
}
