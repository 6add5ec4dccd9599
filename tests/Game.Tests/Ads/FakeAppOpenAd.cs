/*
 * Plays an app-open advertisement step by step: Show raises no event itself, so a test must follow
 * it with the Raise methods to act out what comes next. These call their subscribers at once on
 * the calling thread and do nothing without one.
 */
namespace Halvane.Caddow.Tests.Ads;

/// <summary>An app-open advertisement that counts its shows and raises its callbacks when told.</summary>
internal sealed class FakeAppOpenAd : IAppOpenAd
{
    public int Shows { get; private set; }

    public event Action? Presented;

    public event Action<AppOpenAdError>? FailedToPresent;

    public event Action? Closed;

    public event Action? ImpressionRecorded;

    public event Action<AdValue>? Paid;

    public void Show() => Shows++;

    public void RaisePresented() => Presented?.Invoke();

    public void RaiseFailed() => FailedToPresent?.Invoke(new AppOpenAdError(1, "cannot present"));

    public void RaiseClosed() => Closed?.Invoke();

    public void RaiseImpression() => ImpressionRecorded?.Invoke();

    public void RaisePaid() => Paid?.Invoke(new AdValue(1000, "USD"));
}
