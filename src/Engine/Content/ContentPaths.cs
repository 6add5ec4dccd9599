namespace Halvane.Engine;

/// <summary>Maps content paths ("Scenes/Main", no extension) to files under a content root and back to display names.</summary>
internal sealed class ContentPaths
{
    private readonly string root;
    private readonly string rootName;

    public ContentPaths(string contentRoot)
    {
        root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar);
        rootName = Path.GetFileName(root);
    }

    /// <summary>The full content root.</summary>
    public string Root => root;

    /// <summary>
    /// The .yaml file for a content path, or null when the path leaves the content folder (a typo such as
    /// "../x" must not read files elsewhere on the machine).
    /// </summary>
    public string? YamlFile(string contentPath)
    {
        string relative = contentPath.Replace('\\', '/').Trim();
        if (!relative.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase))
        {
            relative += ".yaml";
        }
        if (relative.StartsWith('/'))
        {
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(root, relative));
        // A link inside the folder that leads out of it counts as leaving, like "../".
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && ContentLinks.StaysInside(root, full) ? full : null;
    }

    /// <summary>How a file is named in messages: the content folder's name, then the path inside it.</summary>
    public string Display(string fullPath)
    {
        string full = Path.GetFullPath(fullPath);
        if (full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return rootName + "/" + full[(root.Length + 1)..].Replace('\\', '/');
        }
        return full;
    }

    /// <summary>The content path (no extension) of a file under the root.</summary>
    public string ContentPathOf(string fullPath)
    {
        string full = Path.GetFullPath(fullPath);
        string relative = full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? full[(root.Length + 1)..].Replace('\\', '/')
            : full;
        return relative.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) ? relative[..^5] : relative;
    }
}
