/*
 * Plays quick shoot from the practice menu to the end popup and checks its timing, lives and
 * payout. The constructor starts a game and opens the scene, each test presses start itself, and
 * Dispose ends that game; xUnit makes a new instance per test, so one test's score does not reach
 * another. The tests act through PracticeDriver and read or set the live controller through
 * Controller. NextTarget waits for a spawn, and Extreme replaces the random source where exact
 * limits are checked.
 */
using Kadrel.Game.MiniGames.QuickShoot;
using Kadrel.Game.Platform;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.MiniGames;

/// <summary>Quick shoot through its real scene: where and how often targets come, how long they stay, five run-outs.</summary>
public sealed class QuickShootTests : IDisposable
{
    private readonly GameHarness game = new GameHarness().UseAdverts(false).StartMain();
    private readonly PracticeDriver practice;

    public QuickShootTests()
    {
        practice = new PracticeDriver(game);
        practice.OpenFromMenu(GameScenes.QuickShooter);
    }

    /// <summary>
    /// Read from the static instance on each use, not kept in a field, because a test may open the
    /// scene twice and must then see the current controller.
    /// </summary>
    private static QuickShootGameController Controller => QuickShootGameController.instance!;

    public void Dispose() => game.Dispose();

    /// <summary>Steps until a target is on the field, and one frame more so it is drawn where it is; returns it.</summary>
    private QuickShootTarget NextTarget()
    {
        // The limit of 3 leaves room for the two seconds before the first target.
        practice.StepUntil(() => practice.Has(QuickShootScene.TargetName), 3f);
        var target = practice.Named(QuickShootScene.TargetName).GetComponent<QuickShootTarget>()!;
        game.Step();
        return target;
    }

    /// <summary>
    /// The rows fit limits that fall in a straight line and then hold: the gap from 0.9 by 0.006
    /// and 0.004 a point down to 0.3 and 0.5, the lifetime from 1.5 by 0.03 and 0.02 down to 0.6
    /// and 1.0. At 10 points that gives 0.84 to 0.86 and 1.2 to 1.3.
    /// </summary>
    [Theory]
    [InlineData(0, 0.9f, 0.9f, 1.5f, 1.5f)]
    [InlineData(10, 0.84f, 0.86f, 1.2f, 1.3f)]
    [InlineData(25, 0.75f, 0.8f, 0.75f, 1.0f)]
    [InlineData(100, 0.3f, 0.5f, 0.6f, 1.0f)]
    [InlineData(400, 0.3f, 0.5f, 0.6f, 1.0f)]
    public void Gaps_and_durations_stay_within_their_bounds_at_a_score(int score, float gapMin, float gapMax, float lifeMin, float lifeMax)
    {
        const float Slack = 1e-4f;
        practice.Press(MiniGameFrame.StartButtonName);
        var area = practice.Named("SpawnArea").Transform;
        for (var i = 0; i < 40; i++)
        {
            // Set again each round, before the spawn that draws from it, because the hit at the
            // end of the round raises the score.
            Controller.score = score;
            var target = NextTarget();
            // NextTarget steps one frame after the spawn, so both timers have already run down by
            // a frame; adding it back gives the values as drawn.
            Assert.InRange(target.aliveTimer + GameHarness.Frame, lifeMin - Slack, lifeMax + Slack);
            Assert.InRange(Controller.spawnTimer + GameHarness.Frame, gapMin - Slack, gapMax + Slack);
            Assert.True(area.Contains(target.Transform.WorldCenter), $"target at {target.Transform.WorldCenter} outside the spawn area");
            practice.Press(QuickShootScene.TargetName);
        }

        // Each target was hit before its time ran out, so no life may be gone after 40 rounds.
        Assert.Equal(5, Controller.livesLeft);
    }

    [Fact]
    public void The_extreme_draws_meet_the_bounds_exactly()
    {
        // The lowest draw gives the longest gap and the highest draw the shortest, so the expected
        // values look swapped against the max flag.
        Assert.Equal(0.5f, QuickShootGameController.NextSpawnGap(100, new Extreme(max: false)), 5);
        Assert.Equal(0.3f, QuickShootGameController.NextSpawnGap(100, new Extreme(max: true)), 5);
        Assert.Equal(1.0f, QuickShootGameController.TargetDuration(30, new Extreme(max: false)), 5);
        Assert.Equal(0.6f, QuickShootGameController.TargetDuration(30, new Extreme(max: true)), 5);
    }

