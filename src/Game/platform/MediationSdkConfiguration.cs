namespace Halvane.Caddow;

/// <summary>What the mediation SDK found out while starting, such as the player's country.</summary>
public sealed record MediationSdkConfiguration(string CountryCode);
