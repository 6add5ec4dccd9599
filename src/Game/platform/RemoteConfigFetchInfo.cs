namespace Halvane.Caddow;

/// <summary>The outcome of the last fetch and, after a failure, the service's reason.</summary>
public sealed record RemoteConfigFetchInfo(RemoteConfigFetchStatus LastFetchStatus, string? LastFetchFailureReason);