    [Fact]
    public void The_first_target_comes_two_seconds_after_the_start_and_five_run_outs_end_the_game_at_once()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        Assert.True(practice.Has("HelpText"));
        // 1.9 and then 0.2 seconds bracket the two-second mark from both sides.
        game.Seconds(1.9f);
        Assert.False(practice.Has(QuickShootScene.TargetName));
        game.Seconds(0.2f);
        Assert.True(practice.Has(QuickShootScene.TargetName));

        // Clicks on the empty field cost nothing; only targets running out do.
        game.ClickAt(new System.Numerics.Vector2(60, 1700));
        Assert.Equal("LIVES LEFT: 5", practice.Text("LivesText"));
        game.Seconds(1f);
        Assert.False(practice.Has("HelpText"));

        // At score 0 the gap is 0.9 and the lifetime 1.5, so targets come at about 2.0, 2.9, 3.8,
        // 4.7 and 5.6 seconds and the fifth runs out near 7.1. No step follows before the popup is
        // checked, so it must open on that same frame.
        practice.StepUntil(() => Controller.livesLeft == 0);
        Assert.True(practice.Has(MiniGameEndPopupLayout.Name));
        Assert.Equal("LIVES LEFT: 0", practice.Text("LivesText"));
        Assert.Equal(1, practice.Bridge.playedGamesCount);
        Assert.Equal(0, practice.Bridge.earnedSp);
        // The fallback of -1 tells a stored best score of 0 from a key that was never written.
        Assert.Equal(0, game.Engine.Prefs.GetInt(QuickShootGameController.HighScoreKeyName, -1));

        // Targets left on the field run out without effect.
        game.Seconds(3f);
        Assert.Equal(1, practice.Bridge.playedGamesCount);
        Assert.Equal("0", practice.Text("FinalScoreText"));
        Assert.Equal("0", practice.Text("BestScoreText"));
    }

    [Fact]
    public void Twenty_hits_pay_61_thirds_with_a_factor_of_1()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        for (var i = 0; i < 20; i++)
        {
            NextTarget();
            practice.Press(QuickShootScene.TargetName);
        }

        Assert.Equal("SCORE: 20", practice.Text("ScoreText"));
        // With no more presses, the following targets run out and use up the five lives.
        practice.StepUntil(() => Controller.gameOver, 30f);
        Assert.Equal(61.0 / 3, practice.Bridge.earnedSp, 9);
        Assert.Equal(20, game.Engine.Prefs.GetInt(QuickShootGameController.HighScoreKeyName, -1));
    }

    [Fact]
    public void A_game_left_by_escape_adds_nothing_and_the_next_one_counts_hits_once()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        NextTarget();
        practice.Press(QuickShootScene.TargetName);
        practice.EscapeToMain();
        Assert.Equal(0, practice.Bridge.playedGamesCount);
        Assert.False(practice.Has(Scenes.Main.PracticeLayout.BonusName));

        practice.OpenFromMenu(GameScenes.QuickShooter);
        practice.Press(MiniGameFrame.StartButtonName);
        NextTarget();
        practice.Press(QuickShootScene.TargetName);
        // A click handler left over from the first visit would show here as a score other than 1.
        Assert.Equal(1, Controller.score);
        Assert.Equal("SCORE: 1", practice.Text("ScoreText"));
    }

    /// <summary>Always the lowest or the highest value of a range.</summary>
    private sealed class Extreme(bool max) : IRandom
    {
        public float Value() => max ? 1 : 0;

        public float Range(float min, float maxValue) => max ? maxValue : min;

        /// <summary>
        /// The upper end of a whole-number range is exclusive, so the highest draw from 0 to 5 is
        /// 4.
        /// </summary>
        public int Range(int min, int maxValue) => max ? maxValue - 1 : min;
    }
}
