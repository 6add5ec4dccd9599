using Halvane.Engine;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// One-time start-up costs of building the world, paid on the thread pool while the main thread does
/// something else (the window opening, or a headless run's data folder and services): the SQLite engine
/// behind the preferences, the table of component types the loader looks names up in, and the parse of
/// the content through <see cref="ParsedYaml"/> (the start scene first, then the levels, templates and
/// skeletons), so the main thread replays parsed content instead of scanning it. Each runs on its own
/// pool thread. Only thread-safe, world-free work whose results are the same whichever thread makes
/// them; the world itself is still built on the main thread, so a run stays a function of its seeds.
/// </summary>
public static class DesktopWarmUp
{
    /// <summary>Starts the warm-up; the returned task never faults (a failure only costs the time saved).</summary>
    public static Task Start(CaddowOptions options, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        ContentCacheFolder.Apply();
        return Task.WhenAll(
            Guarded(WarmSqlite, logger),
            Guarded(() => ComponentTypes.TryFind(nameof(Camera), out _, out _), logger),
            Guarded(() => ParseContent(options), logger));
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
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT 1";
        command.ExecuteScalar();
    }

    private static void ParseContent(CaddowOptions options)
    {
        if (ContentRoot.Find(options.ContentDir) is not { } root)
            return;
        string full = Path.GetFullPath(root);
        string scene = Path.GetFullPath(Path.Combine(root, options.Scene + ".yaml"));
        // The loader refuses paths that leave the content folder; so does the warm-up.
        if (scene.StartsWith(full, StringComparison.Ordinal) && File.Exists(scene))
        {
            ParsedYaml.Load(File.ReadAllText(scene));
        }
        // Links are not followed, so nothing outside the content folder is read.
        var files = Directory.EnumerateFiles(full, "*.yaml", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
            .Where(file => !string.Equals(file, scene, StringComparison.Ordinal));
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = 4 }, file => ParsedYaml.Load(File.ReadAllText(file)));
    }
}
