using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Asks the platform's in-app review service for its review dialog. Sits on the game manager's object.</summary>
public class ReviewClient : Behaviour
{
    [NonSerialized]
    public IInAppReviewClient? reviewManager;
    [NonSerialized]
    public ReviewInfo? playReviewInfo;

    public void StartRequestReview() => StartRoutine(RequestReview());

    private IEnumerator<Wait> RequestReview()
    {
        reviewManager = PlatformServices.InAppReview.CreateClient();
        Task<ReviewFlowRequest> request = reviewManager.RequestReviewFlowAsync();
        yield return Wait.Until(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully || request.Result.Error != ReviewErrorCode.NoError || request.Result.Info is null)
        {
            yield break;
        }
        playReviewInfo = request.Result.Info;
        Task launch = reviewManager.LaunchReviewFlowAsync(playReviewInfo);
        yield return Wait.Until(() => launch.IsCompleted);
        // The outcome of the launch is not inspected.
        playReviewInfo = null;
    }
}
