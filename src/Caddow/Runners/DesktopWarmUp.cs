using Halvane.Engine;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using YamlDotNet.RepresentationModel;

namespace Halvane.Caddow.App;

/// <summary>
/// One-time start-up costs of building the world, paid on the thread pool while the main thread does
/// something else (the window opening, or a headless run's data folder and services): the SQLite engine
/// behind the preferences, the table of component types the loader looks names up in (with what reflection tells
/// of each type: its serialized fields, update methods, fields that may hold assets), the notification
/// schedule's and the stored records' serializers (both used in the first frame), and the parse of
/// the content the run needs first through <see cref="ParsedYaml"/> (the start scene, then the UI
/// templates, skeletons and the levels it is told of), so the main thread replays parsed content instead of scanning it. Each runs on its own
/// pool thread. Only thread-safe, world-free work whose results are the same whichever thread makes
/// them; the world itself is still built on the main thread, so a run stays a function of its seeds.
/// </summary>
public static class DesktopWarmUp
{
    /// <summary>
    /// Starts the warm-up; the returned task never faults (a failure only costs the time saved). Besides the
    /// start scene it parses the UI templates, the skeletons and the level numbers in <paramref name="levels"/>
    /// (1-based; those a run is known to play), and with <paramref name="readPictureSizes"/> (headless runs, whose
    /// backend reads every picture's size) reads ahead the sizes of the pictures those files name and those of
    /// the skeletons. Nothing else is read: on a busy machine, work the run does not need is time taken from
    /// the main thread. With <paramref name="startSceneBuiltBeside"/> (the window, whose start scene is built on the
    /// pool while the window opens) the start scene is left to that build rather than parsed twice at once. With
    /// <paramref name="handTreesOver"/> (headless runs, whose main thread loads the start scene, the UI templates and the
    /// levels each once and soon) the node trees of those files are made on the pool for the main thread's loads to take
    /// (<see cref="ParsedYaml.Prepare"/>), so it only builds from them.
    /// </summary>
    public static Task Start(CaddowOptions options, ILogger logger, IReadOnlyList<int>? levels = null, bool readPictureSizes = false, bool startSceneBuiltBeside = false, bool handTreesOver = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        ContentCacheFolder.Apply();
        return Task.WhenAll(
            Guarded(PrepareRecordWriters, logger),
            Guarded(WarmSqlite, logger),
            Guarded(ComponentTypes.PrepareFacts, logger),
            Guarded(PrepareSerializers, logger),
            Guarded(() => ParseContent(options, levels ?? [], readPictureSizes, startSceneBuiltBeside, handTreesOver), logger));
    }

