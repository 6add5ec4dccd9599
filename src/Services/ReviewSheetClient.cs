/*
 * Adapts ReviewSheetService to the two-step review client: a request completes at once with a
 * newly numbered flow, and launching returns the shown sheet's task.
 */
using Halvane.Caddow;

namespace Halvane.Services;

/// <summary>One review request against the desktop review sheet.</summary>
internal sealed class ReviewSheetClient(ReviewSheetService service) : IInAppReviewClient
{
    public Task<ReviewFlowRequest> RequestReviewFlowAsync()
        => Task.FromResult(new ReviewFlowRequest(ReviewErrorCode.NoError, service.NextFlow()));

    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return service.Show(info);
    }
}
