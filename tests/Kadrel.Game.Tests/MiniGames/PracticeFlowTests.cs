/*
 * Drives a whole game through its menus, practice scenes and end popups, and checks what comes
 * back to the main screen: the bonus, the analytics, the music and the saved score. Each test
 * builds its own GameHarness, passes it to Start for a PracticeDriver on the main screen, then
 * presses named objects and steps frames until the state it needs is reached. Controllers and
 * managers are reached through static instances that belong to the running game, so they are read
 * again after a scene change. Tests that compare skill totals set the passive rate to zero after
 * each return to main, before they read the total.
 */
using System.Numerics;
using Kadrel.Engine.Input;
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames;
using Kadrel.Game.MiniGames.Reflex;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Scenes.Main;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.MiniGames;

/// <summary>
/// The road from the practice menu through the games and back: the bridge's tallies, the one
/// bonus popup with the sum, paid once whichever way it goes, and Escape leaving once per press.
/// </summary>
public sealed class PracticeFlowTests
{
    /// <summary>Reflex rewards at a factor of 1 for the scores the tests play.</summary>
    private static readonly Dictionary<int, double> Reward = new() { [0] = 0, [1] = ReflexGameController.CalculateReward(1, 1), [2] = ReflexGameController.CalculateReward(2, 1) };

    /// <summary>
    /// Looked up on each use, so after a replay it gives the current scene's controller and not one
    /// kept from the previous game. It may be used only while a reflex scene has set the instance.
    /// </summary>
    private static ReflexGameController Reflex => ReflexGameController.instance!;

    /// <summary>A reflex game of <paramref name="hits"/> points, then five taps too early; ends on the end popup.</summary>
    private static void PlayReflex(PracticeDriver practice, int hits)
    {
        // Needs a reflex scene that shows its start button, and leaves the end popup open, so the
        // caller can go on with PlayAgain or BackToMain.
        practice.Press(MiniGameFrame.StartButtonName);
        // With zero hits this loop is skipped and the game ends on a score of 0, which still
        // counts as a played game.
        for (var i = 0; i < hits; i++)
        {
            // A press before the target is active would count as a tap too early, so the test
            // waits for it. The wait throws after 10 seconds of game time.
            practice.StepUntil(() => Reflex.targetActive);
            practice.Press(ReflexScene.TargetName);
        }

        // Runs until the controller itself reports the end, so the number of misses the game
        // allows is not repeated here.
        while (!Reflex.gameOver)
        {
            // With the target neither waiting nor active, the next press is a miss. Pressing
            // during either state would not be the early tap this loop relies on.
            practice.StepUntil(() => !Reflex.targetWait && !Reflex.targetActive);
            practice.Press(ReflexScene.TargetName);
        }

        // The end popup pops in; it is pressed once it stands still.
        practice.Game.Seconds(0.5f);
    }

    /// <summary>
    /// Brings the harness to the main screen and wraps it in a driver. Harness options such as
    /// adverts and analytics recording are chained before this call, since it starts the game.
    /// </summary>
    private static PracticeDriver Start(GameHarness game)
    {
        game.StartMain();
        // Without passive income, a difference between two readings of the total is the reward
        // alone, however many frames lie between them.
        game.Score.skillPerSecond = 0;
        return new PracticeDriver(game);
    }

