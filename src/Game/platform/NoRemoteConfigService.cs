/*
 * Answers reads from a private copy of the registered defaults, so SetDefaultsAsync has to run
 * before the getters find anything. Fetching changes only Info, and activating reports no change.
 */
using System.Globalization;

namespace Halvane.Caddow;

/// <summary>Stands in until a remote-configuration service exists: every fetch fails, so the
/// registered defaults answer.</summary>
public sealed class NoRemoteConfigService : IRemoteConfigService
{
    private IReadOnlyDictionary<string, object> defaults = new Dictionary<string, object>();

    public RemoteConfigFetchInfo Info { get; private set; } = new(RemoteConfigFetchStatus.Pending, null);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // Copied so later edits to the caller's dictionary do not show here; a second call
        // replaces the whole set.
        this.defaults = new Dictionary<string, object>(defaults);
        return Task.CompletedTask;
    }

    public Task FetchAsync()
    {
        // The task still completes normally, so the failure shows only in Info.
        Info = new RemoteConfigFetchInfo(RemoteConfigFetchStatus.Failure, "no remote-configuration service");
        return Task.CompletedTask;
    }

    public Task<bool> ActivateAsync() => Task.FromResult(false);

    /// <summary>
    /// Fractions round to the nearest integer, halves to the even one: 2.5 gives 2.
    /// </summary>
    public long? GetLong(string key)
        => defaults.TryGetValue(key, out object? value) ? Convert.ToInt64(value, CultureInfo.InvariantCulture) : null;

    public double? GetDouble(string key)
        => defaults.TryGetValue(key, out object? value) ? Convert.ToDouble(value, CultureInfo.InvariantCulture) : null;
}
