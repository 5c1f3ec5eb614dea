/*
 * Plays reflex training in its real scene and checks when a tap counts, how long the target stays
 * blue and what a finished game pays. The constructor opens the scene in a fresh game for each
 * test, and Dispose ends it. The tests step the game until the controller's targetActive flips,
 * then either tap or let the window run out. Messages and lives are read from the scene's texts,
 * while the timers and the score come straight from the live controller.
 */
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames;
using Kadrel.Game.MiniGames.Reflex;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.MiniGames;

/// <summary>Reflex training through its real scene: the pause, the too-early delay, the shrinking window, five mistakes.</summary>
public sealed class ReflexTests : IDisposable
{
    private readonly GameHarness game = new GameHarness().UseAdverts(false).StartMain();
    private readonly PracticeDriver practice;

    public ReflexTests()
    {
        practice = new PracticeDriver(game);
        practice.OpenFromMenu(GameScenes.Reflex);
    }

    /// <summary>
    /// Looked up anew on each use, so it follows the static instance instead of holding one
    /// controller.
    /// </summary>
    private static ReflexGameController Controller => ReflexGameController.instance!;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_first_second_counts_as_too_early_and_a_tap_in_the_pause_after_a_result_changes_nothing()
    {
        practice.Press(MiniGameFrame.StartButtonName);
        Assert.Equal(ReflexGameController.Instruction, practice.Text("MessageText"));
        game.Seconds(0.5f);

        practice.Press(ReflexScene.TargetName);
        Assert.Equal(ReflexGameController.TooEarly, practice.Text("MessageText"));
        Assert.Equal("LIVES LEFT: 4", practice.Text("LivesText"));

        // Within the second after a result: not even the message or the next delay changes.
        game.Seconds(0.5f);
        // The text already says too early, so a second such result could not be seen; the marker
        // would be overwritten by it.
        Controller.messageText!.Text = "marker";
        // Compared for exact equality below, so a tap that drew a new delay would be noticed.
        var delay = Controller.targetGenerateTimer;
        practice.Press(ReflexScene.TargetName);
        Assert.Equal("marker", practice.Text("MessageText"));
        Assert.Equal("LIVES LEFT: 4", practice.Text("LivesText"));
        Assert.Equal(delay, Controller.targetGenerateTimer);

        // After the pause, before the blue: too early again.
        game.Seconds(0.6f);
        Assert.False(Controller.targetActive);
        practice.Press(ReflexScene.TargetName);
        Assert.Equal(ReflexGameController.TooEarly, practice.Text("MessageText"));
        Assert.Equal("LIVES LEFT: 3", practice.Text("LivesText"));
    }

    /// <summary>
    /// The rows fit a shortest window of 0.5 less 0.008 a point, never under 0.3, and a longest one
    /// 0.15 above it. At 10 points that is 0.42 to 0.57, and from 25 points on it stays at 0.3 to
    /// 0.45.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0.65f)]
    [InlineData(10, 0.42f, 0.57f)]
    [InlineData(25, 0.3f, 0.45f)]
    [InlineData(60, 0.3f, 0.45f)]
    public void The_blue_window_shrinks_with_the_score_and_running_out_is_too_late(int score, float shortest, float longest)
    {
        practice.Press(MiniGameFrame.StartButtonName);

        // The first blue comes after the first second and a first delay of exactly one second.
        game.Seconds(1.9f);
        Assert.False(Controller.targetActive);
        // Four rounds leave one life; a fifth miss would end the game and clear the message that
        // is checked here.
        for (var round = 0; round < 4; round++)
        {
            Controller.score = score;
            practice.StepUntil(() => Controller.targetActive, 3f);
            Assert.Equal(ReflexScene.ActiveColor, Controller.targetImage!.Color);
            // Read on the frame the target turns blue, before another step, so it is the full
            // window as drawn.
            var window = Controller.targetTapTimer;
            Assert.InRange(window, shortest - 1e-4f, longest + 1e-4f);

            var frames = 0;
            // The cap of 60 frames stops the loop if the target never goes passive; the range
            // check below then fails.
            while (Controller.targetActive && frames < 60)
            {
                game.Step();
                frames++;
            }

            // The window ends on a whole frame, so it may last up to one frame longer than drawn
            // but never shorter.
            Assert.InRange(frames * GameHarness.Frame, window, window + GameHarness.Frame + 1e-4f);
            Assert.Equal(ReflexGameController.TooLate, practice.Text("MessageText"));
            Assert.Equal(ReflexScene.PassiveColor, Controller.targetImage.Color);
            Assert.Equal("LIVES LEFT: " + (4 - round), practice.Text("LivesText"));
        }
    }

    [Fact]
    public void Twelve_points_and_five_misses_end_the_game_at_once_paying_15_25_with_a_factor_of_1()
    {
        var ends = 0;
        void OnEnd() => ends++;
        // The event is static and outlives this game, so the handler is taken off in the finally
        // block even when an assertion fails.
        ReflexGameController.OnEnd += OnEnd;
        try
        {
            Assert.Equal(1, practice.Bridge.spPerSecond);
            practice.Press(MiniGameFrame.StartButtonName);
            for (var i = 0; i < 12; i++)
            {
                practice.StepUntil(() => Controller.targetActive);
                practice.Press(ReflexScene.TargetName);
                Assert.Equal(ReflexGameController.Perfect, practice.Text("MessageText"));
            }

            Assert.Equal("SCORE: 12", practice.Text("ScoreText"));
            for (var i = 0; i < 5; i++)
            {
                // Checked before each miss, so the popup may come with the fifth one but not
                // sooner.
                Assert.False(practice.Has(MiniGameEndPopupLayout.Name));
                // Waiting for blue and then for its end without a tap makes exactly one miss.
                practice.StepUntil(() => Controller.targetActive);
                practice.StepUntil(() => !Controller.targetActive);
            }

            // The popup opened on the frame the last life went.
            Assert.True(practice.Has(MiniGameEndPopupLayout.Name));
            Assert.Equal("LIVES LEFT: 0", practice.Text("LivesText"));
            // The end clears the message, so the last miss does not leave the too-late text
            // behind.
            Assert.Equal(string.Empty, practice.Text("MessageText"));
            Assert.Equal(1, ends);
            Assert.Equal(1, practice.Bridge.playedGamesCount);
            Assert.Equal(15.25, practice.Bridge.earnedSp, 9);
            Assert.Equal("12", practice.Text("FinalScoreText"));
            Assert.Equal("12", practice.Text("BestScoreText"));
            // The expected label goes through the game's own formatter, so this checks which
            // amount is shown, not how it is written.
            Assert.Equal(Utility.ShortenNumber(15.25), practice.Text("SPRewardText"));
            Assert.Equal(12, game.Engine.Prefs.GetInt(ReflexGameController.HighScoreKeyName, -1));
        }
        finally
        {
            ReflexGameController.OnEnd -= OnEnd;
        }
    }
}
