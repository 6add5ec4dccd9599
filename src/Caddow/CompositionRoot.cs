using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// Builds the running game on whatever backends a runner brings: folders, preferences, the content
/// loader, pointer dispatch, and the start scene. Game services register here as they arrive.
/// </summary>
public sealed class CompositionRoot : IDisposable
{
    private readonly CaddowOptions _options;
    private readonly ILogger _logger;
    private SqlitePrefs? _prefs;
    private ILocalization? _localization;

    /// <summary>A root for the given command line, content folder and data folder.</summary>
    public CompositionRoot(CaddowOptions options, string contentRoot, string dataFolder, ILogger logger)
    {
        _options = options;
        ContentRoot = contentRoot;
        DataFolder = dataFolder;
        _logger = logger;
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
        _prefs ??= SqlitePrefs.Open(DataFolder, _logger);
        options.ContentRoot = ContentRoot;
        options.DataFolder = DataFolder;
        options.Prefs = _prefs;
        options.Logger = _logger;
        var world = new World(options);
        ResourceLoaders.Register(world.Resources);
        world.App.NetworkReachable = !_options.Offline;
        world.AddSystem(new PointerDispatcher(), FramePhase.Pointer);
        PlatformServices.Localization = _localization ??= Halvane.Services.DesktopLocalization.Load(ContentRoot, _options.Language, Environment.GetEnvironmentVariable, _logger);
        var result = SceneLoader.Load(world, _options.Scene);
        if (!result.Ok)
        {
            // The loader has logged each problem already; say plainly why the game stops.
            _logger.LogError("The start scene '{Scene}' was refused ({Count} problems); the game cannot start", _options.Scene, result.Errors.Count);
            world.Dispose();
            return null;
        }
        return world;
    }

    /// <summary>Closes the preferences store and puts the fallback-only localization back.</summary>
    public void Dispose()
    {
        _prefs?.Dispose();
        PlatformServices.Localization = new NoLocalization();
    }
}
