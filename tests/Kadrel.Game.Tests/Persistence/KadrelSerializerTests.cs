/*
 * Drives the static save and load calls through a running game and checks which data folder they
 * reach. Two harnesses are alive at once and the one built last is expected to receive the files,
 * so the order of construction matters. The second test builds an engine alone and expects a load
 * to throw instead of picking a folder.
 */
using Kadrel.Engine.Core;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Persistence;

public sealed class KadrelSerializerTests
{
    [Fact]
    public void Saves_and_loads_go_to_the_data_folder_of_the_running_game()
    {
        using var folder = new TempFolder();
        // Must come before the game under test; its own folder has to stay free of save files.
        using var other = new GameHarness();
        using var game = new GameHarness(dataDir: folder.Path);

        KadrelSerializer.SaveScoreData(5, 6, 7, 8);
        // The counters all differ, so two swapped arguments fail the tuple comparison below.
        KadrelSerializer.SaveStatsData(1, 2, new Dictionary<int, int> { [3] = 4 }, 5, 6, 7, 8, 9, 10, 11);
        KadrelSerializer.SaveUpgradeData([]);
        KadrelSerializer.SaveAchievementData([1], [1]);
        KadrelSerializer.SaveMissionData(new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc), [new UserMission("typeCase", "Crate Hunter", "treasure", 5, 600)], false);

        // Names are expected in alphabetical order, not in the order of the saves above.
        Assert.Equal(["ac.vdx", "dm.vdx", "sc.vdx", "st.vdx", "up.vdx"], folder.Snapshot().Keys);
        Assert.Empty(Directory.GetFiles(other.DataDir, "*.vdx"));
        Assert.Equal(8f, KadrelSerializer.LoadScoreData()!.bonusLeftTime);
        Assert.Equal(0, KadrelSerializer.LoadScoreData()!.totalWatched);
        var stats = KadrelSerializer.LoadStatsData()!;
        Assert.Equal((1, 2, 5, 6, 7, 8, 9, 10, 11), (stats.totalClicks, stats.mostClicksInASecond, stats.collectedCases, stats.totalAim, stats.totalCompetitive, stats.totalStream, stats.totalWatchedBonus, stats.totalPractices, stats.totalMissions));
        Assert.Empty(KadrelSerializer.LoadUpgradeData()!);
        Assert.Equal([1], KadrelSerializer.LoadAchievementData()!.Rewarded);
        Assert.Equal("Crate Hunter", Assert.Single(KadrelSerializer.LoadMissionData()!.missionData).Title);
    }

    [Fact]
    public void An_engine_without_the_game_set_up_has_no_save_folder_to_fall_back_on()
    {
        // The instance is discarded because only its construction matters.
        _ = new GameEngine(GameSettings.Engine);

        var e = Assert.Throws<InvalidOperationException>(() => KadrelSerializer.LoadScoreData());
        Assert.Contains("KadrelGame.Attach", e.Message, StringComparison.Ordinal);
    }
}
