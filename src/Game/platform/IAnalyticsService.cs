namespace Halvane.Caddow;

/// <summary>What the game asks of the analytics service when it starts it.</summary>
public interface IAnalyticsService
{
    /// <summary>Errors only in production, everything while authoring.</summary>
    void SetLogLevel(bool verbose);

    /// <summary>Checks (and fixes where it can) what the service needs; true when it is usable.</summary>
    Task<bool> CheckDependenciesAsync();

    void EnableCollection();

    void SetUserId(string userId);
}
