using Halvane.Engine;
using Halvane.Services;
using Microsoft.Extensions.Logging;

namespace Halvane.Caddow.App;

/// <summary>
/// The services and the composition root of a play run, made where the run wants them: on the calling thread for a
/// headless run, which stays on one thread, and on the thread pool for a windowed one, so that the main thread goes
/// to its window at once and they are made while it opens (the world is prepared on the pool too, after them).
/// Everything that can refuse the run (the command line, the data folder and its lock, the services' switches) is
/// settled before, so no window shows for a mistake.
/// </summary>
public sealed class PlaySetup : IDisposable
{
    private readonly Task<(ServiceSetup Services, CompositionRoot Root)> making;

    private PlaySetup(Task<(ServiceSetup, CompositionRoot)> making) => this.making = making;

    /// <summary>Starts making the services (bound for <paramref name="switches"/>) and the root; on the thread pool unless the run is headless.</summary>
    public static PlaySetup Begin(CaddowOptions options, DesktopServiceOptions switches, string contentRoot, string dataFolder, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        (ServiceSetup, CompositionRoot) Make()
        {
            var root = new CompositionRoot(options, contentRoot, dataFolder, logger);
            if (!options.Headless)
            {
                // The store checks its file first, which takes a while: beside the services and the scene's build.
                root.OpenPreferencesEarly();
            }
            return (ServiceSetup.Install(switches, dataFolder, logger), root);
        }
        return new PlaySetup(options.Headless ? Task.FromResult(Make()) : Task.Run(Make));
    }

    /// <summary>Prepares the world once the services and the root are made (<see cref="CompositionRoot.PrepareWorld"/>, with what the switches change applied once it starts); <paramref name="before"/> runs first, on the same thread, while they may still be being made.</summary>
    public PreparedWorld? PrepareWorld(WorldOptions worldOptions, Action before)
    {
        ArgumentNullException.ThrowIfNull(before);
        before();
        (ServiceSetup services, CompositionRoot root) = making.GetAwaiter().GetResult();
        return services.Wrap(root.PrepareWorld)(worldOptions);
    }

    /// <summary>Closes the root, then puts the services' stand-ins back (waiting for them to be made first).</summary>
    public void Dispose()
    {
        if (!making.IsCompleted)
            ((IAsyncResult)making).AsyncWaitHandle.WaitOne();
        if (!making.IsCompletedSuccessfully)
            return;
        (ServiceSetup services, CompositionRoot root) = making.Result;
        root.Dispose();
        services.Dispose();
    }
}
