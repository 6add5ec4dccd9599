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
    private Task<SqlitePrefs>? prefsOpening;
    private HeldLog? prefsLog;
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

    /// <summary>Starts opening the preferences store on the thread pool (it checks the file first, which takes a
    /// while); a world prepared meanwhile is built beside it and given the store before its scene comes to life.</summary>
    public void OpenPreferencesEarly() => prefsOpening ??= Task.Run(() => SqlitePrefs.Open(DataFolder, logger));

    /// <summary>As <see cref="OpenPreferencesEarly"/> for a headless run: what the store logs while it opens is held and
    /// written when the world takes the store, at the same point of the main thread's work whichever finished first.</summary>
    public void OpenPreferencesEarlyHeld()
    {
        if (prefsOpening is null)
        {
            var held = new HeldLog(logger);
            prefsLog = held;
            prefsOpening = Task.Run(() => SqlitePrefs.Open(DataFolder, held));
        }
    }

    /// <summary>
    /// Completes the runner's options, makes the world and loads the start scene. A refused scene prints
    /// its errors and gives null (the runner then exits 1).
    /// </summary>
    public World? CreateWorld(WorldOptions options) => PrepareWorld(options)?.Start();

    /// <summary>
    /// As <see cref="CreateWorld"/>, in two steps: this one (any thread) opens the preferences, reads the phrase
    /// tables and builds the start scene's objects; the result's <see cref="PreparedWorld.Start"/> adds them to
    /// the world on the thread that runs it. A refused scene prints its errors and gives null.
    /// </summary>
    public PreparedWorld? PrepareWorld(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ContentLoader.Install();
        // A store opening on the thread pool is handed over once the scene is built (nothing reads it before).
        Task<SqlitePrefs>? opening = prefs is null ? prefsOpening : null;
        if (opening is null)
        {
            prefs ??= SqlitePrefs.Open(DataFolder, logger);
        }
        options.ContentRoot = ContentRoot;
        options.DataFolder = DataFolder;
        options.Prefs = prefs;
        options.Logger = logger;
        var world = new World(options);
        ResourceLoaders.Register(world.Resources);
        world.App.NetworkReachable = !this.options.Offline;
        world.AddSystem(new PointerDispatcher(), FramePhase.Pointer);
        var scene = SceneLoader.Build(world, this.options.Scene);
        if (opening is not null)
        {
            prefs = opening.Result;
            prefsLog?.Release();
            world.UsePreferences(prefs);
        }
        // The phrase tables are only read by components, once the scene runs; they were read on the pool meanwhile.
        localization ??= Halvane.Services.DesktopLocalization.Load(
            phrases.GetAwaiter().GetResult(), this.options.Language, Environment.GetEnvironmentVariable, logger);
        if (!scene.Ok)
        {
            // The loader has logged each problem already; say plainly why the game stops.
            logger.LogError("The start scene '{Scene}' was refused ({Count} problems); the game cannot start", this.options.Scene, scene.Errors.Count);
            world.Dispose();
            return null;
        }
        return new PreparedWorld(world, w =>
        {
            PlatformServices.Localization = localization;
            SceneLoader.AddRoots(w, scene);
        });
    }

    /// <summary>Closes the preferences store and puts the fallback-only localization back.</summary>
    public void Dispose()
    {
        prefs ??= prefsOpening?.Result;
        prefsLog?.Release();
        prefs?.Dispose();
        PlatformServices.Localization = new NoLocalization();
    }
}