    /// <summary>
    /// Plays games of 2, 0 and 1 points, so the expected sum is Reward[2] + 0 + Reward[1] while the
    /// count is 3: a game that earns nothing must still be counted. The two cases differ in how the
    /// popup is answered, with the advert for twice the sum or without it for the sum once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Three_games_then_back_give_one_popup_with_the_sum_and_one_completion_of_three(bool watchAdvert)
    {
        using var game = new GameHarness().UseAdverts(true, 1f).RecordAnalytics();
        var practice = Start(game);
        var completions = new List<int>();
        void OnComplete(int count) => completions.Add(count);
        // The event is static and outlives this test's game, so the finally block must take the
        // handler off again even when an assertion fails.
        PracticeManager.OnPracticeComplete += OnComplete;
        try
        {
            practice.OpenFromMenu(GameScenes.Reflex);
            // The last game of 1 point is played outside the loop because it leaves through Back,
            // where these two go on with Play again.
            foreach (var hits in new[] { 2, 0 })
            {
                PlayReflex(practice, hits);
                game.FinishAdvert();
                practice.PlayAgain();
            }

            PlayReflex(practice, 1);

            // The third game over brings the interstitial; the first two do not.
            Assert.Equal(1, game.Adverts.ShowCount);
            game.FinishAdvert();
            Assert.Equal(3, practice.Bridge.playedGamesCount);
            practice.BackToMain();
            // Main has been built anew, so the rate is zeroed again before the total is read
            // below.
            game.Score.skillPerSecond = 0;

            var sum = Reward[2] + Reward[0] + Reward[1];
            Assert.Equal(PracticeBonusPopup.Description(3), practice.Text("Desc"));
            Assert.Equal("You played 3 practice games and earned:", practice.Text("Desc"));
            Assert.Equal(Utility.ShortenNumber(sum), practice.Text("Reward"));
            // By the time the popup shows, the bridge's tallies are already back to zero, so the
            // popup itself carries the sum. The completion event has not been raised yet: it waits
            // for the answer.
            Assert.Equal(0, practice.Bridge.playedGamesCount);
            Assert.Equal(0, practice.Bridge.earnedSp);
            Assert.Empty(completions);

            game.Seconds(0.5f); // the popup pops in
            var before = game.Score.skillTotal;
            Assert.Equal(PracticeBonusPopup.AdvertHint, practice.Text("Hint"));
            if (watchAdvert)
            {
                practice.Press("YesButton");
                Assert.True(game.Adverts.IsShowing);
                game.FinishAdvert();
            }
            else
            {
                practice.Press("NoButton");
            }

            game.Step(5);
            Assert.False(practice.Has(PracticeLayout.BonusName));
            // For example, a sum of 10 must add 20 after the advert and 10 without it. The
            // comparison is rounded to nine decimals because the amounts are doubles.
            Assert.Equal(before + ((watchAdvert ? 2 : 1) * sum), game.Score.skillTotal, 9);
            // One entry with the value 3, not three entries of 1: the event is raised once for the
            // whole round of games.
            Assert.Equal([3], completions);
            var paid = Assert.Single(game.AnalyticsEvents(PracticeManager.PlayedEvent));
            Assert.Equal(3, paid.Values.GetProperty(PracticeManager.PlayedCountKey).GetInt32());
            Assert.Equal(watchAdvert ? 1 : 0, game.AnalyticsEvents(PracticeBonusPopup.AdvertEvent).Count);
            // This holds for exactly one opened event: the menu was opened for the first game, and
            // the two replays went past it.
            Assert.Equal(3, game.AnalyticsEvents(PracticeMenu.OpenedEvent).Count + 2);
        }
        finally
        {
            PracticeManager.OnPracticeComplete -= OnComplete;
        }
    }

    /// <summary>
    /// Pressing yes must neither close the popup nor pay, so the later press on no still finds the
    /// reward unpaid.
    /// </summary>
    [Fact]
    public void Without_an_advert_the_yes_button_does_nothing_and_collect_pays_the_single_reward()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        practice.OpenFromMenu(GameScenes.Reflex);
        PlayReflex(practice, 1);
        practice.BackToMain();
        game.Score.skillPerSecond = 0;
        var before = game.Score.skillTotal;

        practice.Press("YesButton");
        game.Step(10);
        Assert.True(practice.Has(PracticeLayout.BonusName));
        Assert.Equal("You played 1 practice game and earned:", practice.Text("Desc"));
        Assert.Equal(PracticeBonusPopup.NoAdvertHint, practice.Text("Hint"));
        Assert.Equal(before, game.Score.skillTotal);

