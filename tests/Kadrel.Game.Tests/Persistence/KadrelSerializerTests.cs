using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

// The facade's folder is process-wide, so these run apart from the other tests.
[Collection(LogListeningCollection.Name)]
public sealed class KadrelSerializerTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string previousFolder = KadrelSerializer.DataFolder;

    public void Dispose()
    {
        KadrelSerializer.DataFolder = previousFolder;
        folder.Dispose();
    }

    [Fact]
    public void The_default_folder_is_the_per_user_application_data_folder()
    {
        string expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "KadrelClicker");

        Assert.Equal(expected, KadrelSerializer.DefaultDataFolder());
        Assert.NotEqual(Path.GetFullPath(Environment.CurrentDirectory), Path.GetFullPath(KadrelSerializer.DefaultDataFolder()));
    }

    [Fact]
    public void Saves_and_loads_go_to_the_folder_that_was_set()
    {
        KadrelSerializer.DataFolder = folder.Path;

        KadrelSerializer.SaveScoreData(5, 6, 7, 8);
        KadrelSerializer.SaveStatsData(1, 2, new Dictionary<int, int> { [3] = 4 }, 5, 6, 7, 8, 9, 10, 11);
        KadrelSerializer.SaveUpgradeData([]);
        KadrelSerializer.SaveAchievementData([1], [1]);
        KadrelSerializer.SaveMissionData(new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc), [new UserMission("typeCase", "Crate Hunter", "treasure", 5, 600)], false);

        Assert.Equal(["ac.vdx", "dm.vdx", "sc.vdx", "st.vdx", "up.vdx"], folder.Snapshot().Keys);
        Assert.Equal(8f, KadrelSerializer.LoadScoreData()!.bonusLeftTime);
        Assert.Equal(0, KadrelSerializer.LoadScoreData()!.totalWatched);
        SerializableStatsData stats = KadrelSerializer.LoadStatsData()!;
        Assert.Equal((1, 2, 5, 6, 7, 8, 9, 10, 11), (stats.totalClicks, stats.mostClicksInASecond, stats.collectedCases, stats.totalAim, stats.totalCompetitive, stats.totalStream, stats.totalWatchedBonus, stats.totalPractices, stats.totalMissions));
        Assert.Empty(KadrelSerializer.LoadUpgradeData()!);
        Assert.Equal([1], KadrelSerializer.LoadAchievementData()!.Rewarded);
        Assert.Equal("Crate Hunter", Assert.Single(KadrelSerializer.LoadMissionData()!.missionData).Title);
    }
}
