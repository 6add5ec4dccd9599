using Halvane.Caddow;
using Halvane.Engine;

namespace Halvane.Services;

/// <summary>The desktop stand-in for the platform's in-app review service: a request always yields a
/// review flow, and launching it shows a small review sheet over the game, built from engine UI
/// objects, whose outcome is appended to logs/review.jsonl in the data folder.</summary>
public sealed class ReviewSheetService : IInAppReviewService
{
    private int flows;

    /// <summary>Where outcomes are written; the data folder of the running world.</summary>
    public ReviewSheetLog Log { get; } = new();

    /// <inheritdoc />
    public IInAppReviewClient CreateClient() => new ReviewSheetClient(this);

    /// <summary>A fresh token for one review flow.</summary>
    internal ReviewInfo NextFlow()
    {
        flows++;
        return new ReviewInfo("desktop-review-" + flows.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the sheet in the current world; the task ends when the player has answered it (or it went away).</summary>
    internal Task Show(ReviewInfo info)
    {
        World? world = World.Current;
        if (world is null)
        {
            Log.Write(null, info, ReviewSheet.OUTCOME_UNAVAILABLE, 0);
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ReviewSheet.Open(world, (outcome, stars) =>
        {
            Log.Write(world, info, outcome, stars);
            done.TrySetResult();
        });
        return done.Task;
    }
}
