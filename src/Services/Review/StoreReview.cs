using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>The store's answer to a review request: what the review flow is launched with.</summary>
public sealed record ReviewInfo(string RequestId);

/// <summary>The store's in-app review: ask for a review flow, then launch it with the answer.</summary>
public interface IReviewManager
{
    Task<ReviewInfo?> RequestReviewFlowAsync();
    Task LaunchReviewFlowAsync(ReviewInfo info);
}

/// <summary>
/// The desktop edition has no store to rate it in: the review flow is granted at once and its
/// launch only writes a line to the log.
/// </summary>
public sealed class LoggingReviewManager : IReviewManager
{
    private int _requests;

    public Task<ReviewInfo?> RequestReviewFlowAsync()
    {
        int n = Interlocked.Increment(ref _requests);
        Log.Info("store review: review flow requested");
        return Task.FromResult<ReviewInfo?>(new ReviewInfo("review-" + n));
    }

    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        Log.Info("store review: the player would now be asked to rate the game (" + info.RequestId + ")");
        return Task.CompletedTask;
    }
}
