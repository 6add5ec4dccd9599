namespace Halvane.Caddow.App;

/// <summary>Finds the content folder: the one asked for, else content/ next to the executable, else the nearest content/ above it.</summary>
public static class ContentRoot
{
    /// <summary>The content folder, or null when none is found.</summary>
    public static string? Find(string? requested)
    {
        if (requested is { Length: > 0 })
        {
            return Directory.Exists(requested) ? Path.GetFullPath(requested) : null;
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Scenes")))
            {
                return candidate;
            }
        }
        return null;
    }
}
