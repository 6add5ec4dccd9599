using Halvane.Engine;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// One-time start-up costs of building the world, paid on the thread pool while the window opens (which
/// keeps the main thread waiting on the display): the SQLite engine behind the preferences, the table of
/// component types the loader looks names up in, and the YAML parser, run over the start scene. Only
/// thread-safe, world-free work; the world itself is still built on the main thread.
/// </summary>
public static class DesktopWarmUp
{
    /// <summary>Starts the warm-up; the returned task never faults (a failure only costs the time saved).</summary>
    public static Task Start(CaddowOptions options, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        ContentCacheFolder.Apply();
        return Task.Run(() =>
        {
            try
            {
                Run(options);
            }
#pragma warning disable CA1031 // Whatever goes wrong here shows again, and is reported, when the world is really built.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                logger.LogDebug("Start-up warm-up stopped early: {Reason}", ex.Message);
            }
        });
    }

    private static void Run(CaddowOptions options)
    {
        using (var connection = new SqliteConnection("Data Source=:memory:"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            command.ExecuteScalar();
        }
        ComponentTypes.TryFind(nameof(Camera), out _, out _);
        if (ContentRoot.Find(options.ContentDir) is not { } root)
            return;
        string scene = Path.GetFullPath(Path.Combine(root, options.Scene + ".yaml"));
        // The loader refuses paths that leave the content folder; so does the warm-up.
        if (scene.StartsWith(Path.GetFullPath(root), StringComparison.Ordinal) && File.Exists(scene))
        {
            // Through the parse cache, so the main thread then replays the scene instead of scanning it.
            ParsedYaml.Load(File.ReadAllText(scene));
        }
    }
}
