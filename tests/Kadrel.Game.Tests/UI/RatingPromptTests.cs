/*
 * Drives the store-rating request in a running main scene and counts what reaches a fake review
 * service. FakeReview is handed over through UseReview before StartMain; a test then calls
 * OnRankUp or grants skill points, and lets game time pass so that the request and the launch can
 * follow before the counters are read. The desktop test installs no fake and checks the prompt
 * object that appears in the scene instead.
 */
using Kadrel.Engine.Core;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>The store-rating prompt at the listed ranks, until the player has voted.</summary>
public sealed class RatingPromptTests
{
    [Theory]
    [InlineData(7, 0, true)]
    [InlineData(8, 0, false)]
    [InlineData(9, 0, true)]
    [InlineData(18, 0, true)]
    [InlineData(19, 0, false)]
    [InlineData(-1, 0, false)]
    [InlineData(9, 1, false)]
    [InlineData(9, 2, true)]
    public void Only_the_listed_ranks_ask_while_the_player_has_not_voted(int rank, int voted, bool asks)
    {
        var review = new FakeReview();
        using var game = new GameHarness().UseReview(review);
        // Stored before StartMain, so the scene starts with it. Of the values tried only 1
        // silences the prompt: rank 9 asks with 0 and also with 2, so a plain non-zero check would
        // fail the last row.
        game.Engine.Prefs.SetInt(UIManager.VotedKey, voted);
        game.StartMain();

        ManagerHelper.UIManager!.OnRankUp(rank);
        game.Seconds(0.5f);

        Assert.Equal(asks ? 1 : 0, review.Requests);
        Assert.Equal(asks ? 1 : 0, review.Launches);
    }

    [Fact]
    public void Reaching_rank_nine_in_play_asks_once()
    {
        var review = new FakeReview();
        using var game = new GameHarness().UseReview(review).StartMain();

        // Earning the points takes the real ranking path instead of calling OnRankUp. Rank 7 is a
        // listed rank too, so a count of one also shows that the climb to 9 adds no second
        // request.
        game.Score.skillTotal = ManagerHelper.RankManager!.GetTotalSkillPointForRank(9);
        game.Seconds(2f);

        Assert.Equal(9, ManagerHelper.RankManager!.currentRank);
        Assert.Equal(1, review.Requests);
    }

    [Fact]
    public void A_failed_request_launches_nothing()
    {
        var review = new FakeReview { RequestError = ReviewErrorCode.Unavailable };
        using var game = new GameHarness().UseReview(review).StartMain();

        ManagerHelper.UIManager!.OnRankUp(11);
        game.Seconds(0.5f);

        Assert.Equal(1, review.Requests);
        Assert.Equal(0, review.Launches);
    }

    [Fact]
    public void The_desktop_prompt_shows_over_everything_and_goes_when_answered()
    {
        using var game = new GameHarness().StartMain();
        // Counted before the prompt exists, so the comparison at the end shows that answering
        // leaves no routine running.
        var routines = game.Engine.Routines.Count;

        ManagerHelper.UIManager!.OnRankUp(13);
        game.Step(3);
        var prompt = game.Find(InGameReviewPrompt.PromptName);
        Assert.NotNull(prompt);
        Assert.True(prompt.SortOrder > game.Find("OverlayUI")!.SortOrder);

        game.Press(InGameReviewPrompt.PromptName + "/Card/NotNowButton");
        game.Step(2);

        Assert.Null(game.Find(InGameReviewPrompt.PromptName));
        Assert.Equal(routines, game.Engine.Routines.Count);
    }

    private sealed class FakeReview : IInAppReview
    {
        public ReviewErrorCode RequestError { get; init; }

        public int Requests { get; private set; }

        public int Launches { get; private set; }

        public ReviewOperation RequestReviewFlow()
        {
            Requests++;
            var op = new ReviewOperation();
            // Completed before it is returned, so the caller receives a finished operation; on an
            // error it carries null in place of a ReviewInfo.
            op.Complete(RequestError, RequestError == ReviewErrorCode.NoError ? new ReviewInfo() : null);
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo info)
        {
            Launches++;
            var op = new ReviewOperation();
            op.Complete(ReviewErrorCode.NoError);
            return op;
        }
    }
}
