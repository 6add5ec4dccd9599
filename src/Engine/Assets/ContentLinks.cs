namespace Halvane.Engine;

/// <summary>
/// Symbolic links inside the content folder are followed only while they stay in it: a file reached
/// through a link that leads out of content/ is refused like a <c>../</c> path.
/// </summary>
public static class ContentLinks
{
    // As the OS counts links in one path before it gives up.
    private const int MaxLinks = 40;

    /// <summary>True when <paramref name="fullPath"/>, with every link on the way resolved, lies inside <paramref name="contentRoot"/> (also resolved).</summary>
    public static bool StaysInside(string contentRoot, string fullPath)
    {
        string written = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        string file = Path.GetFullPath(fullPath);
        int links = 0;
        string? root = Resolve(written, ref links);
        if (root is null)
        {
            return false;
        }
        // A path under the root as written goes on from where the root leads, so the root's links are read once.
        string? real = file.StartsWith(written + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? ResolveFrom(root, file[(written.Length + 1)..], ref links)
            : Resolve(file, ref links);
        if (real is null)
        {
            return false;
        }
        root = root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return real.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>The path with every link resolved (parts that do not exist kept as written); null for a loop.</summary>
    public static string? RealPath(string fullPath)
    {
        int links = 0;
        return Resolve(fullPath, ref links);
    }

    private static string? Resolve(string fullPath, ref int links)
    {
        string start = Path.GetPathRoot(fullPath) ?? "/";
        return ResolveFrom(start, fullPath[start.Length..], ref links);
    }

    // Resolves the parts of rest one by one from start, a path whose links are already resolved.
    private static string? ResolveFrom(string start, string rest, ref int links)
    {
        string current = start;
        foreach (string part in rest.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            FileSystemInfo info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > MaxLinks)
                {
                    return null;
                }
                string? resolved = Resolve(Path.GetFullPath(target, current), ref links);
                if (resolved is null)
                {
                    return null;
                }
                next = resolved;
            }
            current = next;
        }
        return current;
    }
}
