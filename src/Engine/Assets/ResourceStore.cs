using System.Collections;
using System.Reflection;
using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>Loads content by path (relative to the content root, without extension): templates and data assets
/// through <see cref="ContentReader"/>, sprites and audio through the <see cref="IAssetBackend"/>, other kinds
/// through registered loaders. Missing or malformed content gives null and a log line.</summary>
public sealed class ResourceStore
{
    private static readonly string[] SpriteExtensions = [".svg", ".png"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg"];

    private readonly World world;
    private readonly Dictionary<Type, Func<ResourceStore, string, object?>> loaders = new();
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<object> holders = new();
    // The sets of UnloadUnused's scan, kept with their room (a level's scan reaches thousands of objects).
    private readonly HashSet<object> usedAssets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> scanned = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> dropped = new(256);
    // Content paths resolved to full paths inside the content folder (any thread: a build ahead resolves on the pool).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> resolved = new(StringComparer.Ordinal);

    // Asset loads and releases one at a time: a template built ahead loads its pictures from the thread pool.
    private readonly object assetGate = new();

    // Templates being built ahead, by content path as ReadAhead was given it (touched on the frames' thread only), and the
    // finished builds' jobs kept for the next read-ahead: starting one allocates nothing on the frames' thread.
    private readonly Dictionary<string, AheadBuild> builtAhead = new(4, StringComparer.Ordinal);
    private readonly Stack<AheadBuild> spareBuilds = new(2);
    private int aheadThread;
    private long reads;

    internal ResourceStore(World world, string contentRoot, IAssetBackend assets)
    {
        this.world = world;
        ContentRoot = Path.GetFullPath(string.IsNullOrEmpty(contentRoot) ? "." : contentRoot);
        Assets = assets;
        if (assets.LoadsOffMainThread)
        {
            // Made with the store, so that the first read-ahead in play allocates nothing either.
            spareBuilds.Push(new AheadBuild(this));
        }
    }

    /// <summary>The reader of templates and data assets (the YAML loader); set once by the host.</summary>
    public static IContentReader? ContentReader { get; set; }

    /// <summary>The absolute content folder.</summary>
    public string ContentRoot { get; }

    /// <summary>The image and sound backend.</summary>
    public IAssetBackend Assets { get; }

    /// <summary>Content reads since the store was made: every template and data file, every call of a registered loader, every sprite or clip not already held.</summary>
    public long Reads => Interlocked.Read(ref reads);

    /// <summary>Number of sprites and clips currently held.</summary>
    public int LoadedHandleCount => sprites.Count + clips.Count;

    private ILogger Log => world.Logger;

    /// <summary>The world the store loads for.</summary>
    internal World World => world;

    /// <summary>Registers how to load kind T: the function gets the store and the full path without extension.</summary>
    public void RegisterLoader<T>(Func<ResourceStore, string, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (assetGate)
        {
            loaders[typeof(T)] = (store, path) => loader(store, path);
        }
    }

    /// <summary>The full path without extension for a content path, or null when the path leaves the content folder.</summary>
    public string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            return null;
        }
        // Kept: a path is resolved again at every load of it (a character's skeleton at every level start).
        if (resolved.TryGetValue(path, out var known))
        {
            return known;
        }
        var full = Path.GetFullPath(Path.Combine(ContentRoot, path));
        var root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            return null;
        }
        resolved.TryAdd(path, full);
        return full;
    }

    /// <summary>Loads an asset; null when absent or malformed (the reason is logged). Templates and data files are re-read each time.</summary>
    public T? Load<T>(string path) where T : class
    {
        // Taken by the path it was read ahead by, before that path is resolved again: the take then makes no string.
        if (typeof(T) == typeof(Template) && builtAhead.Count > 0 && TakeBuiltAhead(path, out var ahead))
        {
            Interlocked.Increment(ref reads);
            return ahead as T;
        }
        var full = Resolve(path);
        if (full == null)
        {
            Log.LogError("Content path '{Path}' is empty or leaves the content folder", path);
            return null;
        }
        try
        {
            return LoadResolved<T>(path, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            Log.LogError(e, "Cannot load {Kind} '{Path}'", typeof(T).Name, path);
            return null;
        }
    }

    /// <summary>
    /// Reads the template or data file at <paramref name="path"/> and parses it on the thread pool, so the next
    /// <see cref="Load{T}"/> of it on this thread only builds it (<see cref="ParsedYaml.Prepare"/>). When the asset backend
    /// can load off the frames' thread (<see cref="IAssetBackend.LoadsOffMainThread"/>), a template is built there too,
    /// and the next <c>Load&lt;Template&gt;</c> takes the tree (waiting for it if unfinished). What is built, and every
    /// message about the file, is the same either way; an edit of the file meanwhile, or an <see cref="UnloadUnused"/>,
    /// has the load build it afresh. A path that leaves the content folder, a missing file and one that cannot be read are
    /// passed over here (the load reports them).
    /// </summary>
    public void ReadAhead(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || ContentReader is not YamlContentReader)
        {
            return;
        }
        int thread = Environment.CurrentManagedThreadId;
        if (Assets.LoadsOffMainThread && (builtAhead.Count == 0 || thread == aheadThread))
        {
            aheadThread = thread;
            if (!builtAhead.ContainsKey(path))
            {
                // The path is resolved on the pool too: the frames' thread only hands over a kept job.
                AheadBuild job = spareBuilds.Count > 0 ? spareBuilds.Pop() : new AheadBuild(this);
                job.Start(path);
                builtAhead[path] = job;
            }
            return;
        }
        if (Resolve(path) is { } full)
        {
            ParseAhead(full + ".yaml", ContentRoot);
        }
    }

    // Apart from ReadAhead: a method whose lambda captures its locals makes the closure on entry, whichever way it goes.
    private static void ParseAhead(string file, string root)
    {
        _ = Task.Run(() =>
        {
            try
            {
                if (File.Exists(file) && ContentLinks.StaysInside(root, file))
                {
                    ParsedYaml.Prepare(File.ReadAllText(file));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Read again, and reported, by the load itself.
            }
        });
    }

    private TemplateBuiltAhead? BuildAhead(string file, string root)
    {
        try
        {
            return File.Exists(file) && ContentLinks.StaysInside(root, file) ? TemplateBuiltAhead.Build(this, file) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The load builds it again on its own thread, and reports what goes wrong there.
            return null;
        }
    }

    // Takes the build of file made ahead when it is still what a load now would build: its problems are reported and its
    // trees' pictures got ready as the load's would be. False when there is none to take (then the load builds it).
    private bool TakeBuiltAhead(string path, out Template? template)
    {
        template = null;
        if (Environment.CurrentManagedThreadId != aheadThread || !builtAhead.Remove(path, out var job))
        {
            return false;
        }
        TemplateBuiltAhead? built = job.Take();
        spareBuilds.Push(job);
        if (built is null || !built.StillCurrent())
        {
            return false;
        }
        built.Report(Log);
        template = built.Template;
        if (template is not null)
        {
            IReadOnlyList<SceneObject> nested = built.Nested;
            for (int i = 0; i < nested.Count; i++)
            {
                Assets.Prepare(nested[i]);
            }
            Assets.Prepare(template.Root);
        }
        return true;
    }

    /// <summary>Makes <see cref="UnloadUnused"/> also keep what <paramref name="holder"/> reaches: for caches of loaded
    /// data that later instances share (a released sprite there would draw as missing).</summary>
    public void KeepAssetsOf(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!holders.Contains(holder))
        {
            holders.Add(holder);
        }
    }

    /// <summary>Releases sprites and clips that no object of the world (active or not), no template or data it holds,
    /// and no holder given to <see cref="KeepAssetsOf"/> references; returns how many were released.</summary>
    public int UnloadUnused()
    {
        // A build ahead may hold pictures nothing else holds yet: it is dropped (its load builds afresh), not left half released.
        // A job still running is let go with it, never handed out again while it runs.
        foreach (AheadBuild job in builtAhead.Values)
        {
            if (job.IsCompleted)
            {
                job.Take();
                spareBuilds.Push(job);
            }
        }
        builtAhead.Clear();
        lock (assetGate)
        {
            var used = usedAssets;
            AssetUseScanner.Scan(world, holders, used, scanned);
            var released = Release(sprites, used, static s => s.Handle, static s => s.Handle = null);
            released += Release(clips, used, static c => c.Handle, static c => c.Handle = null);
            // Kept for the next scan with its room, holding nothing meanwhile.
            used.Clear();
            return released;
        }
    }

    private T? LoadResolved<T>(string path, string full) where T : class
    {
        var type = typeof(T);
        lock (assetGate)
        {
            if (loaders.TryGetValue(type, out var loader))
            {
                Interlocked.Increment(ref reads);
                var made = loader(this, full);
                if (made == null)
                {
                    Log.LogWarning("No {Kind} at '{Path}'", type.Name, path);
                }
                return made as T;
            }
            if (type == typeof(Sprite))
            {
                return LoadHandle(path, full, SpriteExtensions, sprites, Assets.LoadSprite) as T;
            }
            if (type == typeof(AudioClip))
            {
                return LoadHandle(path, full, AudioExtensions, clips, Assets.LoadAudio) as T;
            }
        }
        var file = full + ".yaml";
        if (!File.Exists(file))
        {
            Log.LogWarning("No {Kind} at '{Path}' (looked for {File})", type.Name, path, file);
            return null;
        }
        if (!ContentLinks.StaysInside(ContentRoot, file))
        {
            Log.LogError("'{File}' is reached through a link that leaves the content folder; refused", file);
            return null;
        }
        var reader = ContentReader;
        if (reader == null)
        {
            Log.LogError("No content reader is set, so '{Path}' cannot be read", path);
            return null;
        }
        Interlocked.Increment(ref reads);
        if (type == typeof(Template))
        {
            var template = reader.ReadTemplate(file, Log);
            if (template is not null)
            {
                Assets.Prepare(template.Root);
            }
            return template as T;
        }
        if (type.IsAbstract || type.IsInterface || typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject))
        {
            Log.LogError("{Kind} is not a kind of content that can be loaded ('{Path}')", type.Name, path);
            return null;
        }
        return reader.ReadAsset(type, file, Log) as T;
    }

    private TAsset? LoadHandle<TAsset>(string path, string full, string[] extensions, Dictionary<string, TAsset> cache, Func<string, TAsset?> load)
        where TAsset : class
    {
        if (cache.TryGetValue(full, out var cached))
        {
            return cached;
        }
        foreach (var ext in extensions)
        {
            var file = full + ext;
            if (!File.Exists(file))
            {
                continue;
            }
            if (!ContentLinks.StaysInside(ContentRoot, file))
            {
                Log.LogError("'{File}' is reached through a link that leaves the content folder; refused", file);
                return null;
            }
            Interlocked.Increment(ref reads);
            var made = load(file);
            if (made == null)
            {
                Log.LogError("'{File}' could not be read", file);
                return null;
            }
            cache[full] = made;
            return made;
        }
        Log.LogWarning("No {Kind} at '{Path}' (looked for {Extensions})", typeof(TAsset).Name, path, string.Join(", ", extensions));
        return null;
    }

    private int Release<TAsset>(Dictionary<string, TAsset> cache, HashSet<object> used, Func<TAsset, object?> handle, Action<TAsset> clear)
        where TAsset : class
    {
        List<string> drop = dropped;
        drop.Clear();
        foreach (var (key, asset) in cache)
        {
            if (!used.Contains(asset))
            {
                drop.Add(key);
            }
        }
        if (drop.Count == 0)
        {
            return 0;
        }
        foreach (var key in drop)
        {
            var asset = cache[key];
            cache.Remove(key);
            if (handle(asset) is { } h)
            {
                try
                {
                    Assets.Release(h);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.LogError(e, "Releasing '{Key}' failed", key);
                }
            }
            clear(asset);
        }
        int count = drop.Count;
        drop.Clear();
        return count;
    }

    // One template built ahead on the thread pool: resolves its path there, builds it, and is waited for by the load that
    // takes it. Kept by the store and started again for a later read-ahead once taken.
    private sealed class AheadBuild(ResourceStore store) : BackgroundJob
    {
        private string path = "";
        private TemplateBuiltAhead? result;

        public void Start(string contentPath)
        {
            path = contentPath;
            result = null;
            Start();
        }

        protected override void Execute()
        {
            try
            {
                result = store.Resolve(path) is { } full ? store.BuildAhead(full + ".yaml", store.ContentRoot) : null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The load builds it on its own thread, and reports what goes wrong there.
                result = null;
            }
        }

        // The build (waiting for it if unfinished); the job is free again afterwards.
        public TemplateBuiltAhead? Take()
        {
            Wait();
            TemplateBuiltAhead? built = result;
            result = null;
            return built;
        }
    }
}
