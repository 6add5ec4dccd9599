using Halvane.Core;
using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Asks the platform's in-app review service for its review dialog: request a review flow,
/// and only when that ends without error, launch it. Sits on the game manager's object; a failed
/// request ends silently.</summary>
public class ReviewClient : Behaviour
{
    [NonSerialized]
    public IInAppReviewClient? reviewManager;
    [NonSerialized]
    public ReviewInfo? playReviewInfo;

    /// <summary>Starts one review request on this component.</summary>
    public void StartRequestReview() => StartRoutine(RequestReview());

    private IEnumerator<Wait> RequestReview()
    {
        Task<ReviewFlowRequest>? request = BeginRequest();
        if (request is null)
        {
            yield break;
        }
        yield return Wait.Until(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully || request.Result is not { Error: ReviewErrorCode.NoError, Info: { } info })
        {
            yield break;
        }
        playReviewInfo = info;
        Task? launch = BeginLaunch(info);
        if (launch is not null)
        {
            yield return Wait.Until(() => launch.IsCompleted);
        }
        // The outcome of the launch is not inspected.
        playReviewInfo = null;
    }

    // A service that throws instead of failing its task still only ends this request.
    private Task<ReviewFlowRequest>? BeginRequest()
    {
        try
        {
            reviewManager = PlatformServices.InAppReview.CreateClient();
            return reviewManager.RequestReviewFlowAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VexoLogger.LogWarning("The review request failed: " + e.Message);
            return null;
        }
    }

    private Task? BeginLaunch(ReviewInfo info)
    {
        try
        {
            return reviewManager?.LaunchReviewFlowAsync(info);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            VexoLogger.LogWarning("The review flow could not be launched: " + e.Message);
            return null;
        }
    }
}
