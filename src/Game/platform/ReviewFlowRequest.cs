namespace Halvane.Caddow;

/// <summary>Outcome of asking for a review flow: an error code and, without error, the review information.</summary>
public sealed record ReviewFlowRequest(ReviewErrorCode Error, ReviewInfo? Info);
