namespace Kadrel.Game.Platform;

/// <summary>How a step of the review service ended.</summary>
public enum ReviewErrorCode
{
    NoError,

    /// <summary>A review flow is already on screen.</summary>
    FlowAlreadyShown,

    /// <summary>There is no screen to show the flow on.</summary>
    Unavailable,
}

/// <summary>What a successful request hands to the launch step.</summary>
public sealed class ReviewInfo
{
}

/// <summary>A step of the review service that completes on a later frame.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    /// <summary>Set by a successful request.</summary>
    public ReviewInfo? Info { get; private set; }

    public void Complete(ReviewErrorCode error, ReviewInfo? info = null)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        Info = info;
        IsDone = true;
    }
}

/// <summary>The store-rating service: request a review flow, then launch it with what the request returned.</summary>
public interface IInAppReview
{
    ReviewOperation RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
