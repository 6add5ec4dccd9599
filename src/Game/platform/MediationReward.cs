namespace Halvane.Caddow;

/// <summary>The reward the mediation SDK grants at the end of a rewarded video.</summary>
public sealed record MediationReward(string Label, int Amount);
