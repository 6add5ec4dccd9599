using System.Collections.Concurrent;
using System.Xml;

namespace Halvane.Engine;

/// <summary>
/// What the headless backend reads of an SVG file, its size and the references that leave the picture,
/// read once per process for each version of the file (its path, length and write time): a picture costs
/// its two XML reads once however many worlds load it (plays after plays in one process, the window's
/// header reads). A file that cannot be read is never kept, so it is tried again. Safe on any thread.
/// </summary>
public static class SvgFacts
{
    private static readonly ConcurrentDictionary<string, Entry> Known = new(StringComparer.Ordinal);

    /// <summary>The size (null when the file gives none) and the refused references of <paramref name="file"/>;
    /// throws as reading its size does (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>, <see cref="XmlException"/>).</summary>
    public static ((float Width, float Height)? Size, IReadOnlyList<SvgReferences.Refused> Refused) Of(string file)
    {
        var info = new FileInfo(file);
        long length = info.Exists ? info.Length : -1;
        DateTime written = info.Exists ? info.LastWriteTimeUtc : default;
        if (Known.TryGetValue(file, out var known) && known.Length == length && known.Written == written)
        {
            return (known.Size, known.Refused);
        }
        var size = HeadlessAssets.SvgSize(file);
        IReadOnlyList<SvgReferences.Refused> refused;
        try
        {
            using var stream = File.OpenRead(file);
            refused = SvgReferences.Find(stream);
        }
        catch (XmlException)
        {
            // The window's rasterizer reports it when it draws the file; here the picture keeps its size.
            refused = [];
        }
        if (length >= 0)
        {
            Known[file] = new Entry(length, written, size, refused);
        }
        return (size, refused);
    }

    private sealed record Entry(long Length, DateTime Written, (float Width, float Height)? Size, IReadOnlyList<SvgReferences.Refused> Refused);
}