    private static Task Guarded(Action work, ILogger logger) => Task.Run(() =>
    {
        try
        {
            work();
        }
#pragma warning disable CA1031 // Whatever goes wrong here shows again, and is reported, when the world is really built.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            logger.LogDebug("Start-up warm-up stopped early: {Reason}", ex.Message);
        }
    });

    private static void WarmSqlite()
    {
        // The connection's static set-up (it finds and loads the native library) first: the store needs it soonest.
        using (var connection = new SqliteConnection("Data Source=:memory:"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            command.ExecuteScalar();
            command.CommandText = "SELECT 1";
            command.ExecuteScalar();
        }
        // Then the connection string machinery the store builds its own with (its event source, the enums' names).
        _ = new SqliteConnectionStringBuilder
        {
            DataSource = ":memory:",
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        }.ToString();
    }

    /// <summary>
    /// The records the first frames store in the preferences: the player's counters on the launch's first
    /// foreground notice, the level in progress when the start scene or a level begins, both when a first launch
    /// writes fresh ones. Their writers are made first, on a pool thread of their own, while the window opens.
    /// </summary>
    public static readonly IReadOnlyList<Type> RecordsStoredAtStart = [typeof(UserData), typeof(LevelData)];

    private static void PrepareRecordWriters()
    {
        foreach (Type record in RecordsStoredAtStart)
        {
            JsonFields.Prepare(record);
        }
    }

    private static void PrepareSerializers() => Halvane.Services.NotificationSchedule.PrepareSerializer();

    private static void ParseContent(CaddowOptions options, IReadOnlyList<int> levels, bool readPictures, bool skipStartScene, bool handTreesOver)
    {
        if (ContentRoot.Find(options.ContentDir) is not { } root)
            return;
        string full = Path.GetFullPath(root);
        var files = new List<string> { Path.GetFullPath(Path.Combine(full, options.Scene + ".yaml")) };
        string ui = Path.Combine(full, "UI");
        if (Directory.Exists(ui))
        {
            files.AddRange(ContentFiles(ui, "*.yaml"));
        }
        // The levels before the skeletons: the first frame loads the level in progress.
        foreach (int level in levels)
        {
            files.Add(Path.Combine(full, "LevelNormal", "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".yaml"));
        }
        if (handTreesOver && !skipStartScene)
        {
            // All at once, before any is parsed here, in the order the main thread loads them. Not the skeletons: a run
            // loads only the characters its levels show, and a tree nobody takes keeps one of the few places for trees
            // made ahead.
            foreach (string file in files)
            {
                if (file.StartsWith(full, StringComparison.Ordinal) && File.Exists(file))
                {
                    ParsedYaml.Prepare(File.ReadAllText(file));
                }
            }
        }
        var skeletons = ContentFiles(full, "*" + Halvane.Skeleton.SkeletonFileReader.Extension).ToList();
        files.AddRange(skeletons);
        // The start scene first, as the main thread wants it first; the rest side by side. The loader refuses
        // paths that leave the content folder; so does the warm-up. The pictures a file names are read as soon as
        // it is parsed (the start scene's beside the other parses): the main thread reaches them early.
        Task startPictures = Task.CompletedTask;
        if (!skipStartScene)
        {
            var first = new System.Collections.Concurrent.ConcurrentBag<string>();
            Parse(files[0], full, first);
            if (readPictures)
            {
                string[] pictures = [.. PicturesOf(first, full)];
                startPictures = Task.Run(() => SvgFacts.Prefetch(pictures));
            }
        }
        Parallel.ForEach(files.Skip(1), new ParallelOptions { MaxDegreeOfParallelism = 3 }, file =>
        {
            var sprites = new System.Collections.Concurrent.ConcurrentBag<string>();
            Parse(file, full, sprites);
            if (readPictures)
            {
                SvgFacts.Prefetch(PicturesOf(sprites, full), sideBySide: 1);
            }
        });
        if (readPictures)
        {
            // Every picture beside a skeleton (its attachments).
            var pictures = new HashSet<string>(StringComparer.Ordinal);
            foreach (string skeleton in skeletons)
            {
                pictures.UnionWith(ContentFiles(Path.GetDirectoryName(skeleton)!, "*.svg"));
            }
            startPictures.Wait();
            SvgFacts.Prefetch(pictures);
        }
    }

    // The existing files inside the content folder that the sprites name.
    private static HashSet<string> PicturesOf(IEnumerable<string> sprites, string full)
    {
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        foreach (string sprite in sprites)
        {
            string file = Path.GetFullPath(Path.Combine(full, sprite)) + ".svg";
            if (file.StartsWith(full, StringComparison.Ordinal) && File.Exists(file))
            {
                pictures.Add(file);
            }
        }
        return pictures;
    }

    private static void Parse(string file, string root, System.Collections.Concurrent.ConcurrentBag<string> sprites)
    {
        if (file.StartsWith(root, StringComparison.Ordinal) && File.Exists(file))
        {
            // A tree of its own: one made ahead is the main thread's.
            YamlStream stream = ParsedYaml.LoadApart(File.ReadAllText(file));
            if (!file.EndsWith(Halvane.Skeleton.SkeletonFileReader.Extension, StringComparison.Ordinal))
            {
                foreach (YamlDocument document in stream.Documents)
                {
                    CollectSprites(document.RootNode, sprites);
                }
            }
        }
    }

    // The loader's form for a picture is a one-key mapping, { sprite: Path/To/Image }.
    private static void CollectSprites(YamlNode node, System.Collections.Concurrent.ConcurrentBag<string> sprites)
    {
        switch (node)
        {
            case YamlMappingNode map:
                if (map.Children.Count == 1 && map.Children[0].Key is YamlScalarNode { Value: "sprite" } && map.Children[0].Value is YamlScalarNode { Value: { Length: > 0 } path })
                {
                    sprites.Add(path.Trim());
                    return;
                }
                foreach (var pair in map.Children)
                {
                    CollectSprites(pair.Value, sprites);
                }
                break;
            case YamlSequenceNode list:
                foreach (YamlNode child in list.Children)
                {
                    CollectSprites(child, sprites);
                }
                break;
        }
    }

    // Links are not followed, so nothing outside the content folder is read.
    private static IEnumerable<string> ContentFiles(string folder, string pattern) =>
        Directory.EnumerateFiles(folder, pattern, new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint });
}
