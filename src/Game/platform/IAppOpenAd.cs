namespace Halvane.Caddow;

/// <summary>One loaded app-open advertisement: shown at most once, telling how it went through its events.</summary>
public interface IAppOpenAd
{
    event Action? Presented;

    event Action<AppOpenAdError>? FailedToPresent;

    event Action? Closed;

    event Action? ImpressionRecorded;

    event Action<AdValue>? Paid;

    void Show();
}
