using Halvane.Caddow;
using Halvane.Config;
using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Analytics;

/// <summary>Starts the analytics service and raises <see cref="GameManager.FirebaseAppIsReady"/> once it is usable.</summary>
public static class FirebaseGateway
{
    private static string? CachedDeviceId;

    /// <summary>The engine's device identifier, read once; the analytics user id.</summary>
    public static string DeviceUniqueIdentifier => CachedDeviceId ??= App.DeviceId;

    /// <summary>Returns at once; the readiness flag is set on the main thread when the service answers.</summary>
    public static void InitializeFirebase(bool isProductionMode)
    {
        IAnalyticsService service = PlatformServices.Analytics;
        Task<bool> check;
        try
        {
            service.SetLogLevel(!isProductionMode);
            check = service.CheckDependenciesAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VexoLogger.LogError("The analytics service could not be started: " + e.Message);
            check = Task.FromResult(false);
        }
        MainThreadContinuation.Then(check, done => Complete(service, (Task<bool>)done));
    }

    private static void Complete(IAnalyticsService service, Task<bool> check)
    {
        bool ready = check.IsCompletedSuccessfully && check.Result;
        if (ready)
        {
            try
            {
                service.EnableCollection();
                service.SetUserId(DeviceUniqueIdentifier);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                VexoLogger.LogError("The analytics service failed while starting: " + e.Message);
                ready = false;
            }
        }
        if (GameManager.instance is { } game)
        {
            game.FirebaseAppIsReady = ready;
        }
        if (ready)
        {
            RemoteConfigsManager.InitDefaultConfigs();
        }
    }
}
