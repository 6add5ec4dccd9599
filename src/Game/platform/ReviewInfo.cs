namespace Halvane.Caddow;

/// <summary>The service's handle for one review flow, passed back to launch it.</summary>
public sealed record ReviewInfo(string Token);
