using System.Xml;

namespace Halvane.Engine;

/// <summary>
/// The check's look at files rather than objects: SVG references that leave the picture (refused when
/// drawn, see <see cref="SvgReferences"/>) and links that lead out of the content folder (refused when
/// loaded, see <see cref="ContentLinks"/>), each with its file and line.
/// </summary>
public static class ContentArtCheck
{
    /// <summary>Every such problem under <paramref name="contentRoot"/>, files in name order.</summary>
    public static List<ContentError> Run(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        var problems = new List<ContentError>();
        foreach (string entry in Entries(root))
        {
            string display = "content/" + Path.GetRelativePath(root, entry).Replace('\\', '/');
            if (new FileInfo(entry).LinkTarget is not null)
            {
                if (!ContentLinks.StaysInside(root, entry))
                {
                    problems.Add(new ContentError(display, 0, "", "a link that leads out of the content folder; it is refused like a ../ path"));
                }
                continue;
            }
            if (!entry.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) || !File.Exists(entry))
            {
                continue;
            }
            try
            {
                using var stream = File.OpenRead(entry);
                foreach (var refused in SvgReferences.Find(stream))
                {
                    problems.Add(new ContentError(display, refused.Line, "", $"reference '{refused.Reference}' leaves the picture; art may only point inside itself, so it is refused and drawn without it"));
                }
            }
            catch (XmlException e)
            {
                problems.Add(new ContentError(display, e.LineNumber, "", "not a readable SVG: " + e.Message));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new ContentError(display, 0, "", "cannot be read: " + e.Message));
            }
        }
        return problems;
    }

    // Every file and folder below the root in name order; links are listed but not followed into, each is judged by where it leads.
    private static List<string> Entries(string root)
    {
        var all = new List<string>();
        var folders = new Stack<string>();
        folders.Push(root);
        while (folders.Count > 0)
        {
            foreach (string entry in Directory.EnumerateFileSystemEntries(folders.Pop(), "*", new EnumerationOptions { AttributesToSkip = 0, IgnoreInaccessible = true }))
            {
                all.Add(entry);
                if (Directory.Exists(entry) && new FileInfo(entry).LinkTarget is null)
                {
                    folders.Push(entry);
                }
            }
        }
        all.Sort(StringComparer.Ordinal);
        return all;
    }
}
