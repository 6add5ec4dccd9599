/*
 * Wraps an SDK advertisement so that its events are raised again through post, while Show goes
 * straight to the wrapped one.
 */
using Halvane.Caddow;

namespace Halvane.Ads;

/// <summary>One app-open advertisement whose callbacks are raised on the main thread, in the order the SDK raised them.</summary>
public sealed class MainThreadAppOpenAd : IAppOpenAd
{
    private readonly IAppOpenAd inner;
    private readonly Action<Action> post;

    public MainThreadAppOpenAd(IAppOpenAd inner, Action<Action> post)
    {
        this.inner = inner;
        this.post = post;
        // The event field is read when the posted action runs, not when the SDK calls: a handler
        // detached in between is not called, and with none attached nothing happens.
        inner.Presented += () => post(() => Presented?.Invoke());
        inner.FailedToPresent += error => post(() => FailedToPresent?.Invoke(error));
        inner.Closed += () => post(() => Closed?.Invoke());
        inner.ImpressionRecorded += () => post(() => ImpressionRecorded?.Invoke());
        inner.Paid += value => post(() => Paid?.Invoke(value));
    }

    public event Action? Presented;

    public event Action<AppOpenAdError>? FailedToPresent;

    public event Action? Closed;

    public event Action? ImpressionRecorded;

    public event Action<AdValue>? Paid;

    public void Show() => inner.Show();
}
