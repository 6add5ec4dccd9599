/*
 * Keeps two tables, the defaults and the active values, and reads look in the active one first.
 * The three async methods note the call on the caller's thread and change state inside Task.Run,
 * so the new state can be relied on only once the task is done. Tests fill Remote and set
 * FetchSucceeds before the calls begin, then poll Calls and Info.
 */
using System.Globalization;

namespace Halvane.Caddow.Tests.Analytics;

/// <summary>A remote configuration that answers on worker threads: defaults when registered, the
/// "remote" values once a successful fetch was activated. Records the thread of each call.</summary>
internal sealed class StagedRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, object> active = new();
    private Dictionary<string, object> defaults = new();

    public Dictionary<string, object> Remote { get; } = new();

    public bool FetchSucceeds { get; set; } = true;

    public List<(string Call, int Thread)> Calls { get; } = new();

    public RemoteConfigFetchInfo Info { get; private set; } = new(RemoteConfigFetchStatus.Pending, null);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> given)
    {
        // Must stay outside Task.Run: inside it the noted thread would be a worker's and not the
        // caller's.
        Note("defaults");
        return Task.Run(() => defaults = new Dictionary<string, object>(given));
    }

    public Task FetchAsync()
    {
        Note("fetch");
        // Changes nothing but Info; the values in Remote stay unseen until ActivateAsync copies
        // them.
        return Task.Run(() => Info = FetchSucceeds
            ? new RemoteConfigFetchInfo(RemoteConfigFetchStatus.Success, null)
            : new RemoteConfigFetchInfo(RemoteConfigFetchStatus.Failure, "offline"));
    }

    public Task<bool> ActivateAsync()
    {
        Note("activate");
        return Task.Run(() =>
        {
            // Copies without looking at Info, so holding back after a failed fetch is the caller's
            // part, which the tests check through Calls.
            foreach (var pair in Remote)
            {
                active[pair.Key] = pair.Value;
            }
            return Remote.Count > 0;
        });
    }

    public long? GetLong(string key) => Find(key) is { } v ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : null;

    public double? GetDouble(string key) => Find(key) is { } v ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : null;

    private object? Find(string key) => active.TryGetValue(key, out object? v) ? v : defaults.TryGetValue(key, out v) ? v : null;

    private void Note(string call) => Calls.Add((call, Environment.CurrentManagedThreadId));
}
