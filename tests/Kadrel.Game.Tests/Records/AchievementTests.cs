/*
 * Drives the achievement system through the real main scene, with a few small definitions in place
 * of the shipped list. Game writes any stored lists and registers a main scene that carries the
 * definitions; the test then calls StartMain and acts by tapping, pressing buttons or setting
 * statistics. An id moves from available to unlocked when a check finds its goal reached, and from
 * unlocked to rewarded when it is collected. The tests follow that path in the StatsManager lists,
 * the badge, the popup rows and the saved file.
 */
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Records;
using Kadrel.Game.Scenes.Main;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Tapping;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.Records;

/// <summary>Achievements through the real main scene: the check, the badge, collecting, the order, the popup and "ac.vdx".</summary>
public sealed class AchievementTests
{
    private const string AwardsButton = "BottomUI/LeftMenu/AchievementsButton";
    private const string Badge = AwardsButton + "/" + MenuLayout.AchievementBadgeName;
    private static readonly GameContent Content = new();

    /// <summary>
    /// Read from the static helper at each use, so it is valid only once StartMain has built the
    /// main scene.
    /// </summary>
    private static StatsManager Stats => ManagerHelper.StatsManager!;

    private static Achievement Def(int id, string type, double value, double reward) =>
        new() { Id = id, Title = "Goal " + id, Type = type, Value = value, Reward = reward };

    /// <summary>A game whose main scene has these definitions and, when given, these stored lists.</summary>
    private static GameHarness Game(Achievement[] definitions, List<int>? unlocked = null, List<int>? rewarded = null)
    {
        // The harness has to exist before anything is saved, and the save has to come before
        // StartMain, which is when the stored lists are taken up. Passing neither list leaves the
        // file unwritten, as for a new player.
        var game = new GameHarness();
        if (unlocked is not null || rewarded is not null)
        {
            KadrelSerializer.SaveAchievementData(unlocked ?? [], rewarded ?? []);
        }

        // Registers the main scene again under its own name: the normal build runs first, then the
        // definitions are replaced. This happens during the build, so the first check at start
        // already judges the test's definitions.
        game.Engine.Scenes.Register(GameScenes.Main, scene =>
        {
            MainScene.Build(scene, Content);
            var stats = scene.RootObjects.First(r => r.Name == ManagerHelper.ManagerParentName).GetComponent<StatsManager>()!;
            stats.allAchievements = [.. definitions];
        });
        return game;
    }

    private static string AcFile(GameHarness game) => Path.Combine(game.DataDir, "ac.vdx");

    /// <summary>
    /// Looks the row up by achievement id through the popup's current order. The popup must be open
    /// and the item in view, since the list has rows only for what it shows. Look the row up again
    /// after scrolling or reopening, because a row can then stand for another achievement.
    /// </summary>
    private static AchievementUI RowShowing(GameHarness game, int id)
    {
        var list = game.Find("OverlayUI/" + PopupAchievements.Name + "/Body/" + PopupAchievements.ListName)!.GetComponent<RecyclingList>()!;
        var index = ((AchievementPopup)list.Source!).achievements.FindIndex(a => a.Id == id);
        return list.RowFor(index)!.GetComponent<AchievementUI>()!;
    }

    private static void OpenPopup(GameHarness game)
    {
        game.Step(); // the menus are laid out
        game.Press(AwardsButton);
        game.Seconds(0.3f); // the popup scales in; the list measures itself and fills its rows
    }

    [Fact]
    public void A_threshold_of_zero_is_reached_at_the_first_check_announced_and_counted()
    {
        using var game = Game([Def(1, AchievementEnum.TOTAL_CLICK, 0, 5), Def(2, AchievementEnum.TOTAL_CLICK, 50, 10)]);
        // No time is advanced after this call: the first check, the banner, the badge and the save
        // all belong to the start itself.
        game.StartMain();

        Assert.Equal([1], Stats.UnlockedAchievements);
        Assert.Equal([2], Stats.AvailableAchievements);
        var banner = ManagerHelper.UIManager!.activeNotif!;
        Assert.True(banner.ActiveSelf);
        Assert.Equal(StatsManager.NotificationTitle, banner.GetComponent<IngameNotificationScript>()!.titleText!.Text);
        Assert.Equal("Unlocked Goal 1", banner.GetComponent<IngameNotificationScript>()!.descText!.Text);
        Assert.True(game.Find(Badge)!.ActiveSelf);
        Assert.Equal("1", game.Label(Badge));
        Assert.Equal([1], KadrelSerializer.LoadAchievementData()!.Unlocked);
    }

