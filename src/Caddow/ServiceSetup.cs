using Halvane.Engine;
using Halvane.Services;

namespace Halvane.Caddow.App;

/// <summary>Binds the desktop stand-ins of the outside services (ad network, app-open ads, analytics,
/// attribution, remote configuration, social SDK) from the command line's switches, before the start
/// scene loads.</summary>
public sealed class ServiceSetup : IDisposable
{
    private readonly DesktopServices services;

    private ServiceSetup(DesktopServices services) => this.services = services;

    /// <summary>The bound services; null, with the mistake printed, when a switch is wrong.</summary>
    public static ServiceSetup? Install(CaddowOptions options, string dataFolder, Microsoft.Extensions.Logging.ILogger logger)
    {
        DesktopServiceOptions? parsed = ReadSwitches(options);
        return parsed is null ? null : Install(parsed, dataFolder, logger);
    }

    /// <summary>The services' switches from the command line; null, with the mistake printed, when a switch is wrong.
    /// Cheap, so a windowed run reads them before its window opens and binds the services (<see cref="Install(DesktopServiceOptions, string, Microsoft.Extensions.Logging.ILogger)"/>) beside it.</summary>
    public static DesktopServiceOptions? ReadSwitches(CaddowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        DesktopServiceOptions? parsed = DesktopServiceOptions.Parse(options.Extra, options.Offline, out string? error);
        if (parsed is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(DesktopServiceOptions.Usage);
        }
        else if (options.Headless)
        {
            // A headless run is a pure function of its seeds: the network's draws too, named or not.
            parsed.Seed ??= PlaySeed.Default;
        }
        return parsed;
    }

    /// <summary>The services bound for switches already read.</summary>
    public static ServiceSetup Install(DesktopServiceOptions switches, string dataFolder, Microsoft.Extensions.Logging.ILogger logger) =>
        new(DesktopServices.Install(switches, dataFolder, logger));

    /// <summary>The world factory with what the switches change in the loaded game applied once the scene has started.</summary>
    public Func<WorldOptions, PreparedWorld?> Wrap(Func<WorldOptions, PreparedWorld?> prepareWorld)
        => worldOptions => prepareWorld(worldOptions)?.Then(_ => services.ApplyToGame());

    public void Dispose() => services.Dispose();
}
