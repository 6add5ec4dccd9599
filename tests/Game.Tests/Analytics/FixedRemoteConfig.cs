/*
 * Answers lookups from the Values dictionary alone: setting defaults, fetching and activating
 * complete at once and leave it unchanged, so a test must fill it itself.
 */
using System.Globalization;

namespace Halvane.Caddow.Tests.Analytics;

/// <summary>A remote configuration whose activated values are fixed by the test.</summary>
internal sealed class FixedRemoteConfig : IRemoteConfigService
{
    public Dictionary<string, object> Values { get; } = new();

    public RemoteConfigFetchInfo Info { get; } = new(RemoteConfigFetchStatus.Success, null);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.CompletedTask;

    public Task FetchAsync() => Task.CompletedTask;

    public Task<bool> ActivateAsync() => Task.FromResult(true);

    /// <summary>
    /// A missing key gives null. A fractional value is rounded, with halves going to the even
    /// number, so 2.5 gives 2.
    /// </summary>
    public long? GetLong(string key) => Values.TryGetValue(key, out object? v) ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : null;

    public double? GetDouble(string key) => Values.TryGetValue(key, out object? v) ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : null;
}
