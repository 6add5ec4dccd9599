namespace Halvane.Caddow;

/// <summary>The revenue of one app-open impression, in millionths of the currency.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);
