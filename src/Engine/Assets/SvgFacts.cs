using System.Collections.Concurrent;
using System.Xml;

namespace Halvane.Engine;

/// <summary>
/// What the headless backend reads of an SVG file, its size and the references that leave the picture,
/// read once per process for each version of the file (its path, length and write time): a picture costs
/// its two XML reads once however many worlds load it (plays after plays in one process, the window's
/// header reads), and can be read ahead on other threads (<see cref="Prefetch"/>). A file that cannot be
/// read is never kept, so it is tried again. Safe on any thread.
/// </summary>
public static class SvgFacts
{
    private static readonly ConcurrentDictionary<string, Entry> Known = new(StringComparer.Ordinal);

    /// <summary>The size (null when the file gives none) and the refused references of <paramref name="file"/>;
    /// throws as reading its size does (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>, <see cref="XmlException"/>).</summary>
    public static ((float Width, float Height)? Size, IReadOnlyList<SvgReferences.Refused> Refused) Of(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var info = new FileInfo(file);
        // Keyed by the full path, so a read ahead and the store's load meet however each spelled the path.
        string key = info.FullName;
        long length = info.Exists ? info.Length : -1;
        DateTime written = info.Exists ? info.LastWriteTimeUtc : default;
        if (Known.TryGetValue(key, out var known) && known.Length == length && known.Written == written)
        {
            return (known.Size, known.Refused);
        }
        var size = HeadlessAssets.SvgSize(file);
        IReadOnlyList<SvgReferences.Refused> refused;
        try
        {
            // Most art points only inside itself (url(#gradient)): its text says so without building a document.
            // The markers are ASCII: one char per byte keeps them whatever the file's encoding.
            byte[] bytes = File.ReadAllBytes(file);
            refused = SvgReferences.CannotRefer(System.Text.Encoding.Latin1.GetString(bytes)) ? [] : SvgReferences.Find(new MemoryStream(bytes, writable: false));
        }
        catch (XmlException)
        {
            // The window's rasterizer reports it when it draws the file; here the picture keeps its size.
            refused = [];
        }
        if (length >= 0)
        {
            Known[key] = new Entry(length, written, size, refused);
        }
        return (size, refused);
    }

    /// <summary>Reads ahead the files given, <paramref name="sideBySide"/> at a time (each failure only costs the time it would have saved); safe on any thread.</summary>
    public static void Prefetch(IEnumerable<string> files, int sideBySide = 3)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentOutOfRangeException.ThrowIfLessThan(sideBySide, 1);
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = sideBySide }, file =>
        {
            try
            {
                Of(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException)
            {
                // Reported when the file is really loaded.
            }
        });
    }

    private sealed record Entry(long Length, DateTime Written, (float Width, float Height)? Size, IReadOnlyList<SvgReferences.Refused> Refused);
}
