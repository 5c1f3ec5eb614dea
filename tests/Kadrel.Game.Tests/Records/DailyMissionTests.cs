/*
 * Runs DailyMissionManager in a started main scene under a clock the test controls. Most tests
 * write a mission file with WithStored, call StartMain so that the manager either restores it or
 * draws anew, then raise events or move time, and read the result from the manager, the rows and
 * the file. Missions are kept in the order click, case, practice, and the tests rely on it: index
 * 0, 1 and 2 mean the same mission in the manager, in the rows and in the file. The file must be
 * written before StartMain, since it is read during the start.
 */
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames.Reflex;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Scenes.Main;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.MiniGames;
using Kadrel.Game.Tests.Tapping;

namespace Kadrel.Game.Tests.Records;

/// <summary>The day's missions through the real main scene: drawing, the day rule, progress, rewards, the card and the file.</summary>
public sealed class DailyMissionTests
{
    private const string Rows = "BottomUI/TaskMenu/MissionList";
    /// <summary>
    /// A fixed UTC time in the middle of a day, so that a test running for some seconds stays on
    /// the same date unless it sets the clock near midnight.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    private static DailyMissionManager Missions => ManagerHelper.DailyMissionManager!;

    /// <summary>A game whose data folder holds the given missions, written on <paramref name="savedOn"/>.</summary>
    private static GameHarness WithStored(DateTime now, DateTime savedOn, params UserMission[] missions)
    {
        var game = new GameHarness(now);
        // Written after the harness is made, so that it lands in that harness's data folder. The
        // last argument comes back as missionsSeen after loading.
        KadrelSerializer.SaveMissionData(savedOn, [.. missions], true);
        return game;
    }

    /// <summary>
    /// The last number is the reward in seconds of skill income. Progress may be set above the
    /// limit, as the game itself stores it.
    /// </summary>
    private static UserMission Tap(int limit, int progress = 0, bool rewarded = false) =>
        new(DailyMissionManager.TYPE_CLICK, "Light Tapper", "tap", limit, 600) { Progress = progress, IsRewarded = rewarded };

    private static UserMission Case(int progress = 0, bool rewarded = false) =>
        new(DailyMissionManager.TYPE_CASE, "Case Collector", "treasure", 20, 1800) { Progress = progress, IsRewarded = rewarded };

    private static UserMission Practice(int progress = 0) => new(DailyMissionManager.TYPE_PRACTICE, "Newbie Trainer", "gamepad", 5, 600) { Progress = progress };

    /// <summary>
    /// Looks at active children only, and looks them up anew on each call, because the rows are
    /// rebuilt when new missions are drawn.
    /// </summary>
    private static DailyMissionUI Row(GameHarness game, int index) =>
        game.Find(Rows)!.Children.Where(c => c.ActiveSelf).ElementAt(index).GetComponent<DailyMissionUI>()!;

    [Fact]
    public void A_first_start_draws_one_mission_of_each_type_writes_the_file_and_counts_down_to_midnight()
    {
        using var game = new GameHarness(Noon);
        // Without a file the manager has nothing to restore, so the start has to draw.
        Assert.False(File.Exists(Path.Combine(game.DataDir, "dm.vdx")));
        game.StartMain();

        var missions = Missions.GetActiveMissions();
        Assert.Equal([DailyMissionManager.TYPE_CLICK, DailyMissionManager.TYPE_CASE, DailyMissionManager.TYPE_PRACTICE], missions.Select(m => m.Type));
        Assert.All(missions, m => Assert.Equal((0, false), (m.Progress, m.IsRewarded)));
        var stored = KadrelSerializer.LoadMissionData()!;
        // The save time is the bare date, without the hour, which is what the day rule compares.
        Assert.Equal(Noon.Date, stored.saveTime);
        Assert.Equal(missions.Select(m => m.Title), stored.missionData.Select(m => m.Title));

        // Read from the game's clock and not from Noon, because starting the scene has already let
        // some time pass. The cast cuts the fraction of a second, hence 11h 59m and not 12h 00m.
        var left = (int)(Noon.Date.AddDays(1) - game.Clock.UtcNow).TotalSeconds;
        Assert.Equal(DailyMissionManager.HeaderText(left), game.Label("BottomUI/TaskMenu/Title"));
        Assert.StartsWith("DAILY MISSIONS - Resets in 11h 59m", game.Label("BottomUI/TaskMenu/Title"));
        Assert.Equal(["Tap", "Collect", "Finish"], Enumerable.Range(0, 3).Select(i => Row(game, i).title!.Text.Split(' ')[0]));
    }

