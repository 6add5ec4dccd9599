namespace Halvane.Services;

/// <summary>One simulated ad unit: whether an ad is loading or ready. Guarded by its own lock.</summary>
public sealed class AdUnitState
{
    public AdUnitState(string id, SerialExecutor callbacks)
    {
        Id = id;
        Callbacks = callbacks;
    }

    public string Id { get; }

    /// <summary>Where the unit's callbacks are delivered, in order (on worker threads in a window).</summary>
    public SerialExecutor Callbacks { get; }

    public Lock Gate { get; } = new();

    public bool Loading { get; set; }

    public bool Ready { get; set; }

    /// <summary>The banner is meant to be on screen.</summary>
    public bool Visible { get; set; }

    /// <summary>A banner's refresh timer is running.</summary>
    public bool Refreshing { get; set; }

    /// <summary>The simulated answers to an interstitial and a rewarded load of this unit, each made at its first load:
    /// a load and its retries then schedule the same callback instead of making one.</summary>
    public Action? InterstitialAnswer { get; set; }

    /// <inheritdoc cref="InterstitialAnswer"/>
    public Action? RewardedAnswer { get; set; }
}