    [Fact]
    public void Achievements_reached_in_one_pass_move_in_reward_order_count_each_other_and_write_the_file_once()
    {
        // The pass goes by rising reward: 11 (20), 10 (30), 12 (40), 13 (60). When 12 is judged,
        // three are reached and it needs 2; when 13 is judged, four are reached and it needs 5.
        Achievement[] defs =
        [
            Def(1, AchievementEnum.TOTAL_CLICK, 1_000_000, 1), // stored as reached
            Def(10, AchievementEnum.TOTAL_CLICK, 5, 30),
            Def(11, AchievementEnum.TOTAL_CLICK, 5, 20),
            Def(12, AchievementEnum.EARN_ACHIEVEMENT, 2, 40), // counts 1, 11 and 10 reached before it
            Def(13, AchievementEnum.EARN_ACHIEVEMENT, 5, 60), // four by then: not yet
        ];
        using var game = Game(defs, unlocked: [1]);
        // Taken before the start, so it is the file exactly as Game saved it, for comparison with
        // the backup later.
        var stored = File.ReadAllBytes(AcFile(game));
        game.StartMain();
        // With no taps yet, and only one achievement reached, the start must not move anything;
        // the moves below therefore come from the five taps.
        Assert.Equal([1], Stats.UnlockedAchievements);

        TapDriver.Burst(game, 5, GameHarness.Frame);
        game.Seconds(1.1f);

        Assert.Equal([1, 11, 10, 12], Stats.UnlockedAchievements);
        Assert.Equal([13], Stats.AvailableAchievements);
        Assert.Equal([1, 11, 10, 12], KadrelSerializer.LoadAchievementData()!.Unlocked);

        // One write in the pass: the previous copy is still the file as it was stored.
        Assert.Equal(stored, File.ReadAllBytes(AcFile(game) + ".bak"));
        Assert.Equal("4", game.Label(Badge));
    }

