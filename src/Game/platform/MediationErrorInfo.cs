namespace Halvane.Caddow;

/// <summary>Why the mediation SDK could not load or display an ad.</summary>
public sealed record MediationErrorInfo(int Code, string Message);
