namespace Halvane.Caddow;

/// <summary>Stands in until an analytics service exists: it is never usable and drops every event.</summary>
public sealed class NoAnalyticsService : IAnalyticsService
{
    public void SetLogLevel(bool verbose)
    {
    }

    public Task<bool> CheckDependenciesAsync() => Task.FromResult(false);

    public void EnableCollection()
    {
    }

    public void SetUserId(string userId)
    {
    }
}
