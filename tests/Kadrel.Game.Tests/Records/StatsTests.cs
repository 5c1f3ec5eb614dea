/*
 * Plays taps, cases and rare events into the statistics of a running main scene and compares the
 * live counters with the saved file. A test may first store a file through KadrelSerializer, then
 * calls StartMain, which loads it, raises events through the static managers, and reads Stats or
 * the file again. Taps alone only change memory; a collected case, a rare event, a pause, a quit
 * or leaving the scene brings them to disk. The harness exists before the test body runs, so files
 * stored ahead of StartMain land in its data directory.
 */
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Persistence;
using Kadrel.Game.Tests.Tapping;

namespace Kadrel.Game.Tests.Records;

/// <summary>The lifetime statistics of the real main scene: what feeds them, the case map, and when "st.vdx" is written.</summary>
public sealed class StatsTests : IDisposable
{
    private readonly GameHarness game = new();
    /// <summary>
    /// Holds the announcements in the order they came, so a test can check both their number and
    /// their values.
    /// </summary>
    private readonly List<(int Id, int Value)> caseChanges = [];

    /// <summary>
    /// The event is static and outlives this object, so Dispose must take the handler off again or
    /// it would stay subscribed after the test.
    /// </summary>
    public StatsTests() => StatsManager.OnCaseChanged += RecordCaseChange;