        practice.Press("NoButton");
        // Read straight after the press, with no further steps: the payment does not wait for the
        // popup to close.
        Assert.Equal(before + Reward[1], game.Score.skillTotal, 9);
    }

    /// <summary>
    /// The second game is left after a scored point, so it has something that would show up if it
    /// were booked. The popup must still speak of 1 game and the reward of the first.
    /// </summary>
    [Fact]
    public void A_finished_game_survives_a_next_game_left_by_escape_which_adds_nothing()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        practice.OpenFromMenu(GameScenes.Reflex);
        PlayReflex(practice, 1);
        practice.PlayAgain();

        practice.Press(MiniGameFrame.StartButtonName);
        practice.StepUntil(() => Reflex.targetActive);
        practice.Press(ReflexScene.TargetName);
        practice.EscapeToMain();

        Assert.Equal("You played 1 practice game and earned:", practice.Text("Desc"));
        Assert.Equal(Utility.ShortenNumber(Reward[1]), practice.Text("Reward"));
    }

    /// <summary>
    /// Runs the same steps for both games, each with its own board, so a score or a button wired to
    /// the other game's board fails one of the cases.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Reflex, GameServiceIds.leaderboard_reflex_training)]
    [InlineData(GameScenes.QuickShooter, GameServiceIds.leaderboard_quick_shooting)]
    public void The_leaderboard_button_shows_the_game_s_board_and_the_next_game_s_score_is_posted_there(string sceneName, string board)
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        practice.OpenFromMenu(sceneName);
        practice.Press(MiniGameFrame.StartButtonName);
        // Nobody plays after the start press; the game runs to its end by itself within 30 seconds
        // of game time.
        practice.StepUntil(() => practice.Has(MiniGameEndPopupLayout.Name), 30f);
        game.Seconds(0.5f);

        practice.Press("LeaderboardButton");
        game.FinishSignIn();
        Assert.Equal(board, game.GamesService.Screen!.ShownBoard);

        // The board shows in front of the end popup: a press where "play again" sits lands on the board.
        game.Press("PlayAgainButton");
        game.Step(5);
        Assert.True(game.GamesService.IsScreenShown);
        Assert.True(practice.Has(MiniGameEndPopupLayout.Name));

        // Escape closes the leaderboard first, as on the main screen; the game stays.
        game.Engine.Input.TapKey(Key.Escape);
        game.Step(2);
        Assert.False(game.GamesService.IsScreenShown);
        Assert.Equal(sceneName, practice.Scene);

        practice.PlayAgain();
        Controller(sceneName).score = 7;
        practice.Press(MiniGameFrame.StartButtonName);
        // Set again after the start press, so the game ends on 7 whether or not starting clears
        // the score. No input follows that could add a point.
        Controller(sceneName).score = 7;
        practice.StepUntil(() => practice.Has(MiniGameEndPopupLayout.Name), 30f);
        Assert.Equal(7, game.GamesService.Records.Leaderboard(board)!.Best!.Value.Score);
    }

    /// <summary>
    /// Sign-in is left pending while Escape is pressed, then completed. The late completion must
    /// not open the board, and that first Escape must not leave the game either.
    /// </summary>
    [Fact]
    public void Escape_while_the_end_popup_s_board_signs_in_calls_the_board_off_and_the_next_leaves()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        practice.OpenFromMenu(GameScenes.Reflex);
        practice.Press(MiniGameFrame.StartButtonName);
        practice.StepUntil(() => practice.Has(MiniGameEndPopupLayout.Name), 30f);
        game.Seconds(0.5f);

        practice.Press("LeaderboardButton");
        Assert.True(game.GamesService.IsSigningIn);
        game.TapKey(Key.Escape);
        game.FinishSignIn();
        game.Step(5);
        Assert.False(game.GamesService.IsScreenShown);
        Assert.Equal(GameScenes.Reflex, practice.Scene);
        Assert.True(practice.Has(MiniGameEndPopupLayout.Name));

        // With the sign-in called off, this Escape has nothing left to close and leaves the scene.
        practice.EscapeToMain();
        game.Step(5);
        Assert.False(game.GamesService.IsScreenShown);
    }

    [Fact]
    public void A_double_click_on_quick_shoot_s_play_button_brings_its_start_screen_without_starting_it()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        practice.Press("PracticeButton");
        game.Seconds(0.5f);

        // The card's button reaches down under where the game's start button comes.
        var play = practice.Named("QuickShootButton").Transform;
        // Y grows downwards, so the centre less half the size is the top left corner, and the
        // point lies 20 units inside it. A 300 by 100 button centred on (500, 400) has its corner
        // at (350, 350) and gives (370, 370).
        var at = play.WorldCenter - (play.Size / 2) + new Vector2(20, 20);
        Assert.True(play.Contains(at));
        var old = game.Engine.Scenes.ActiveScene;
        game.ClickAt(at);
        game.Step(3);
        Assert.Equal(GameScenes.QuickShooter, practice.Scene);
        Assert.NotSame(old, game.Engine.Scenes.ActiveScene);
        // The new scene's rectangles must be laid out before Contains can tell whether the old
        // click point falls on the start button.
        game.Engine.RefreshLayout();
        Assert.True(practice.Named(MiniGameFrame.StartButtonName).Transform.Contains(at), "the start button no longer lies under the card's button");

        game.ClickAt(at);
        game.Step();
        // A controller reports gameOver until its game is started, so true here means the second
        // click was swallowed. After the 0.4 seconds below, the same click counts as a new one.
        Assert.True(Controller(GameScenes.QuickShooter).gameOver);
        game.Seconds(0.4f);
        game.ClickAt(at);
        game.Step();
        Assert.False(Controller(GameScenes.QuickShooter).gameOver);
    }

    [Fact]
    public void The_back_arrow_and_a_second_play_button_pressed_while_the_first_loads_each_count_once()
    {
        using var game = new GameHarness().UseAdverts(false).RecordAnalytics();
        var practice = Start(game);
        practice.Press("PracticeButton");
        game.Step(10);
        practice.Press("QuickShootButton");
        practice.Press("ReflexButton");
        // No old scene is passed because two presses have already gone by; the name alone decides.
        // It must be the quick shooter, as the first press wins over the second.
        practice.WaitForScene(GameScenes.QuickShooter, null);
        Assert.Single(game.AnalyticsEvents(PracticeMenu.OpenedEvent));

        practice.PressInto(MiniGameFrame.ExitButtonName, GameScenes.Main);
        Assert.False(practice.Has(PracticeLayout.BonusName));
    }

    /// <summary>
    /// Gives the shared base type, so one test can serve both games. Any name other than Reflex
    /// falls through to the quick shooter, so pass only these two scenes.
    /// </summary>
    private static MiniGameController Controller(string sceneName) =>
        sceneName == GameScenes.Reflex ? ReflexGameController.instance! : Kadrel.Game.MiniGames.QuickShoot.QuickShootGameController.instance!;

    [Fact]
    public void A_practice_game_stops_the_music_and_both_ways_back_start_it_from_the_beginning()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        var music = game.Sound.audioSourceMusic!;
        // Lets the track run well past 0.2 seconds. Music that was merely resumed on return would
        // then stand near 3 seconds and fail the range check, while a restart passes.
        game.Seconds(3f);
        Assert.True(music.IsPlaying);

        practice.OpenFromMenu(GameScenes.Reflex);
        Assert.False(music.IsPlaying);
        practice.EscapeToMain();
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Position, 0f, 0.2f);

        game.Seconds(3f);
        practice.OpenFromMenu(GameScenes.Reflex);
        PlayReflex(practice, 0);
        practice.PlayAgain();
        Assert.False(music.IsPlaying);
        PlayReflex(practice, 0);
        practice.BackToMain();
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Position, 0f, 0.2f);
    }

    /// <summary>
    /// Escape on main would otherwise bring up the quit popup, so the test checks both that the
    /// bonus stays and that no quit popup appears. The menus come back once the bonus is answered.
    /// </summary>
    [Fact]
    public void The_bonus_popup_hides_the_menus_and_escape_leaves_it_open_asking_nothing()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        practice.OpenFromMenu(GameScenes.Reflex);
        PlayReflex(practice, 1);
        practice.BackToMain();
        game.Seconds(0.5f);

        Assert.True(ManagerHelper.UIManager!.menuHidden);

        game.Engine.Input.TapKey(Key.Escape);
        game.Seconds(0.5f);
        Assert.True(practice.Has(PracticeLayout.BonusName));
        Assert.False(practice.Has(Scenes.Main.PopupQuit.Name));

        practice.Press("NoButton");
        game.Seconds(0.5f);
        Assert.False(ManagerHelper.UIManager.menuHidden);
        Assert.Null(ManagerHelper.UIManager.activePopup);
    }

    [Fact]
    public void Returning_without_a_finished_game_shows_no_popup()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        practice.OpenFromMenu(GameScenes.QuickShooter);
        practice.EscapeToMain();
        game.Seconds(1f);
        Assert.False(practice.Has(PracticeLayout.BonusName));
    }

    [Fact]
    public void A_popup_left_unanswered_pays_once_when_main_is_left_and_once_when_the_game_closes()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        practice.OpenFromMenu(GameScenes.Reflex);
        PlayReflex(practice, 2);
        practice.BackToMain();
        game.Score.skillPerSecond = 0;
        var before = game.Score.skillTotal;
        Assert.True(practice.Has(PracticeLayout.BonusName));

        // Main is left with the popup open: its destruction pays, the next visit shows nothing.
        var main = game.Engine.Scenes.ActiveScene;
        // Loads the scene directly, without the menu, so that main goes away while the popup is
        // still unanswered.
        game.Engine.Scenes.LoadScene(GameScenes.Reflex);
        practice.WaitForScene(GameScenes.Reflex, main);
        practice.EscapeToMain();
        game.Score.skillPerSecond = 0;
        Assert.False(practice.Has(PracticeLayout.BonusName));
        Assert.Equal(before + Reward[2], game.Score.skillTotal, 9);

        // Again, and this time the game closes with the popup open: the saved score holds the reward.
        var second = game.Score.skillTotal;
        practice.OpenFromMenu(GameScenes.Reflex);
        PlayReflex(practice, 1);
        practice.BackToMain();
        game.Score.skillPerSecond = 0;
        game.Shutdown();
        // Reads the total back from the saved data, since the game has shut down. It proves that
        // the reward was paid before the score was written.
        Assert.Equal(second + Reward[1], KadrelSerializer.LoadScoreData()!.totalSP, 6);
    }

    [Fact]
    public void Escape_leaves_once_per_press_and_a_key_still_held_from_main_does_not_leave_the_next_game()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        var switches = 0;
        // Subscribed after Start, so the first arrival on main is not counted and the tally begins
        // at zero.
        game.Engine.Scenes.SceneChanged += (_, next) => switches += next.Name == GameScenes.Main ? 1 : 0;
        practice.OpenFromMenu(GameScenes.Reflex);

        // Holds the key down across frames, unlike a tap. Twenty frames of it must give a single
        // switch to main.
        game.Engine.Input.SetKey(Key.Escape, true);
        game.Step(20);
        Assert.Equal(GameScenes.Main, practice.Scene);
        Assert.Equal(1, switches);

        // Still held: the next game is not left until Escape is pressed again.
        practice.OpenFromMenu(GameScenes.Reflex);
        game.Step(30);
        Assert.Equal(GameScenes.Reflex, practice.Scene);
        // One frame with the key up makes the next key-down a fresh press, which is what the game
        // waits for.
        game.Engine.Input.SetKey(Key.Escape, false);
        game.Step();
        game.Engine.Input.SetKey(Key.Escape, true);
        game.Step(3);
        Assert.Equal(GameScenes.Main, practice.Scene);
        Assert.Equal(2, switches);
    }

    [Fact]
    public void The_practice_multiplier_of_upgrades_reaches_the_game_and_a_first_game_of_nothing_stores_a_best_of_0()
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        Assert.Equal(1, ManagerHelper.PracticeManager!.GetReward());
        ManagerHelper.UpgradeManager!.AddUpgradeBonus(new Upgrade { Type = UpgradeEnum.BOTH_PER_TASK_MULTIPLIER, Value = 1.5f });
        // 1.5 has an exact binary form, so the float upgrade value compares equal to the double
        // without a tolerance.
        Assert.Equal(1.5, ManagerHelper.PracticeManager!.GetReward());

        practice.Press("PracticeButton");
        game.Step(10);
        Assert.Equal("Not played yet", practice.Text("BestText"));
        practice.PressInto("ReflexButton", GameScenes.Reflex);
        Assert.Equal(1.5, practice.Bridge.spPerSecond);
        Assert.Equal("No best score yet", practice.Text("BestText"));

        PlayReflex(practice, 0);
        // The default of -1 tells a stored best of 0 from no entry at all, the same difference the
        // labels show as "BEST: 0" and "No best score yet".
        Assert.Equal(0, game.Engine.Prefs.GetInt(ReflexGameController.HighScoreKeyName, -1));
        Assert.Equal(Utility.ShortenNumber(0), practice.Text("SPRewardText"));
        practice.PlayAgain();
        Assert.Equal("BEST: 0", practice.Text("BestText"));
    }

    [Theory]
    [InlineData(true, 0)] // Escape in the frame after the press
    [InlineData(true, 1)] // Escape in the last frame before the game would show
    [InlineData(false, 1)] // the menu's close button
    public void Closing_the_menu_while_a_game_loads_calls_the_game_off_and_a_later_press_still_plays(bool escape, int framesWaited)
    {
        using var game = new GameHarness().UseAdverts(false);
        var practice = Start(game);
        var main = game.Engine.Scenes.ActiveScene;
        game.Step();
        practice.Press("PracticeButton");
        game.Step(10);
        // Taken before the play button is pressed, so the click can follow at once. The search
        // starts from the menu, so it finds the menu's own close button.
        var close = practice.Named(PracticeLayout.MenuName).FindDescendant("CloseButton")!.Transform.WorldCenter;
        practice.Press("FlappyButton");
        game.Step(framesWaited);
        if (escape)
        {
            game.TapKey(Key.Escape);
        }
        else
        {
            game.ClickAt(close);
        }

        game.Seconds(1f);
        // Compares the scene object and not its name, so leaving main and coming back to a rebuilt
        // one would fail as well.
        Assert.Same(main, game.Engine.Scenes.ActiveScene);
        Assert.False(practice.Has(PracticeLayout.MenuName));
        Assert.False(practice.Has(MiniGameFrame.StartButtonName));

        practice.OpenFromMenu(GameScenes.Flappy);
        Assert.True(practice.Has(MiniGameFrame.StartButtonName));
    }
}
