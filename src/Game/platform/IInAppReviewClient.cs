namespace Halvane.Caddow;

/// <summary>One review request: ask for a review flow, then launch it with what the service returned.</summary>
public interface IInAppReviewClient
{
    Task<ReviewFlowRequest> RequestReviewFlowAsync();

    Task LaunchReviewFlowAsync(ReviewInfo info);
}
