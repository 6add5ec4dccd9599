using Halvane.Caddow;
using Halvane.Engine;

namespace Halvane.Analytics;

/// <summary>Starts the analytics service and raises <see cref="GameManager.FirebaseAppIsReady"/> once it is usable.</summary>
public static class FirebaseGateway
{
    private static string? deviceUniqueIdentifier;

    /// <summary>The engine's device identifier, read once; the analytics user id.</summary>
    public static string DeviceUniqueIdentifier => deviceUniqueIdentifier ??= App.DeviceId;

    /// <summary>Returns at once; the readiness flag is set on the main thread when the service answers.</summary>
    public static void InitializeFirebase(bool isProductionMode)
    {
        IAnalyticsService service = PlatformServices.Analytics;
        service.SetLogLevel(!isProductionMode);
        World? world = World.Current;
        Task<bool> check = service.CheckDependenciesAsync();
        if (check.IsCompleted)
        {
            Complete(service, check);
            return;
        }
        _ = check.ContinueWith(done => world?.Post(() => Complete(service, done)), TaskScheduler.Default);
    }

    private static void Complete(IAnalyticsService service, Task<bool> check)
    {
        bool ready = check.IsCompletedSuccessfully && check.Result;
        if (ready)
        {
            service.EnableCollection();
            service.SetUserId(DeviceUniqueIdentifier);
            // The remote configuration starts here once it exists.
        }
        if (GameManager.instance is { } game)
        {
            game.FirebaseAppIsReady = ready;
        }
    }
}
