using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Builds the running game on whatever backends a runner brings: folders, preferences, the content
/// loader, pointer dispatch, and the start scene. Game services register here as they arrive.
/// </summary>
public sealed class CompositionRoot : IDisposable
{
    private readonly CaddowOptions options;
    private readonly ILogger logger;
    private SqlitePrefs? prefs;
    private ILocalization? localization;
    private readonly Task<Halvane.Services.PhraseBook> phrases;

    /// <summary>A root for the given command line, content folder and data folder.</summary>
    public CompositionRoot(CaddowOptions options, string contentRoot, string dataFolder, ILogger logger)
    {
        this.options = options;
        ContentRoot = contentRoot;
        DataFolder = dataFolder;
        this.logger = logger;
        ContentCacheFolder.Apply();
        // The phrase tables are plain files: read them on the pool while the main thread opens the store and the services.
        phrases = Task.Run(() => Halvane.Services.PhraseBook.Load(contentRoot));
    }

    /// <summary>The content folder in use.</summary>
    public string ContentRoot { get; }

    /// <summary>The data folder in use.</summary>
    public string DataFolder { get; }

    /// <summary>
    /// Completes the runner's options, makes the world and loads the start scene. A refused scene prints
    /// its errors and gives null (the runner then exits 1).
    /// </summary>
    public World? CreateWorld(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ContentLoader.Install();
        prefs ??= SqlitePrefs.Open(DataFolder, logger);
        options.ContentRoot = ContentRoot;
        options.DataFolder = DataFolder;
        options.Prefs = prefs;
        options.Logger = logger;
        var world = new World(options);
        ResourceLoaders.Register(world.Resources);
        world.App.NetworkReachable = !this.options.Offline;
        world.AddSystem(new PointerDispatcher(), FramePhase.Pointer);
        PlatformServices.Localization = localization ??= Halvane.Services.DesktopLocalization.Load(
            phrases.GetAwaiter().GetResult(), this.options.Language, Environment.GetEnvironmentVariable, logger);
        var result = SceneLoader.Load(world, this.options.Scene);
        if (!result.Ok)
        {
            // The loader has logged each problem already; say plainly why the game stops.
            logger.LogError("The start scene '{Scene}' was refused ({Count} problems); the game cannot start", this.options.Scene, result.Errors.Count);
            world.Dispose();
            return null;
        }
        return world;
    }

    /// <summary>Closes the preferences store and puts the fallback-only localization back.</summary>
    public void Dispose()
    {
        prefs?.Dispose();
        PlatformServices.Localization = new NoLocalization();
    }
}
