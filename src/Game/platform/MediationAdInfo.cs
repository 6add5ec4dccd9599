namespace Halvane.Caddow;

/// <summary>What the mediation SDK reports about one ad: its unit, format, the network that served it,
/// the placement it was shown under and the revenue of its impression in US dollars.</summary>
public sealed record MediationAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string? Placement, double Revenue);