    [Fact]
    public void Every_pool_mission_comes_up_over_many_draws()
    {
        // Eighteen days: each of the three of a type is drawn at some point, and only those.
        var seen = new HashSet<string>();
        // Fixed seeds make each run draw the same missions, so the test cannot fail by chance. A
        // change in how random numbers are used may need more seeds.
        for (ulong seed = 1; seed <= 18; seed++)
        {
            using var game = new GameHarness(Noon, seed).StartMain();
            seen.UnionWith(Missions.GetActiveMissions().Select(m => m.Title));
        }

        string[] pool = ["Light Tapper", "Experienced Tapper", "Tap Master", "Case Enthusiast", "Case Collector", "Case Addict", "Newbie Trainer", "Regular Trainer", "Hardcore Trainer"];
        // Compares the whole sets, so both a title that never comes up and one outside the pool
        // fail.
        Assert.Equal(pool.Order(), seen.Order());
    }

    /// <summary>
    /// The calendar date decides, not the time elapsed: 23 h 50 min after the save the missions are
    /// still kept, 15 minutes later they are replaced.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)] // the same day, a little later
    [InlineData(23, 50, true)] // the same day, ten minutes before midnight
    [InlineData(24, 5, false)] // five minutes after the next midnight
    [InlineData(72, 0, false)] // days later
    public void StoredMissionsComeBackOnTheSameUtcDayOnly(int hoursAfterMidnight, int minutes, bool kept)
    {
        var day = Noon.Date;
        using var game = WithStored(day.AddHours(hoursAfterMidnight).AddMinutes(minutes), day, Tap(500, 120), Case(7), Practice(5));
        game.StartMain();

        var missions = Missions.GetActiveMissions();
        if (kept)
        {
            Assert.Equal([120, 7, 5], missions.Select(m => m.Progress));
            Assert.Equal(["Light Tapper", "Case Collector", "Newbie Trainer"], missions.Select(m => m.Title));
            Assert.True(Missions.missionsSeen);
        }
        else
        {
            Assert.All(missions, m => Assert.Equal(0, m.Progress));
            // The new draw is written at once under today's date, so another start on the same day
            // would restore it.
            Assert.Equal(game.Clock.UtcNow.Date, KadrelSerializer.LoadMissionData()!.saveTime);
        }
    }

    [Fact]
    public void Running_across_midnight_draws_new_missions_rebuilds_the_rows_and_writes_the_file()
    {
        // Eight seconds before midnight; the ten seconds run below therefore cross it with some
        // time to spare.
        var beforeMidnight = Noon.Date.AddDays(1).AddSeconds(-8);
        using var game = WithStored(beforeMidnight, Noon.Date, Tap(500, 300), Case(4), Practice(1));
        game.StartMain();
        // Held on to so that the test can tell a rebuilt row from an old one with new text.
        var oldRow = Row(game, 0);
        Assert.Equal("300 / 500", oldRow.progressText!.Text);

        game.Seconds(10);

        Assert.All(Missions.GetActiveMissions(), m => Assert.Equal(0, m.Progress));
        Assert.Equal(Noon.Date.AddDays(1), KadrelSerializer.LoadMissionData()!.saveTime);
        Assert.True(oldRow.SceneObject.IsDestroyed);
        // Exactly three children: the old rows are gone from the list and not just hidden.
        Assert.Equal(3, game.Find(Rows)!.Children.Count);
        Assert.StartsWith("0 / ", Row(game, 0).progressText!.Text);
        Assert.StartsWith("DAILY MISSIONS - Resets in 23h 59m", game.Label("BottomUI/TaskMenu/Title"));
    }

