namespace Halvane.Caddow;

/// <summary>Why an app-open advertisement did not load or present.</summary>
public sealed record AppOpenAdError(int Code, string Message);
