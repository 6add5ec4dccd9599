/*
 * Passes each event or user property straight to the analytics service on the caller's thread,
 * with no queue or retry; an exception ends in Dropped as a logged warning. The sending methods do
 * not consult IsReady, so callers such as GameAnalytics test it first.
 */
using Halvane.Caddow;
using Halvane.Core;

namespace Halvane.Analytics;

/// <summary>Hands events to the analytics service; a failing service never breaks the flow that reported to it.</summary>
internal static class AnalyticsEvents
{
    public static void Log(string name)
    {
        // The service lookup sits inside the try too, so a throwing getter is also caught; only
        // OutOfMemoryException passes the filter.
        try
        {
            PlatformServices.Analytics.LogEvent(name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Dropped(name, e);
        }
    }

    public static void Log(string name, string parameterName, string parameterValue)
    {
        try
        {
            PlatformServices.Analytics.LogEvent(name, parameterName, parameterValue);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Dropped(name, e);
        }
    }

    /// <summary>
    /// The list is handed on uncopied, and AnalyticsRevenueAds refills the same one for its next
    /// report on that thread.
    /// </summary>
    public static void Log(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        try
        {
            PlatformServices.Analytics.LogEvent(name, parameters);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Dropped(name, e);
        }
    }

    public static void SetUserProperty(string name, string value)
    {
        try
        {
            PlatformServices.Analytics.SetUserProperty(name, value);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Dropped(name, e);
        }
    }

    /// <summary>True once the analytics service was found usable at start-up.</summary>
    public static bool IsReady => GameManager.instance is { FirebaseAppIsReady: true };

    /// <summary>
    /// For SetUserProperty, name holds the property's name, such as LastStage.
    /// </summary>
    private static void Dropped(string name, Exception e)
        => VexoLogger.LogWarning("Analytics event " + name + " was dropped: " + e.Message);
}
