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

    public SkeletonFileCache(ILogger? log) => this.log = log;

    private ILogger Log => log ?? World.Current?.Logger ?? NullLogger.Instance;

    public SkeletonData? Load(ResourceStore store, string fullPathNoExtension)
    {
        string file = fullPathNoExtension + SkeletonFileReader.Extension;
        if (!File.Exists(file)) return null;
        string label = Label(store.ContentRoot, file);
        try
        {
            var stamp = File.GetLastWriteTimeUtc(file);
            if (loaded.TryGetValue(file, out var hit) && hit.Stamp == stamp) return hit.Data;

            string folder = Path.GetRelativePath(store.ContentRoot, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder == ".") folder = "";
            var reader = new SkeletonFileReader(label, store.Load<Sprite>, folder);
            SkeletonData data;
            using (var text = File.OpenText(file)) data = reader.Read(text);
            foreach (var w in reader.Warnings) Log.LogWarning("{Warning}", w);
            loaded[file] = (stamp, data);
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

    // "content/Characters/Hero/hero.skel.yaml": named from the content folder, as other content errors are.
    private static string Label(string contentRoot, string file)
    {
        string rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
        string rootName = Path.GetFileName(contentRoot.TrimEnd(Path.DirectorySeparatorChar));
        return string.IsNullOrEmpty(rootName) ? rel : rootName + "/" + rel;
    }
}