    /// <summary>
    /// The reward is a number of seconds of cash income, plus 2: 60 x 10 + 2 = 602. With no income
    /// the 2 is still paid.
    /// </summary>
    [Theory]
    [InlineData(10, 602)]
    [InlineData(0, 2)]
    public void Collecting_pays_the_reward_in_seconds_of_cash_income_plus_two_once_with_a_fly_in(double cashPerSecond, double expected)
    {
        using var game = Game([Def(4, AchievementEnum.TOTAL_CLICK, 10, 60), Def(5, AchievementEnum.TOTAL_CLICK, 1_000_000, 90)], unlocked: [4]);
        game.StartMain();
        // Set after the start, because the first rank's reward has already given the game an
        // income of its own.
        game.Score.cashPerSecond = cashPerSecond;
        game.Score.cashMultiplier = 1;
        OpenPopup(game);
        Assert.Equal("0/2", game.Label("OverlayUI/" + PopupAchievements.Name + "/Body/Progress"));
        var row = RowShowing(game, 4);
        Assert.True(row.rewardBtn!.SceneObject.ActiveSelf);
        Assert.False(row.progressBar!.SceneObject.ActiveSelf);

        var before = game.Score.cashTotal;
        game.ClickAt(row.rewardBtn.Transform.WorldCenter);

        // The frame of the press may also hold one economy tick (a fifth of a second's income).
        var paid = game.Score.cashTotal - before;
        // With 10 a second one tick adds at most 2, so 602 to 604 is accepted. With no income the
        // range closes to 2, apart from the rounding allowance.
        Assert.InRange(paid, expected, expected + (cashPerSecond * 0.2) + 1e-6);
        var flyIn = game.Find("OverlayUI/" + FlyInTemplates.Cash(Content).Name)!;
        // The fly-in shows the reward alone, without the tick that the measured difference may
        // include.
        Assert.Equal(Utility.ShortenNumber(expected), flyIn.FindDescendant("CTText")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal([4], Stats.RewardedAchievements);
        Assert.Empty(Stats.UnlockedAchievements);
        Assert.Equal([4], KadrelSerializer.LoadAchievementData()!.Rewarded);
        Assert.Equal("1/2", game.Label("OverlayUI/" + PopupAchievements.Name + "/Body/Progress"));
        // The collected row keeps its place while the popup is open, although collected
        // achievements sort last at the next opening.
        Assert.Equal([4, 5], ((AchievementPopup)row.SceneObject.Parent!.Parent!.GetComponent<RecyclingList>()!.Source!).achievements.Select(a => a.Id));
        Assert.False(row.rewardBtn.SceneObject.ActiveSelf);

        // A stale row or a second press pays nothing more.
        Stats.GiveAchievementReward(4);
        // Number 5 is defined but not reached and 99 has no definition, so neither pays. No frame
        // runs between these calls and the check of the cash, so income cannot blur the result.
        Stats.GiveAchievementReward(5);
        Stats.GiveAchievementReward(99);
        Assert.Equal(before + paid, game.Score.cashTotal, 6);
        Assert.Equal([4], Stats.RewardedAchievements);
        Assert.Equal([5], Stats.AvailableAchievements);

        // The badge goes at the next once-a-second update.
        Assert.True(game.Find(Badge)!.ActiveSelf);
        game.Seconds(1.1f);
        Assert.False(game.Find(Badge)!.ActiveSelf);
    }

    [Fact]
    public void A_double_click_on_Collect_collects_the_award_under_the_pointer_only_and_the_list_resorts_at_the_next_open()
    {
        using var game = Game(
            [Def(4, AchievementEnum.TOTAL_CLICK, 10, 60), Def(6, AchievementEnum.TOTAL_CLICK, 10, 30), Def(5, AchievementEnum.TOTAL_CLICK, 1_000_000, 90)],
            unlocked: [4, 6]);
        game.StartMain();
        OpenPopup(game);
        var list = game.Find("OverlayUI/" + PopupAchievements.Name + "/Body/" + PopupAchievements.ListName)!.GetComponent<RecyclingList>()!;
        // The point is stored once and used for both presses, as a still pointer would be. If the
        // list sorted itself after the first press, 6 would move up under this point and the
        // second press would collect it unseen.
        var collect = RowShowing(game, 4).rewardBtn!.Transform.WorldCenter;

        // Two presses a few frames apart, as a quick double click gives at 30 frames a second.
        game.ClickAt(collect);
        game.Step(3);
        game.ClickAt(collect);
        game.Step();

        Assert.Equal([4], Stats.RewardedAchievements);
        Assert.Equal([6], Stats.UnlockedAchievements);
        Assert.Equal([4, 6, 5], ((AchievementPopup)list.Source!).achievements.Select(a => a.Id));

        game.Press("OverlayUI/" + PopupAchievements.Name + "/Body/CloseButton");
        game.Seconds(0.5f);
        game.Press(AwardsButton);
        game.Seconds(0.3f);
        // Reopening sorts again: 6 is still waiting to be collected, 5 is not reached yet, and 4
        // has been collected and goes last.
        Assert.Equal([6, 5, 4], ((AchievementPopup)list.Source!).achievements.Select(a => a.Id));
        Assert.True(RowShowing(game, 6).rewardBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Stored_lists_give_the_display_order_and_ids_without_a_definition_stay_in_their_lists()
    {
        Achievement[] defs =
        [
            Def(1, AchievementEnum.TOTAL_CLICK, 1e9, 10),
            Def(2, AchievementEnum.TOTAL_CLICK, 1e9, 20),
            Def(5, AchievementEnum.TOTAL_CLICK, 1e9, 50),
            Def(3, AchievementEnum.TOTAL_CLICK, 1e9, 30),
            Def(4, AchievementEnum.TOTAL_CLICK, 1e9, 40),
            Def(7, AchievementEnum.TOTAL_CLICK, 1e9, 30), // the same reward as 3: ordered by id
        ];
        // 77 and 88 have no definition. They stand for stored ids that the current list does not
        // know, one waiting and one already collected.
        using var game = Game(defs, unlocked: [4, 77], rewarded: [1, 2, 88]);
        game.StartMain();

        Assert.Equal([3, 7, 5], Stats.AvailableAchievements);
        // The order is unlocked, then available, then rewarded. Available ones go by rising reward
        // and then by id, so 3 and 7 at 30 come before 5 at 50; the stored groups keep their
        // stored order. Ids without a definition are not displayed.
        Assert.Equal([4, 3, 7, 5, 1, 2], Stats.GetOrderedAchievements().Select(a => a.Id));
        // The counts include the unknown ids, unlike the display: 4 and 77 waiting plus 1, 2 and
        // 88 collected make 5 reached, of which 3 are collected. The total of 6 counts definitions
        // only.
        Assert.Equal(5, Stats.UnlockedAchievementCount);
        Assert.Equal(3, Stats.GetRewardedAchievementCount());
        Assert.Equal(6, Stats.GetTotalAchievementCount());
        Assert.Equal("2", game.Label(Badge));

        // Collecting rewrites the lists with the unknown ids kept.
        Stats.GiveAchievementReward(4);
        var file = KadrelSerializer.LoadAchievementData()!;
        Assert.Equal([77], file.Unlocked);
        Assert.Equal([1, 2, 88, 4], file.Rewarded);
        Stats.GiveAchievementReward(77); // waiting but undefined: nothing to pay, nothing moves
        Assert.Equal([77], Stats.UnlockedAchievements);
    }

    [Fact]
    public void A_stored_id_twice_or_in_both_lists_is_kept_once_and_paid_once()
    {
        // The stored lists contradict themselves: 4 is there twice, and 2 is both waiting and
        // collected. Collected wins for 2, so only 4 can still be paid, and only once.
        using var game = Game([Def(2, AchievementEnum.TOTAL_CLICK, 1e9, 60), Def(4, AchievementEnum.TOTAL_CLICK, 1e9, 60)], unlocked: [4, 4, 2], rewarded: [2]);
        game.StartMain();
        game.Score.cashPerSecond = 10;
        game.Score.cashMultiplier = 1;
        var before = game.Score.cashTotal;

        Stats.GiveAchievementReward(4);
        Stats.GiveAchievementReward(4);
        Stats.GiveAchievementReward(2);

        // One payment of 60 x 10 + 2. No frame runs after the cash was read, so no income tick
        // needs to be allowed for.
        Assert.Equal(before + 602, game.Score.cashTotal, 6);
        Assert.Equal([2, 4], Stats.RewardedAchievements);
        Assert.Empty(Stats.UnlockedAchievements);
    }

    /// <summary>
    /// 1337 taps show as 1000 / 1000 with a full bar. Click counts are printed in full while cash
    /// is shortened, and the bar is the plain ratio: 1.2M of 2.5M is 0.48.
    /// </summary>
    [Theory]
    [InlineData(AchievementEnum.TOTAL_CLICK, 1000, 1337, 0, "1000 / 1000", 1f)]
    [InlineData(AchievementEnum.TOTAL_CLICK, 1000, 250, 0, "250 / 1000", 0.25f)]
    [InlineData(AchievementEnum.CASH_SPENT, 2_500_000, 0, 1_200_000, "1.200M / 2.500M", 0.48f)]
    public void Rows_show_progress_capped_at_the_threshold_and_amounts_shortened(string type, double threshold, int taps, double spent, string text, float bar)
    {
        using var game = Game([Def(1, type, threshold, 10)]);
        game.StartMain();
        Stats.CheckAchievements(); // before the statuses change, so the row stays open
        Stats.TotalClicks = taps;
        ManagerHelper.UpgradeManager!.spentCashOnUpgrades = spent;
        // Holds back the periodic check while the popup opens. In the first case 1337 taps are
        // past the goal, so a check would unlock the achievement and the row would show its
        // collect button instead of the bar.
        Stats.achievementCheckTimer = float.MaxValue;
        OpenPopup(game);

        var row = RowShowing(game, 1);
        Assert.Equal(text, row.progressBarText!.Text);
        Assert.True(row.progressBar!.SceneObject.ActiveSelf);
        Assert.Equal(bar, row.progressBar.slider!.Value, 3);
    }

    [Fact]
    public void Reopening_the_popup_shows_an_achievement_reached_elsewhere_at_the_top_scrolled_to_the_top()
    {
        // Number 15 is the only one within reach, at 110 taps. Its reward of 15 puts it in the
        // middle of the list at first, so finding it on top later is a real move.
        var defs = Enumerable.Range(1, 20).Select(i => Def(i, AchievementEnum.TOTAL_CLICK, i == 15 ? 110 : 1e9, i)).ToArray();
        using var game = Game(defs);
        game.StartMain();
        OpenPopup(game);
        var list = game.Find("OverlayUI/" + PopupAchievements.Name + "/Body/" + PopupAchievements.ListName)!.GetComponent<RecyclingList>()!;
        // The wheel acts on what lies under the pointer, so the pointer is placed over the list
        // before scrolling. The negative amount moves down the list, as the offset check confirms.
        game.Engine.Input.MovePointer(list.Transform.WorldCenter);
        game.Engine.Input.AddScroll(-6);
        game.Step();
        Assert.True(list.ScrollOffset > 0);
        game.Press("OverlayUI/" + PopupAchievements.Name + "/Body/CloseButton");
        game.Seconds(0.5f);

        // The goal is reached while the popup is closed, and the wait lets the once-a-second check
        // unlock it before the popup opens again.
        Stats.TotalClicks = 115;
        game.Seconds(1.1f);
        Assert.False(game.Find("OverlayUI/" + PopupAchievements.Name)!.ActiveSelf);
        game.Press(AwardsButton);
        game.Seconds(0.3f);

        Assert.Equal(0, list.ScrollOffset);
        Assert.Equal(15, ((AchievementPopup)list.Source!).achievements[0].Id);
        Assert.True(RowShowing(game, 15).rewardBtn!.SceneObject.ActiveSelf);
        // The progress label counts collected achievements, so one that is reached but still
        // waiting leaves it at 0.
        Assert.Equal("0/20", game.Label("OverlayUI/" + PopupAchievements.Name + "/Body/Progress"));
    }

    /// <summary>
    /// Counts are printed as they are, so 2.5 stays 2.5, while skill and cash amounts are shortened
    /// with three decimals: 1500 becomes 1.500K and 10 becomes 10.000. The wording does not change
    /// for a count of 1, and an unknown type gets the fallback text.
    /// </summary>
    [Theory]
    [InlineData(AchievementEnum.TOTAL_CLICK, 1000, "Click 1000 Times")]
    [InlineData(AchievementEnum.CLICK_PER_SECOND, 8, "Click 8 Times In A Second")]
    [InlineData(AchievementEnum.CASE_COLLECTED, 2.5, "Collect 2.5 Cases")]
    [InlineData(AchievementEnum.BUY_UPGRADE, 15, "Buy 15 Upgrades")]
    [InlineData(AchievementEnum.EARN_ACHIEVEMENT, 30, "Unlock 30 Achievements")]
    [InlineData(AchievementEnum.TOTAL_SKILL_POINT, 1_000_000, "Earn 1.000M Skill Points")]
    [InlineData(AchievementEnum.SKILL_PER_SECOND, 1500, "Earn 1.500K Skill Per Second")]
    [InlineData(AchievementEnum.TOTAL_CASH_EARNED, 1e10, "Earn 10.000B Cash")]
    [InlineData(AchievementEnum.CASH_PER_SECOND, 10, "Earn 10.000 Cash Per Second")]
    [InlineData(AchievementEnum.CASH_SPENT, 2_500_000, "Spend 2.500M Cash")]
    [InlineData(AchievementEnum.WATCH_VIDEO_COUNT, 10, "Watch 10 Videos")]
    [InlineData(AchievementEnum.TOTAL_PRACTICES, 1, "Play 1 Practice Games")]
    [InlineData(AchievementEnum.TOTAL_MISSIONS, 40, "Complete 40 Missions")]
    [InlineData("totalHeadshots", 5, "Description Unavailable")]
    public void Each_kind_describes_its_threshold(string type, double value, string expected)
    {
        // No definitions are needed: the description is built from the achievement passed in, not
        // looked up in the list.
        using var game = Game([]);
        game.StartMain();
        Assert.Equal(expected, Stats.GetAchievementDescription(Def(1, type, value, 1)));
    }

    [Fact]
    public void Each_kind_reads_its_own_statistic()
    {
        using var game = Game([]);
        game.StartMain();
        // Each statistic gets a different number, so a kind that read its neighbour's value would
        // fail. No frame runs before the checks, which keeps income and tap counting from changing
        // them.
        Stats.TotalClicks = 11;
        Stats.SetCurrentTPS(12);
        Stats.CollectedCases = 13;
        Stats.TotalWatchedBonus = 14;
        game.Score.skillTotal = 15;
        game.Score.cashTotal = 16;
        ManagerHelper.UpgradeManager!.spentCashOnUpgrades = 17;

        Assert.Equal(11, Stats.GetAchievementStatus(AchievementEnum.TOTAL_CLICK));
        Assert.Equal(12, Stats.GetAchievementStatus(AchievementEnum.CLICK_PER_SECOND));
        Assert.Equal(13, Stats.GetAchievementStatus(AchievementEnum.CASE_COLLECTED));
        Assert.Equal(14, Stats.GetAchievementStatus(AchievementEnum.WATCH_VIDEO_COUNT));
        Assert.Equal(15, Stats.GetAchievementStatus(AchievementEnum.TOTAL_SKILL_POINT));
        // Cash earned is not stored on its own here: it is the cash in hand plus the cash spent on
        // upgrades, 16 + 17 = 33.
        Assert.Equal(16 + 17, Stats.GetAchievementStatus(AchievementEnum.TOTAL_CASH_EARNED));
        Assert.Equal(17, Stats.GetAchievementStatus(AchievementEnum.CASH_SPENT));
        Assert.Equal(game.Score.GetSkillPerSecond(), Stats.GetAchievementStatus(AchievementEnum.SKILL_PER_SECOND));
        Assert.Equal(game.Score.GetCashPerSecond(), Stats.GetAchievementStatus(AchievementEnum.CASH_PER_SECOND));
        // Setting the amount spent does not count as a purchase, so the number of bought upgrades
        // is still 0. An unknown kind also reads 0.
        Assert.Equal(0, Stats.GetAchievementStatus(AchievementEnum.BUY_UPGRADE));
        Assert.Equal(0, Stats.GetAchievementStatus("somethingElse"));
    }

    [Fact]
    public void A_skill_rate_reached_during_the_bonus_stays_reached_after_it()
    {
        using var game = Game([Def(1, AchievementEnum.SKILL_PER_SECOND, 5, 10)]);
        game.StartMain();
        // The base rate of 3 is below the goal of 5, so only the bonus can lift it there. It is
        // set after the start to replace the rate the game began with.
        game.Score.skillPerSecond = 3;
        game.Score.skillSecondMultiplier = 1;
        var bonus = Kadrel.Game.Progression.AdvertManager.instance!;
        bonus.bonusLeftSeconds = 60;
        game.Seconds(1.1f);
        Assert.Equal([1], Stats.UnlockedAchievements);

        bonus.bonusLeftSeconds = 0;
        // Two seconds let further checks run with the lower rate. The rate is below 5 again, yet
        // the achievement stays unlocked, so a check only moves achievements forward.
        game.Seconds(2);
        Assert.True(Stats.GetAchievementStatus(AchievementEnum.SKILL_PER_SECOND) < 5);
        Assert.Equal([1], Stats.UnlockedAchievements);
    }
}
