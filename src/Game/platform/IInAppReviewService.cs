namespace Halvane.Caddow;

/// <summary>The platform's in-app review service; a fresh client serves each review request.</summary>
public interface IInAppReviewService
{
    IInAppReviewClient CreateClient();
}
