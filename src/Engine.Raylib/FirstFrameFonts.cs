using System.Globalization;

namespace Halvane.Engine.Raylib;

/// <summary>
/// The font sizes the last run's first frame drew text at, kept in the data folder (<c>cache/first-frame-fonts.txt</c>,
/// one size a line) so the next start can bake their glyph sheets while its window opens. Only a hint: a missing,
/// damaged or foreign file gives no sizes, and one that cannot be written is passed over.
/// </summary>
internal static class FirstFrameFonts
{
    /// <summary>The file under the data folder.</summary>
    public const string FileName = "cache/first-frame-fonts.txt";

    private const int MaxSizes = 16;

    /// <summary>The sizes stored in the data folder (none without one).</summary>
    public static IReadOnlyList<int> Read(string? dataFolder)
    {
        var sizes = new List<int>();
        if (dataFolder is null)
            return sizes;
        try
        {
            string path = Path.Combine(dataFolder, FileName);
            if (!File.Exists(path) || new FileInfo(path).Length > 1024)
                return sizes;
            foreach (string line in File.ReadLines(path))
            {
                if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int size) && size == FontCache.BucketSize(size)
                    && !sizes.Contains(size) && sizes.Count < MaxSizes)
                    sizes.Add(size);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            sizes.Clear();
        }
        return sizes;
    }

    /// <summary>Replaces the stored sizes (temp file, then renamed into place); false when the folder cannot be written.</summary>
    public static bool Write(string dataFolder, IEnumerable<int> sizes)
    {
        string path = Path.Combine(dataFolder, FileName);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllLines(temp, sizes.Take(MaxSizes).Select(s => s.ToString(CultureInfo.InvariantCulture)));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do for a hint.
            }
            return false;
        }
    }
}
