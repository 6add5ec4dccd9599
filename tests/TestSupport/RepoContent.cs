namespace Halvane.Testing;

/// <summary>Finds the repository's content/ folder by walking up from the test assembly.</summary>
public static class RepoContent
{
    /// <summary>The nearest content/ folder with a Scenes/ inside, above the test binaries.</summary>
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Scenes")))
            {
                return candidate;
            }
        }
        throw new TestHostException($"no content/ folder above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// A fixture folder: an absolute path as is, else relative to the test binaries (fixtures copied to
    /// output), else relative to the nearest folder above that has it.
    /// </summary>
    public static string Resolve(string root)
    {
        if (Path.IsPathRooted(root))
        {
            return root;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, root);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new TestHostException($"no folder '{root}' at or above {AppContext.BaseDirectory}");
    }
}
