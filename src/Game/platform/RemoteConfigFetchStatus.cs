namespace Halvane.Caddow;

/// <summary>Where the last remote-configuration fetch stands.</summary>
public enum RemoteConfigFetchStatus
{
    Pending = 0,
    Success = 1,
    Failure = 2,
}