    /// <summary>
    /// Loading accepts a date that lies ahead, so the stored progress is seen at first. The running
    /// check then finds that the date is not today's and draws new missions under the present day.
    /// </summary>
    [Fact]
    public void Missions_stored_for_a_later_day_are_loaded_and_replaced_a_second_later()
    {
        // The clock was moved back after the last write.
        using var game = WithStored(Noon, Noon.Date.AddDays(2), Tap(500, 120), Case(7), Practice(5));
        game.StartMain();
        Assert.Equal(120, Missions.GetActiveMissions()[0].Progress);

        game.Seconds(1.2f);

        Assert.All(Missions.GetActiveMissions(), m => Assert.Equal(0, m.Progress));
        Assert.Equal(Noon.Date, KadrelSerializer.LoadMissionData()!.saveTime);
    }

    /// <summary>
    /// From one hour on the header shows hours and minutes and leaves the seconds out: 18420 s is 5
    /// h and 7 min.
    /// </summary>
    [Theory]
    [InlineData(3599, "DAILY MISSIONS - Resets in 59m 59s")]
    [InlineData(3600, "DAILY MISSIONS - Resets in 01h 00m")]
    [InlineData(18420, "DAILY MISSIONS - Resets in 05h 07m")]
    public void The_header_reads_minutes_and_seconds_under_an_hour(int secondsLeft, string expected)
    {
        using var game = new GameHarness(Noon).StartMain();

        // Half a second more, cut off. The clock stands still while the header routine comes round.
        game.Clock.UtcNow = Noon.Date.AddDays(1).AddSeconds(-secondsLeft - 0.5);
        // Steps the engine directly, because the harness's own stepping would move the clock along
        // and change the time left.
        for (var i = 0; i < 31; i++)
        {
            game.Engine.Step(GameHarness.Frame);
        }

        Assert.Equal(expected, game.Label("BottomUI/TaskMenu/Title"));
    }

    /// <summary>
    /// The values sit on both sides of the minute, hour and day limits, where two separate ways of
    /// formatting would most likely drift apart.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(59)]
    [InlineData(3599)]
    [InlineData(3600)]
    [InlineData(18420)]
    [InlineData(86399)]
    [InlineData(86400)]
    public void The_header_is_the_short_time_of_the_formatting_helper(int seconds) =>
        Assert.Equal(DailyMissionManager.HeaderPrefix + Utility.ConvertSecondsToTimeTextDisplay(seconds, true), DailyMissionManager.HeaderText(seconds));

    /// <summary>
    /// The events add their amounts to the stored progress: 497 + 6 taps is 503, 3 + 2 + 1 cases is
    /// 6, and 1 + 3 practice games is 4. Only the display stops at the limit.
    /// </summary>
    [Fact]
    public void Taps_cases_and_practice_games_advance_their_missions_and_progress_past_the_limit_is_kept_but_shown_capped()
    {
        using var game = WithStored(Noon, Noon.Date, Tap(500, 497), Case(3), Practice(1));
        game.StartMain();

        TapDriver.Burst(game, 6, GameHarness.Frame);
        CaseManager.RaiseCollect(4, 2); // a doubled case counts two, whatever its kind
        CaseManager.RaiseCollect(1, 1);
        PracticeManager.RaisePracticeComplete(3);

        Assert.Equal([503, 6, 4], Missions.GetActiveMissions().Select(m => m.Progress));
        var tapRow = Row(game, 0);
        Assert.Equal("500 / 500", tapRow.progressText!.Text);
        Assert.True(tapRow.successButton!.ActiveSelf);
        Assert.False(tapRow.progressBar!.ActiveSelf);
        Assert.Equal("6 / 20", Row(game, 1).progressText!.Text);
        Assert.Equal("4 / 5", Row(game, 2).progressText!.Text);
        // The bar gets its value while frames run, unlike the text, which is already right after
        // the event. 6 of 20 is 0.3.
        game.Step(3);
        Assert.Equal(0.3f, Row(game, 1).taskProgressBar!.slider!.Value, 3);

        // Handlers never write; leaving the scene does, past the limit as counted.
        Assert.Equal(497, KadrelSerializer.LoadMissionData()!.missionData[0].Progress);
        game.Shutdown();
        Assert.Equal([503, 6, 4], KadrelSerializer.LoadMissionData()!.missionData.Select(m => m.Progress));
    }