    public void Dispose()
    {
        StatsManager.OnCaseChanged -= RecordCaseChange;
        game.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because the manager exists only while the main scene is loaded;
    /// reading it before StartMain fails with a clear message.
    /// </summary>
    private StatsManager Stats => ManagerHelper.StatsManager ?? throw new InvalidOperationException("main is not loaded");

    private void RecordCaseChange(int id, int value) => caseChanges.Add((id, value));

    /// <summary>
    /// Builds an expected map with kinds 1 to 7 at zero and the given counts on top: SevenKinds((3,
    /// 1)) has 1 under key 3 and 0 under the other six. An id outside the seven would be added.
    /// </summary>
    private static Dictionary<int, int> SevenKinds(params (int Id, int Count)[] counts)
    {
        var map = Enumerable.Range(1, 7).ToDictionary(i => i, _ => 0);
        foreach (var (id, count) in counts)
        {
            map[id] = count;
        }

        return map;
    }

    [Fact]
    public void A_first_start_has_every_kind_at_zero_and_one_case_is_counted_announced_posted_and_written()
    {
        // A player signed in before, so the post reaches the games service.
        game.Engine.Prefs.SetInt(PlayServicesManager.PlayerLoggedInKey, 1);
        game.StartMain();
        game.FinishSignIn();
        Assert.Equal(SevenKinds(), Stats.CollectedCaseCounts);
        Assert.Equal(0, Stats.TotalClicks + Stats.CollectedCases + Stats.MostClicksInASecond + Stats.TotalPractices + Stats.TotalMissions);

        CaseManager.RaiseCollect(3, 1);

        Assert.Equal(SevenKinds((3, 1)), Stats.CollectedCaseCounts);
        Assert.Equal(1, Stats.CollectedCases);
        Assert.Equal([(3, 1)], caseChanges);
        Assert.Equal(1, game.GamesService.Records.Leaderboard(GameServiceIds.leaderboard_collected_cases)!.Posts[^1].Score);
        // Read straight after the event, with no pause or quit between, so the case itself must
        // have caused the write.
        var file = KadrelSerializer.LoadStatsData()!;
        Assert.Equal(SevenKinds((3, 1)), file.collectedCaseCounts);
        Assert.Equal(1, file.collectedCases);
    }

    [Fact]
    public void A_doubled_case_steps_its_kind_by_two_with_one_announcement_of_the_new_count()
    {
        // Four cases of kind 5 and a total of 4 are stored, so a doubled case must give 6 in both
        // places.
        KadrelSerializer.SaveStatsData(0, 0, SevenKinds((5, 4)), 4, 0, 0, 0, 0, 0, 0);
        game.StartMain();

        CaseManager.RaiseCollect(5, 2);

        Assert.Equal(6, Stats.GetCaseProgress(5));
        Assert.Equal(6, Stats.CollectedCases);
        // One call with the final count, not (5, 5) followed by (5, 6).
        Assert.Equal([(5, 6)], caseChanges);
    }

    [Fact]
    public void A_case_of_a_kind_the_map_lacks_is_added_and_counted()
    {
        game.StartMain();

        CaseManager.RaiseCollect(12, 1);
        // The kind starts from zero when it is first seen, so amounts of 1 and then 2 are
        // announced as 1 and 3.
        CaseManager.RaiseCollect(12, 2);

        Assert.Equal(3, Stats.GetCaseProgress(12));
        Assert.Equal(3, Stats.CollectedCases);
        Assert.Equal([(12, 1), (12, 3)], caseChanges);
        Assert.Equal(3, KadrelSerializer.LoadStatsData()!.collectedCaseCounts[12]);
    }

    /// <summary>
    /// Pairs of a stored map and the map expected after loading. Missing kinds from 1 to 7 are
    /// filled in with zero, while other keys, even 0 and -3, keep their counts.
    /// </summary>
    public static TheoryData<Dictionary<int, int>, Dictionary<int, int>> StoredMaps => new()
    {
        { new Dictionary<int, int> { [1] = 4, [9] = 2 }, new Dictionary<int, int> { [1] = 4, [9] = 2, [2] = 0, [3] = 0, [4] = 0, [5] = 0, [6] = 0, [7] = 0 } },
        { new Dictionary<int, int>(), SevenKinds() },
        { new Dictionary<int, int> { [-3] = 1, [0] = 5 }, new Dictionary<int, int> { [-3] = 1, [0] = 5, [1] = 0, [2] = 0, [3] = 0, [4] = 0, [5] = 0, [6] = 0, [7] = 0 } },
    };

    [Theory]
    [MemberData(nameof(StoredMaps))]
    public void A_stored_map_loads_with_the_seven_kinds_and_keeps_kinds_beyond_them(Dictionary<int, int> stored, Dictionary<int, int> loaded)
    {
        KadrelSerializer.SaveStatsData(10, 3, stored, 6, 0, 0, 0, 0, 0, 0);
        game.StartMain();

        Assert.Equal(loaded, Stats.CollectedCaseCounts);
        Assert.Equal(10, Stats.TotalClicks);
        // Kind 8 is in none of the maps, and asking for it gives 0 instead of an exception.
        Assert.Equal(0, Stats.GetCaseProgress(8));
    }

    [Fact]
    public void A_file_of_the_standard_serializer_loads_into_the_running_statistics()
    {
        var data = SampleSaves.Stats(new Dictionary<int, int> { [2] = 5, [9] = 1 });
        File.WriteAllBytes(Path.Combine(game.DataDir, SaveFiles.Stats.FileName), StandardSerializer.Serialize(data));
        game.StartMain();

        Assert.Equal(5, Stats.GetCaseProgress(2));
        Assert.Equal(1, Stats.GetCaseProgress(9));
        Assert.Equal(0, Stats.GetCaseProgress(7));
        // The collected total is 48 although the map adds up to 6: it is taken from the file and
        // not recomputed from the kinds.
        Assert.Equal((98_765, 13, 48, 9, 21, 9), (Stats.TotalClicks, Stats.MostClicksInASecond, Stats.CollectedCases, Stats.TotalTraining, Stats.TotalMissions, Stats.TotalPractices));
    }

    [Fact]
    public void Taps_count_and_the_best_second_is_kept_when_tapping_slows()
    {
        game.StartMain();

        TapDriver.Burst(game, 12, 1f / 30f); // 12 taps within 0.4 s
        // The pause separates the bursts; without it all 15 taps would fall within one second and
        // the best would be 15.
        game.Seconds(2);
        TapDriver.Burst(game, 3, 1f / 30f);

        Assert.Equal(15, Stats.TotalClicks);
        Assert.Equal(12, Stats.MostClicksInASecond);
    }

    public static TheoryData<string> RareEvents => new("bonus", "practice", "mission");

    [Theory]
    [MemberData(nameof(RareEvents))]
    public void Each_rare_event_is_counted_and_writes_the_taps_made_before_it(string kind)
    {
        game.StartMain();
        TapDriver.Burst(game, 5, 1f / 30f);
        // Five taps have left no file yet, so whatever is read below was written by the event.
        Assert.Null(KadrelSerializer.LoadStatsData());

        switch (kind)
        {
            case "bonus":
                AdvertManager.instance!.TriggerBonusEvent();
                break;
            case "practice":
                // The argument is the number of practices to add, so one call raises the counter
                // by 3.
                PracticeManager.RaisePracticeComplete(3);
                break;
            default:
                DailyMissionManager.RaiseMissionRewarded();
                break;
        }

        var file = KadrelSerializer.LoadStatsData()!;
        Assert.Equal(5, file.totalClicks);
        // The two counters that do not belong to the event have to stay at zero.
        Assert.Equal(kind == "bonus" ? 1 : 0, file.totalWatchedBonus);
        Assert.Equal(kind == "practice" ? 3 : 0, file.totalPractices);
        Assert.Equal(kind == "mission" ? 1 : 0, file.totalMissions);
    }

    public static TheoryData<string> Endings => new("pause", "quit", "scene left");

    [Theory]
    [MemberData(nameof(Endings))]
    public void Taps_reach_the_file_when_the_game_pauses_quits_or_leaves_the_main_scene(string ending)
    {
        game.StartMain();
        TapDriver.Burst(game, 50, 1f / 30f);
        // Even 50 taps, well over a second of tapping, write nothing, which leaves the ending as
        // the only cause of the file.
        Assert.Null(KadrelSerializer.LoadStatsData());

        switch (ending)
        {
            case "pause":
                game.PauseFor(TimeSpan.FromSeconds(5));
                break;
            case "quit":
                game.Shutdown();
                break;
            default:
                game.Engine.Scenes.LoadScene(GameScenes.Loading);
                // The scene change takes effect over the following frames, and the old scene's
                // statistics are written as it goes.
                game.Step(2);
                break;
        }

        Assert.Equal(50, KadrelSerializer.LoadStatsData()!.totalClicks);
    }

    [Fact]
    public void The_statistics_carry_over_to_the_next_start_and_a_full_counter_stops_growing()
    {
        // The taps start one below the limit and the case total right at it. Three taps must stop
        // at int.MaxValue, where plain addition would wrap to a negative number; the count of kind
        // 1 still rises normally to 2.
        KadrelSerializer.SaveStatsData(int.MaxValue - 1, 0, SevenKinds(), int.MaxValue, 0, 0, 0, 0, 0, 0);
        game.StartMain();
        TapDriver.Burst(game, 3, 1f / 30f);
        CaseManager.RaiseCollect(1, 2);
        // The first game has to write its counters before the second one loads them.
        game.Shutdown();

        using var next = new GameHarness(dataDir: game.DataDir).StartMain();
        // Taken from ManagerHelper again, since it now gives the manager of the second game.
        var stats = ManagerHelper.StatsManager!;
        Assert.Equal(int.MaxValue, stats.TotalClicks);
        Assert.Equal(int.MaxValue, stats.CollectedCases);
        Assert.Equal(2, stats.GetCaseProgress(1));
    }

    [Fact]
    public void The_earned_cash_is_the_cash_in_hand_and_the_cash_spent_on_upgrades()
    {
        game.StartMain();
        game.Score.cashTotal = 250;
        ManagerHelper.UpgradeManager!.spentCashOnUpgrades = 1000;

        Assert.Equal(1000, Stats.TotalSpentCash);
        // 250 in hand plus 1000 spent gives 1250; both parts are read from the live score and
        // upgrade managers, so setting them is enough.
        Assert.Equal(1250, Stats.TotalEarnedCash);
    }
}
