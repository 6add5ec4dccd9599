using Halvane.Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Halvane.Skeleton;

/// <summary>
/// Loads skeleton files for one resource store, keeping each parsed file until it changes on disk:
/// instances share the read-only data, and a designer's edit still shows on the next load.
/// </summary>
internal sealed class SkeletonFileCache
{
    private readonly ILogger? log;
    private readonly Dictionary<string, (DateTime Stamp, SkeletonData Data)> loaded = new(StringComparer.Ordinal);
    // The last file read for each path, with a kept FileInfo: loading it again while unchanged (every copy of a character
    // entering the world) only reads the file's status afresh and allocates nothing. The store calls loaders one at a time.
    private readonly Dictionary<string, Known> known = new(StringComparer.Ordinal);

    public SkeletonFileCache(ILogger? log) => this.log = log;

    private ILogger Log => log ?? World.Current?.Logger ?? NullLogger.Instance;

    public SkeletonData? Load(ResourceStore store, string fullPathNoExtension)
    {
        if (known.TryGetValue(fullPathNoExtension, out var last) && last.Unchanged())
            return last.Data;
        string file = fullPathNoExtension + SkeletonFileReader.Extension;
        if (!File.Exists(file)) return null;
        string label = Label(store.ContentRoot, file);
        try
        {
            var stamp = File.GetLastWriteTimeUtc(file);
            if (loaded.TryGetValue(file, out var hit) && hit.Stamp == stamp)
            {
                known[fullPathNoExtension] = new Known(new FileInfo(file), stamp, hit.Data);
                return hit.Data;
            }

            string folder = Path.GetRelativePath(store.ContentRoot, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder == ".") folder = "";
            var reader = new SkeletonFileReader(label, store.Load<Sprite>, folder);
            SkeletonData data;
            using (var text = File.OpenText(file)) data = reader.Read(text);
            foreach (var w in reader.Warnings) Log.LogWarning("{Warning}", w);
            loaded[file] = (stamp, data);
            known[fullPathNoExtension] = new Known(new FileInfo(file), stamp, data);
            return data;
        }
        catch (SkeletonException e)
        {
            Log.LogError("{Error}", e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogError("{File}: cannot be read: {Reason}", label, e.Message);
            return null;
        }
    }

    private sealed record Known(FileInfo Info, DateTime Stamp, SkeletonData Data)
    {
        // Still there with the write time it was read at.
        public bool Unchanged()
        {
            try
            {
                Info.Refresh();
                return Info.Exists && Info.LastWriteTimeUtc == Stamp;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    // "content/Characters/Hero/hero.skel.yaml": named from the content folder, as other content errors are.
    private static string Label(string contentRoot, string file)
    {
        string rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
        string rootName = Path.GetFileName(contentRoot.TrimEnd(Path.DirectorySeparatorChar));
        return string.IsNullOrEmpty(rootName) ? rel : rootName + "/" + rel;
    }
}
