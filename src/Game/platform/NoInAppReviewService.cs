namespace Halvane.Caddow;

/// <summary>Stands in until a review service exists: every request ends as unavailable.</summary>
public sealed class NoInAppReviewService : IInAppReviewService
{
    public IInAppReviewClient CreateClient() => new Client();

    private sealed class Client : IInAppReviewClient
    {
        public Task<ReviewFlowRequest> RequestReviewFlowAsync()
            => Task.FromResult(new ReviewFlowRequest(ReviewErrorCode.Unavailable, null));

        public Task LaunchReviewFlowAsync(ReviewInfo info) => Task.CompletedTask;
    }
}
