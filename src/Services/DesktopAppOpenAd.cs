using Halvane.Caddow;

namespace Halvane.Services;

/// <summary>One simulated app-open advertisement, shown on its own card; its callbacks come on a worker thread.</summary>
public sealed class DesktopAppOpenAd : IAppOpenAd
{
    private readonly DesktopAppOpenAds network;
    private bool shown;

    internal DesktopAppOpenAd(DesktopAppOpenAds network) => this.network = network;

    public event Action? Presented;

    public event Action<AppOpenAdError>? FailedToPresent;

    public event Action? Closed;

    public event Action? ImpressionRecorded;

    public event Action<AdValue>? Paid;

    /// <summary>Shows the card; an advertisement shows once, and not over another one.</summary>
    public void Show()
    {
        if (shown)
        {
            network.Deliver(() => FailedToPresent?.Invoke(new AppOpenAdError(1, "this advertisement was shown already")));
            return;
        }
        shown = true;
        network.Present(this);
    }

    internal void RaisePresented(long micros)
    {
        Presented?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new AdValue(micros, "USD"));
    }

    internal void RaiseFailed(string reason) => FailedToPresent?.Invoke(new AppOpenAdError(2, reason));

    internal void RaiseClosed() => Closed?.Invoke();
}
