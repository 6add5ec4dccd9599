namespace Halvane.Caddow;

/// <summary>What the game asks of the analytics service: its start, the user's identity and events.</summary>
public interface IAnalyticsService
{
    /// <summary>Errors only in production, everything while authoring.</summary>
    void SetLogLevel(bool verbose);

    /// <summary>Checks (and fixes where it can) what the service needs; true when it is usable.</summary>
    Task<bool> CheckDependenciesAsync();

    void EnableCollection();

    void SetUserId(string userId);

    /// <summary>A property sent along with every later event.</summary>
    void SetUserProperty(string name, string value)
    {
    }

    /// <summary>An event without parameters.</summary>
    void LogEvent(string name)
    {
    }

    /// <summary>An event with one text parameter.</summary>
    void LogEvent(string name, string parameterName, string parameterValue)
    {
    }

    /// <summary>An event with named text or number parameters, in the order given. <paramref name="parameters"/> belongs
    /// to the caller, who refills it for the next event: copy what is kept past the call.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
    }

    /// <summary>The service's identifier of this installation; none when it has none.</summary>
    Task<string?> GetAnalyticsInstanceIdAsync() => Task.FromResult<string?>(null);
}