    [Fact]
    public void Progress_is_written_every_thirty_seconds_and_when_the_game_goes_to_the_background()
    {
        using var game = WithStored(Noon, Noon.Date, Tap(500, 10), Case(), Practice());
        game.StartMain();
        TapDriver.Burst(game, 4, GameHarness.Frame);
        // The taps are counted in memory only so far; the file still has the progress it was
        // stored with.
        Assert.Equal(10, KadrelSerializer.LoadMissionData()!.missionData[0].Progress);

        game.PauseFor(TimeSpan.FromMinutes(1));
        // Going to the background writes the 10 + 4 taps at once, without waiting for the regular
        // write.
        Assert.Equal(14, KadrelSerializer.LoadMissionData()!.missionData[0].Progress);

        TapDriver.Burst(game, 2, GameHarness.Frame);
        // Longer than the interval of thirty seconds, so one regular write must fall into it, with
        // the two further taps.
        game.Seconds(31);
        Assert.Equal(16, KadrelSerializer.LoadMissionData()!.missionData[0].Progress);
    }

    /// <summary>
    /// The reward is paid in seconds of skill income: 1800 s at 3 a second is 5400, plus the fixed
    /// 2 gives 5402. With no income the 2 alone is paid.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 5402)] // the case mission is worth 1800 s
    public void CollectingPaysSecondsOfSkillIncomePlusTwoOnceAndTurnsTheRowToItsRewardedLook(double skillPerSecond, double expected)
    {
        using var game = WithStored(Noon, Noon.Date, Tap(500, 20), Case(20), Practice());
        game.RecordAnalytics().StartMain();
        game.Step(); // the rows made at the start are laid out in the next frame
        game.Score.skillPerSecond = skillPerSecond;
        game.Score.skillSecondMultiplier = 1;
        var rewarded = 0;
        void Count() => rewarded++;
        // The event is static and outlives this game, so the handler is removed in the finally
        // block even when an assertion fails; otherwise it would go on counting in later tests.
        DailyMissionManager.OnMissionRewarded += Count;
        try
        {
            var row = Row(game, 1);
            Assert.Equal(DailyMissionManager.TYPE_CASE, row.activeMission!.Type);
            var before = game.Score.skillTotal;
            game.Press(Rows + "/typeCase/" + MissionCardLayout.CollectButtonName);

            // The frame of the press may also hold one economy tick (a fifth of a second's income).
            var paid = game.Score.skillTotal - before;
            // At 3 a second the tick adds at most 0.6, far less than a second reward would.
            Assert.InRange(paid, expected, expected + (skillPerSecond * 0.2) + 1e-9);
            // The row holds the manager's own mission object, so the change made by collecting is
            // visible through it.
            Assert.True(row.activeMission.IsRewarded);
            Assert.False(row.successButton!.ActiveSelf);
            Assert.True(row.progressBar!.ActiveSelf);
            Assert.Equal(MissionCardLayout.RewardedColor, row.background!.Color);
            Assert.Equal(1, rewarded);
            Assert.Single(game.AnalyticsEvents("missionCompleted"));
            // Collecting writes the file immediately, unlike plain progress, so a reward already
            // paid cannot be collected again after a restart.
            Assert.True(KadrelSerializer.LoadMissionData()!.missionData[1].IsRewarded);

            // A stale row or a second call pays nothing more.
            Missions.RewardMission(row.activeMission);
            Missions.RewardMission(Missions.GetActiveMissions()[0]); // not complete
            Assert.Equal(before + paid, game.Score.skillTotal, 6);
            Assert.Equal(1, rewarded);
        }
        finally
        {
            DailyMissionManager.OnMissionRewarded -= Count;
        }
    }

