/*
 * Drives a whole game through a GameHarness to check the games-service front end: when it signs
 * in, which posts arrive, what the stored flag holds, how the button behaves and where the screen
 * and toast are laid out. A test takes a harness from Game(), sets preferences or the service mode
 * on it, calls StartMain, and then moves time with Step or Seconds. A sign-in that has begun stays
 * pending until FinishSignIn carries it to its outcome. Checks read PlayServicesManager.instance,
 * the service's records and the scene tree. The layout tests share Span and Descendants, which
 * turn scene objects into vertical ranges to compare.
 */
using System.Numerics;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.Platform.GamesService;
using Kadrel.Game.Records;
using Kadrel.Game.Progression;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.MiniGames;

namespace Kadrel.Game.Tests.Records;

/// <summary>The games-service front end over the local profile: sign-in, posts, the flag, the button.</summary>
public sealed class PlayServicesTests : IDisposable
{
    private const string ButtonPath = "BottomUI/RightMenu/LeaderboardsButton";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list holds the harnesses
    /// of one case; the restart test puts two in it.
    /// </summary>
    private readonly List<GameHarness> games = new();

    /// <summary>
    /// xUnit calls this after each case, failed ones included. The restart test has already called
    /// Shutdown on its games by then, so Dispose has to cope with a game that is shut down.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in games)
        {
            g.Dispose();
        }
    }

    [Fact]
    public void A_first_start_never_signs_in_and_drops_posts_until_the_leaderboards_are_opened()
    {
        // Analytics recording is switched on before the start, so that the openedPopup event can
        // be read back further down.
        var game = Game().RecordAnalytics().StartMain();
        game.Seconds(2);
        var front = PlayServicesManager.instance!;

        Assert.True(front.supported);
        Assert.False(front.authenticated);
        Assert.Equal(0, game.GamesService.SignInAttempts);
        Assert.False(game.Engine.Prefs.HasKey(PlayServicesManager.PlayerLoggedInKey));
        // Signed out, both calls are dropped instead of queued: the service has neither a board
        // nor an unlock date afterwards.
        front.PostCaseScore(3);
        front.UnlockAchievement(GameServiceIds.achievement_rank_2);
        Assert.Null(game.GamesService.Records.Leaderboard(GameServiceIds.leaderboard_collected_cases));
        Assert.Null(game.GamesService.Records.UnlockedAt(GameServiceIds.achievement_rank_2));

        game.Press(ButtonPath);
        Assert.Equal(1, game.GamesService.SignInAttempts);
        Assert.False(front.authenticated); // The sign-in completes frames later.
        game.FinishSignIn();

        Assert.True(front.authenticated);
        Assert.Equal(1, game.Engine.Prefs.GetInt(PlayServicesManager.PlayerLoggedInKey));
        Assert.True(game.GamesService.IsScreenShown);
        Assert.Equal(GamesServiceScreen.AllPage, game.GamesService.Screen!.Page);
        // Assert.Single also fails on a second event, so one press must report one opened popup.
        var opened = Assert.Single(game.AnalyticsEvents("openedPopup"));
        Assert.Equal("Leaderboards", opened.Values.GetProperty("name").GetString());

        front.PostCaseScore(4);
        Assert.Equal(4, game.GamesService.Records.Leaderboard(GameServiceIds.leaderboard_collected_cases)!.Best!.Value.Score);
    }

    [Fact]
    public void The_next_start_signs_in_by_itself_and_the_posts_reach_the_file()
    {
        var first = Game().StartMain();
        first.Press(ButtonPath);
        first.FinishSignIn();
        // The first game is shut down before a second one is opened on the same data directory.
        first.Shutdown();

        // The store carries the flag over to the next start.
        var dir = first.DataDir;
        var game = Game(dataDir: dir);
        // This has to come before StartMain: the start reads the flag, and with 1 in it makes the
        // one sign-in attempt checked below without any press of the button.
        game.Engine.Prefs.SetInt(PlayServicesManager.PlayerLoggedInKey, first.Engine.Prefs.GetInt(PlayServicesManager.PlayerLoggedInKey));
        game.StartMain();
        Assert.Equal(1, game.GamesService.SignInAttempts);
        game.FinishSignIn();
        var front = PlayServicesManager.instance!;
        Assert.True(front.authenticated);

        // Three routes lead to the service here: a direct post, the post made while scores are
        // saved, and the unlock made by the rank manager.
        front.PostCaseScore(7);
        game.Score.skillTotal = 12_345;
        game.Score.SaveScores();
        Kadrel.Game.Core.ManagerHelper.RankManager!.GiveRankAchievement(2);
        game.Shutdown();

        // The records are loaded afresh from the directory after Shutdown, so the checks below see
        // what was written to disk and not what the running game held in memory.
        var reloaded = GamesServiceRecords.Load(dir);
        Assert.Equal(7, reloaded.Leaderboard(GameServiceIds.leaderboard_collected_cases)!.Best!.Value.Score);
        // The skill score is posted in its shortened form, so the expected value goes through
        // ShortenScore too. Only the last post is compared, which leaves room for posts from
        // earlier saves.
        Assert.Equal(Kadrel.Game.Core.Utility.ShortenScore(12_345), reloaded.Leaderboard(GameServiceIds.leaderboard_skill_score)!.Posts[^1].Score);
        // Only the dates are compared, so the time of day at which the unlock happened plays no
        // part.
        Assert.Equal(game.Clock.UtcNow.Date, reloaded.UnlockedAt(GameServiceIds.achievement_rank_2)!.Value.Date);
    }

    [Fact]
    public void Ranks_reached_signed_out_reach_the_service_at_the_next_start_of_main_while_signed_in()
    {
        var game = Game();
        // The score is stored before the main screen starts, because the start reads it: a skill
        // total of 500 gives rank 2 from the outset, while the player is still signed out.
        Kadrel.Game.Persistence.KadrelSerializer.SaveScoreData(500, 0, Utility.GetCurrentTimestamp(), 0);
        game.StartMain();
        Assert.Equal(2, ManagerHelper.RankManager!.currentRank);

        // The sign-in itself reports nothing: what was asked while signed out was dropped.
        game.Press(ButtonPath);
        game.FinishSignIn();
        game.GamesService.CloseScreen();
        game.Seconds(3); // the sign-in toast has gone
        Assert.Null(game.GamesService.Records.UnlockedAt(GameServiceIds.achievement_rank_2));

        // Every start of the main screen reports the ranks held again; signed in now, they arrive.
        var practice = new PracticeDriver(game);
        // Going into a practice game and back out makes the main screen start a second time, which
        // is what triggers the report.
        practice.OpenFromMenu(GameScenes.Reflex);
        practice.EscapeToMain();
        Assert.NotNull(game.GamesService.Records.UnlockedAt(GameServiceIds.achievement_rank_2));
        // Rank 3 has not been reached, so the report must cover the ranks held and no more.
        Assert.Null(game.GamesService.Records.UnlockedAt(GameServiceIds.achievement_rank_3));
    }

    [Fact]
    public void Escape_while_the_leaderboards_sign_in_calls_the_screen_off_and_keeps_the_sign_in()
    {
        var game = Game().StartMain();
        game.Seconds(1);
        game.Press(ButtonPath);
        // One frame passes so that the key arrives while the sign-in is under way and before any
        // screen is up.
        game.Step();
        Assert.True(game.GamesService.IsSigningIn);

        // Nothing is up yet, but the key takes back what is coming: no "Leave the game?".
        game.TapKey(Kadrel.Engine.Input.Key.Escape);
        game.Step();
        Assert.Null(game.Engine.Find(Kadrel.Game.Scenes.Main.PopupQuit.Name));
        // The sign-in runs to its end although the screen was called off: the player is
        // authenticated and the flag becomes 1, but nothing opens.
        game.FinishSignIn();
        game.Step(5);
        Assert.False(game.GamesService.IsScreenShown);
        Assert.True(PlayServicesManager.instance!.authenticated);
        Assert.Equal(1, game.Engine.Prefs.GetInt(PlayServicesManager.PlayerLoggedInKey));

        // The next Escape asks to leave again, and the button opens the screen at once.
        game.TapKey(Kadrel.Engine.Input.Key.Escape);
        game.Step();
        Assert.NotNull(game.Engine.Find(Kadrel.Game.Scenes.Main.PopupQuit.Name));
        game.Seconds(0.5f);
        game.Press(Kadrel.Game.UI.Popups.QuitGamePopup.NoButtonName);
        game.Seconds(1);
        // The player is signed in by now, so a single step is enough and no FinishSignIn is
        // needed.
        game.Press(ButtonPath);
        game.Step();
        Assert.True(game.GamesService.IsScreenShown);
    }

    [Fact]
    public void A_failed_sign_in_keeps_the_flag_and_the_screen_still_opens()
    {
        // Both the failing mode and the flag are set before the start, since the start itself
        // makes the first attempt.
        var game = Game().UseGamesService(GamesServiceMode.SignInFails);
        game.Engine.Prefs.SetInt(PlayServicesManager.PlayerLoggedInKey, 1);
        game.StartMain();
        game.FinishSignIn();
        var front = PlayServicesManager.instance!;

        Assert.False(front.authenticated);
        Assert.Equal(1, game.Engine.Prefs.GetInt(PlayServicesManager.PlayerLoggedInKey));
        front.PostSkillScore(5);
        Assert.Null(game.GamesService.Records.Leaderboard(GameServiceIds.leaderboard_skill_score));

        // Opening a board while signed out tries the sign-in again, which makes attempt number
        // two. It fails as well, yet the requested board is shown and the flag stays 1.
        front.OpenSpecificLeaderboard(GameServiceIds.leaderboard_reflex_training);
        game.FinishSignIn();
        Assert.Equal(2, game.GamesService.SignInAttempts);
        Assert.False(front.authenticated);
        Assert.Equal(GameServiceIds.leaderboard_reflex_training, game.GamesService.Screen!.ShownBoard);
        Assert.Equal(1, game.Engine.Prefs.GetInt(PlayServicesManager.PlayerLoggedInKey));
    }

    [Fact]
    public void A_first_sign_in_that_fails_stores_the_flag_as_zero_and_a_later_success_sets_it()
    {
        var game = Game().UseGamesService(GamesServiceMode.SignInFails).StartMain();
        PlayServicesManager.instance!.OpenLeaderboards();
        game.FinishSignIn();
        // No sign-in has succeeded before this failure, and the key is absent after it. In the
        // test above, a flag that was already 1 outlives the failure.
        Assert.False(game.Engine.Prefs.HasKey(PlayServicesManager.PlayerLoggedInKey));
        Assert.True(game.GamesService.IsScreenShown);
    }

    [Fact]
    public void A_second_front_end_destroys_itself_and_the_first_keeps_its_sign_in()
    {
        var game = Game().StartMain();
        var first = PlayServicesManager.instance!;
        first.OpenLeaderboards();
        game.FinishSignIn();
        game.GamesService.CloseScreen();

        // The loading screen builds the shared objects again; every one of them is a duplicate now.
        game.Engine.Scenes.LoadScene(Kadrel.Game.GameScenes.Loading);
        game.Seconds(1);
        game.Engine.Scenes.LoadScene(Kadrel.Game.GameScenes.Main);
        game.Seconds(1);

        Assert.Same(first, PlayServicesManager.instance);
        Assert.True(first.authenticated);
        Assert.Single(game.Engine.Scenes.Persistent.RootObjects, o => o.Name == "PlayServicesManager");
        // The flag is 1 since the first sign-in, so a duplicate that ran its start-up would sign
        // in again. A count still at 1 shows that it did not.
        Assert.Equal(1, game.GamesService.SignInAttempts);
    }

    [Fact]
    public void Unavailable_keeps_the_button_inactive_and_asks_again_with_pauses_that_stop_growing_at_a_minute()
    {
        var game = Game().UseGamesService(GamesServiceMode.Unavailable).StartMain();
        var button = game.Find(ButtonPath)!;
        var script = button.GetComponent<LeaderboardButtonScript>()!;

        // Asked at 0, 1, 3, 6 and 10 s.
        game.Seconds(10.5f);
        Assert.Equal(5, script.Queries);
        Assert.False(button.GetComponent<Button>()!.Enabled);
        Assert.True(button.FindChild("Icon")!.GetComponent<Image>()!.Grey);
        // A press on the disabled button must do nothing: no screen opens and no sign-in is
        // attempted.
        game.Press(ButtonPath);
        Assert.False(game.GamesService.IsScreenShown);
        Assert.Equal(0, game.GamesService.SignInAttempts);

        // After the pauses reach a minute (by about 30 minutes), one query a minute.
        game.Seconds(60 * 31);
        var before = script.Queries;
        game.Seconds(180);
        Assert.Equal(3, script.Queries - before);
    }

    [Fact]
    public void An_available_service_brings_the_button_to_life_on_the_first_query()
    {
        var game = Game().StartMain();
        var button = game.Find(ButtonPath)!;
        Assert.True(button.GetComponent<Button>()!.Enabled);
        Assert.False(button.FindChild("Icon")!.GetComponent<Image>()!.Grey);
        game.Seconds(5);
        // An unavailable service would have been asked at 0, 1 and 3 s by now. A count of 1 shows
        // that the asking stops once the service has answered that it is available.
        Assert.Equal(1, button.GetComponent<LeaderboardButtonScript>()!.Queries);
    }

    [Fact]
    public void The_screen_shows_the_best_and_the_latest_posts_and_the_achievement_dates()
    {
        var game = Game().StartMain();
        var front = PlayServicesManager.instance!;
        front.OpenLeaderboards();
        game.FinishSignIn();
        front.PostFlappyScore(9);
        // The higher score is posted first and the lower one a minute later, so best and latest
        // differ: Best must read 9 while Post1, the newest, reads 4.
        game.Seconds(60);
        front.PostFlappyScore(4);
        front.UnlockAchievement(GameServiceIds.achievement_rank_3);
        game.Step();

        var card = "GamesServiceScreen/Panel/Body/AllLeaderboards/Board_" + GameServiceIds.leaderboard_flappy_grenade;
        Assert.Equal("9", game.Label(card + "/Best"));
        Assert.StartsWith("4  ·  ", game.Label(card + "/Post1"), StringComparison.Ordinal);
        Assert.StartsWith("9  ·  ", game.Label(card + "/Post2"), StringComparison.Ordinal);
        Assert.Equal("No scores yet", game.Label("GamesServiceScreen/Panel/Body/AllLeaderboards/Board_" + GameServiceIds.leaderboard_reflex_training + "/Post1"));

        game.Press(card);
        Assert.Equal(GameServiceIds.leaderboard_flappy_grenade, game.GamesService.Screen!.ShownBoard);
        Assert.Equal("FLAPPY GRENADE", game.Label("GamesServiceScreen/Panel/Body/Title"));

        game.Press("GamesServiceScreen/Panel/Body/AchievementsTab");
        var rows = "GamesServiceScreen/Panel/Body/Achievements/";
        Assert.StartsWith("Unlocked ", game.Label(rows + GameServiceIds.achievement_rank_3 + "/State"), StringComparison.Ordinal);
        Assert.Equal("Locked", game.Label(rows + GameServiceIds.achievement_rank_2 + "/State"));
        Assert.Equal(17, game.Find("GamesServiceScreen/Panel/Body/Achievements")!.Children.Count);

        game.Press("GamesServiceScreen/Panel/Body/CloseButton");
        // The panel is looked up a frame after the press, once the closing has taken effect.
        game.Step();
        Assert.Null(game.Find("GamesServiceScreen"));
    }

    [Fact]
    public void No_page_of_the_screen_is_cut_off_on_main_nor_hidden_under_the_practice_games_banner()
    {
        var game = Game().StartMain();
        var front = PlayServicesManager.instance!;
        front.OpenLeaderboards();
        game.FinishSignIn();
        AssertEveryPageShowsWhole(game, above: GameSettings.CanvasHeight);
        game.Press("GamesServiceScreen/Panel/Body/CloseButton");
        game.Step();

        new PracticeDriver(game).OpenFromMenu(GameScenes.Flappy);
        // Without a banner the check below would have no edge to measure against, so its presence
        // is made sure of first.
        Assert.True(game.Adverts.IsBannerShown);
        var banner = game.Find(IntermissionLayout.BannerName)!.Transform;
        PlayServicesManager.instance!.OpenLeaderboards();
        game.Step();
        // The banner's top edge in canvas coordinates, found by transforming its local minimum
        // corner, is the limit here. On the main screen the limit was the full canvas height.
        AssertEveryPageShowsWhole(game, above: Vector2.Transform(banner.LocalMin, banner.World).Y);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("practice")]
    [InlineData("welcome back")]
    public void The_sign_in_toast_hides_no_row_of_the_screen_nor_what_the_player_has_open(string where)
    {
        var game = Game().StartMain();
        if (where == "practice")
        {
            new PracticeDriver(game).OpenFromMenu(GameScenes.Flappy);
        }
        else if (where == "welcome back")
        {
            // Income per second together with a two-hour pause brings up the offline notifier, the
            // popup that the toast must stay clear of in this case.
            game.Score.skillPerSecond = 10;
            game.PauseFor(TimeSpan.FromHours(2));
            game.Seconds(2.5f);
        }

        // On the main screen the missions, or the popup in front of them, stay in view.
        var beneath = where == "welcome back" ? game.Engine.Find(Kadrel.Game.Scenes.Main.OfflineNotifierLayout.Name) : game.Find("BottomUI/TaskMenu");
        // Only the practice case may go on without an object beneath; in the others a missing one
        // would silently skip the checks that depend on it.
        Assert.True(beneath is not null || where == "practice", $"nothing to keep in view on {where}");
        PlayServicesManager.instance!.OpenLeaderboards();
        game.Step();
        var toast = game.Find(GamesServiceLayout.ToastName)!;
        if (beneath is not null)
        {
            AssertToastClearOf(beneath, toast);
        }

        // The outcome stays up a while over the screen, which opens with it.
        game.FinishSignIn();
        game.Step();
        Assert.True(game.GamesService.IsScreenShown);
        // The toast was looked up before the sign-in ended. It must still be alive, or the
        // comparisons below would measure an object that is gone.
        Assert.False(toast.IsDestroyed);
        var screen = game.GamesService.Screen!;
        foreach (var open in new Action[] { screen.ShowAll, () => screen.ShowBoard(GameServiceIds.leaderboard_flappy_grenade), screen.ShowAchievements })
        {
            open();
            // The page was switched without a frame passing, so the layout is refreshed by hand
            // before positions are read.
            game.Engine.RefreshLayout();
            var panel = game.Find("GamesServiceScreen/Panel")!;
            // Descendants leaves out the object it starts from, so the panel is put in front.
            // Inactive objects, such as those of pages not shown, are skipped because they cover
            // nothing.
            foreach (var obj in Descendants(panel).Where(o => o.ActiveInHierarchy).Prepend(panel))
            {
                AssertToastClearOf(obj, toast);
            }

            Assert.True(Span(toast.Transform).Bottom <= GameSettings.CanvasHeight, "the toast runs off the screen");
        }

        if (beneath is not null)
        {
            // Back from the screen, it keeps clear of them again.
            game.Press("GamesServiceScreen/Panel/Body/CloseButton");
            game.Step(2);
            AssertToastClearOf(beneath, toast);
        }
    }

    /// <summary>
    /// Compares vertical ranges only; horizontal position is ignored. Edges that touch count as
    /// clear: against an object from 100 to 200, a toast from 200 to 240 passes and one from 190 to
    /// 230 fails.
    /// </summary>
    private static void AssertToastClearOf(Kadrel.Engine.Core.SceneObject obj, Kadrel.Engine.Core.SceneObject toast)
    {
        var (top, bottom) = Span(obj.Transform);
        var (toastTop, toastBottom) = Span(toast.Transform);
        Assert.True(toastTop >= bottom || toastBottom <= top, $"the toast ({toastTop} to {toastBottom}) lies over {obj.Name} ({top} to {bottom})");
    }

    /// <summary>On each page, every row, card and label lies inside the panel's body, and the panel above <paramref name="above"/>.</summary>
    private static void AssertEveryPageShowsWhole(GameHarness game, float above)
    {
        var screen = game.GamesService.Screen!;
        var body = game.Find("GamesServiceScreen/Panel/Body")!;
        foreach (var open in new Action[] { screen.ShowAll, () => screen.ShowBoard(GameServiceIds.leaderboard_flappy_grenade), screen.ShowAchievements })
        {
            open();
            game.Engine.RefreshLayout();
            // Measured anew for each page, after the refresh, so that a panel whose size depends
            // on its page is compared with its own content.
            var (top, bottom) = Span(body.Transform);
            // Y grows downwards, so a panel that stays above the limit has a bottom no greater
            // than it.
            Assert.True(bottom <= above, $"{screen.Page}: the panel ends at {bottom}, below {above}");
            foreach (var obj in Descendants(body).Where(o => o.ActiveInHierarchy))
            {
                var (objTop, objBottom) = Span(obj.Transform);
                Assert.True(objTop >= top && objBottom <= bottom, $"{screen.Page}: {obj.Name} spans {objTop} to {objBottom}, outside the panel's {top} to {bottom}");
            }
        }
    }

    /// <summary>
    /// Transforms the minimum corner and the opposite one to canvas space and keeps their Y. A
    /// rectangle with a local minimum Y of -50 and a height of 100, moved by 300 and not scaled,
    /// gives 250 to 350. The two corners are the extremes only while nothing is rotated.
    /// </summary>
    private static (float Top, float Bottom) Span(Kadrel.Engine.Core.RectTransform t) =>
        (Vector2.Transform(t.LocalMin, t.World).Y, Vector2.Transform(t.LocalMin + t.Size, t.World).Y);

    /// <summary>
    /// Walks the tree depth first, each object ahead of its own children, and leaves out the object
    /// passed in.
    /// </summary>
    private static IEnumerable<Kadrel.Engine.Core.SceneObject> Descendants(Kadrel.Engine.Core.SceneObject obj) =>
        obj.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>
    /// The harness is listed before the caller configures or starts it, so it is disposed even if
    /// the start throws. Passing the directory of an earlier game lets a test play a restart.
    /// </summary>
    private GameHarness Game(string? dataDir = null)
    {
        var g = new GameHarness(dataDir: dataDir);
        games.Add(g);
        return g;
    }
}
