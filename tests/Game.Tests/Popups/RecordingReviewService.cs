/*
 * Replaces the store's review service in tests; its clients share the owner's counter and list, so
 * results add up across clients.
 */
namespace Halvane.Caddow.Tests.Popups;

/// <summary>A review service that answers every request with <see cref="Answer"/> and records what was asked.</summary>
internal sealed class RecordingReviewService : IInAppReviewService
{
    public ReviewErrorCode Answer { get; set; } = ReviewErrorCode.NoError;

    public int Requests { get; private set; }

    public List<ReviewInfo> Launched { get; } = new();

    public IInAppReviewClient CreateClient() => new Client(this);

    private sealed class Client(RecordingReviewService owner) : IInAppReviewClient
    {
        public Task<ReviewFlowRequest> RequestReviewFlowAsync()
        {
            owner.Requests++;
            // The counter is raised first, so the first successful request carries "flow-1". Any
            // other answer carries null information. Both tasks are already complete, so awaiting
            // them causes no delay.
            return Task.FromResult(owner.Answer == ReviewErrorCode.NoError
                ? new ReviewFlowRequest(ReviewErrorCode.NoError, new ReviewInfo("flow-" + owner.Requests))
                : new ReviewFlowRequest(owner.Answer, null));
        }

        public Task LaunchReviewFlowAsync(ReviewInfo info)
        {
            owner.Launched.Add(info);
            return Task.CompletedTask;
        }
    }
}
