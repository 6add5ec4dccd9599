namespace Halvane.Caddow;

/// <summary>Error codes of a review-flow request.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    Unavailable = 1,
    Failed = 2,
}