    /// <summary>
    /// The three rows cover complete but uncollected, collected, and still open. Progress of 7 out
    /// of 5 and 25 out of 20 is above the limit and must be shown capped.
    /// </summary>
    [Fact]
    public void Restored_rows_show_their_states()
    {
        using var game = WithStored(Noon, Noon.Date, Tap(5, 7), Case(25, rewarded: true), Practice(2));
        game.StartMain();

        var complete = Row(game, 0);
        Assert.Equal("5 / 5", complete.progressText!.Text);
        Assert.True(complete.successButton!.ActiveSelf);
        Assert.False(complete.progressBar!.ActiveSelf);

        var rewarded = Row(game, 1);
        Assert.Equal("20 / 20", rewarded.progressText!.Text);
        // A collected mission is complete too, but must not offer its button again; it shows the
        // full bar instead.
        Assert.False(rewarded.successButton!.ActiveSelf);
        Assert.True(rewarded.progressBar!.ActiveSelf);
        Assert.Equal(MissionCardLayout.RewardedColor, rewarded.background!.Color);
        game.Step(3);
        Assert.Equal(1f, rewarded.taskProgressBar!.slider!.Value);

        var open = Row(game, 2);
        Assert.Equal("2 / 5", open.progressText!.Text);
        Assert.NotNull(open.icon!.Sprite);
        Assert.NotEqual(MissionCardLayout.RewardedColor, open.background!.Color);
    }

    /// <summary>
    /// The practice mission advances when the reward popup is answered, not when the game ends or
    /// the main scene is back, so progress is checked on both sides of that press.
    /// </summary>
    [Fact]
    public void A_practice_game_paid_on_the_way_back_advances_the_practice_mission()
    {
        using var game = WithStored(Noon, Noon.Date, Tap(500), Case(), Practice(1)).UseAdverts(false);
        game.StartMain();
        var practice = new PracticeDriver(game);
        practice.OpenFromMenu(GameScenes.Reflex);
        practice.Press(MiniGameFrame.StartButtonName);
        // The round plays out without further input from the test; the 60 limits the wait should
        // it not end.
        practice.StepUntil(() => ReflexGameController.instance!.gameOver, 60f);
        game.Seconds(0.5f);
        practice.BackToMain();
        game.Seconds(0.5f); // the reward popup pops in
        Assert.Equal(1, Missions.GetActiveMissions()[2].Progress);

        practice.Press("NoButton");
        game.Step();

        Assert.Equal(2, Missions.GetActiveMissions()[2].Progress);
        Assert.Equal("2 / 5", game.Label(Rows + "/typePractice/ProgressBar/ProgressText"));
    }

    /// <summary>
    /// The fraction is held between 0 and 1: 2 of 4 is 0.5, and 7 of 5 would be 1.4 but gives 1.
    /// NaN needs its own care, since comparing it with the limits is false each time and would let
    /// it through to the bar.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 0.5f)]
    [InlineData(7, 5, 1f)]
    [InlineData(0, 0, 0f)] // a threshold of 0: an empty bar, not a division by zero
    [InlineData(5, 0, 0f)]
    [InlineData(double.NaN, 5, 0f)]
    [InlineData(-3, 5, 0f)]
    public void TheTaskBarDrawsTheClampedFraction(double value, double capacity, float expected) =>
        Assert.Equal(expected, TaskProgressBar.Fraction(value, capacity));
}
