namespace Halvane.Caddow.App;

/// <summary>Finds the content folder: the one asked for, else content/ next to the executable, else the nearest content/ above it.</summary>
public static class ContentRoot
{
    /// <summary>The content folder, or null when none is found.</summary>
    public static string? Find(string? requested)
    {
        if (requested is { Length: > 0 })
        {
            return Problem(requested) is null ? Path.GetFullPath(requested) : null;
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

    /// <summary>Why <paramref name="requested"/> (--content) cannot be the content folder, in a few words; null when it can.</summary>
    public static string? Problem(string requested)
    {
        string full;
        try
        {
            full = Path.GetFullPath(requested);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a usable path (" + e.Message + ")";
        }
        if (Path.GetPathRoot(full) == full)
        {
            // Every file on the machine would count as content.
            return "is the root of the file system, not a content folder";
        }
        return PathProblems.OfFolder(full, create: false);
    }
}
