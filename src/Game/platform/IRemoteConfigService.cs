namespace Halvane.Caddow;

/// <summary>The remote-configuration service beside the analytics service. Its tasks may complete on
/// any thread; the game moves their continuations to the main thread itself.</summary>
public interface IRemoteConfigService
{
    /// <summary>Registers the in-app values used while no remote value is activated.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the remote values with the service's default cache expiry; the outcome is in <see cref="Info"/>.</summary>
    Task FetchAsync();

    /// <summary>What happened to the last fetch.</summary>
    RemoteConfigFetchInfo Info { get; }

    /// <summary>Makes the fetched values current; true when something changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The key's current value (activated, else default) as a 64-bit integer, by the service's
    /// own conversion; null when the service holds no usable value for the key.</summary>
    long? GetLong(string key);

    /// <summary>The key's current value as a 64-bit floating-point number, likewise.</summary>
    double? GetDouble(string key);
}
