/*
 * Checks that achievement and mission files pass between the standard serializer and the game in
 * both directions, and that damaged ones do not stop it. Each test puts ac.vdx and dm.vdx into the
 * harness's data folder before StartMain, so that the game finds them as it loads. It then looks
 * at the managers, plays a little and reads back what the game wrote. The first test reads those
 * files with the standard serializer after a shutdown, the second with the game's own loader while
 * the game still runs.
 */
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Records;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Tapping;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>The achievement and mission files of other builds, written by the standard serializer, play on in the game, and the game's own load in it.</summary>
public sealed class AchievementAndMissionInteropTests
{
    /// <summary>
    /// Given to the harness, and its date is also the saveTime of the mission file, so save and
    /// game share one day.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_game_takes_the_standard_serializers_files_and_writes_files_it_reads_with_the_same_values()
    {
        using var game = new GameHarness(Noon);
        File.WriteAllBytes(Path.Combine(game.DataDir, "ac.vdx"), StandardSerializer.Serialize(new SerializableAchievementData { Unlocked = [3, 99], Rewarded = [1, 2] }));
        List<UserMission> missions =
        [
            new(DailyMissionManager.TYPE_CLICK, "Light Tapper", "tap", 500, 600) { Progress = 120 },
            new(DailyMissionManager.TYPE_CASE, "Case Addict", "treasure", 50, 3600) { Progress = 50, IsRewarded = true },
            new(DailyMissionManager.TYPE_PRACTICE, "Newbie Trainer", "gamepad", 5, 600) { Progress = 2 },
        ];
        File.WriteAllBytes(
            Path.Combine(game.DataDir, "dm.vdx"),
            StandardSerializer.Serialize(new SerializableMissionData { saveTime = Noon.Date, missionData = missions, missionsSeen = true }));
        game.StartMain();

        var stats = ManagerHelper.StatsManager!;
        Assert.Equal([3, 99], stats.UnlockedAchievements);
        Assert.Equal([1, 2], stats.RewardedAchievements);
        var loaded = ManagerHelper.DailyMissionManager!.GetActiveMissions();
        // Compared as tuples of values, because the loaded missions are other objects than those
        // written; their order counts too.
        Assert.Equal(
            missions.Select(m => (m.Type, m.Title, m.ImgName, m.Limit, m.Progress, m.Reward, m.IsRewarded)),
            loaded.Select(m => (m.Type, m.Title, m.ImgName, m.Limit, m.Progress, m.Reward, m.IsRewarded)));

        // Claiming moves 3 from the unlocked list to the rewarded one, while 99 is left unclaimed
        // and must survive the rewrite.
        stats.GiveAchievementReward(3);
        // One tap moves the click mission from 120 to 121; the case and practice missions must
        // stay at 50 and 2.
        TapDriver.Burst(game, 1, GameHarness.Frame);
        // Shut down before reading, so the files hold the state after the claim and the tap.
        game.Shutdown();

        var ac = (SerializableAchievementData)StandardSerializer.Deserialize(File.ReadAllBytes(Path.Combine(game.DataDir, "ac.vdx")));
        Assert.Equal([99], ac.Unlocked);
        Assert.Equal([1, 2, 3], ac.Rewarded);
        var dm = (SerializableMissionData)StandardSerializer.Deserialize(File.ReadAllBytes(Path.Combine(game.DataDir, "dm.vdx")));
        Assert.Equal(Noon.Date, dm.saveTime);
        Assert.True(dm.missionsSeen);
        Assert.Equal([121, 50, 2], dm.missionData.Select(m => m.Progress));
        Assert.Equal([false, true, false], dm.missionData.Select(m => m.IsRewarded));
        Assert.Equal(missions.Select(m => m.Title), dm.missionData.Select(m => m.Title));
    }

    [Fact]
    public void Damaged_achievement_and_mission_files_are_set_aside_and_the_game_plays_on_from_the_defaults()
    {
        using var game = new GameHarness(Noon);
        // Only 14 bytes, too short to hold any achievement data.
        File.WriteAllBytes(Path.Combine(game.DataDir, "ac.vdx"), [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0]);
        File.WriteAllText(Path.Combine(game.DataDir, "dm.vdx"), "not a save file");
        game.StartMain();

        var stats = ManagerHelper.StatsManager!;
        Assert.Empty(stats.UnlockedAchievements);
        // With nothing unlocked or rewarded, all achievements are available again.
        Assert.Equal(stats.GetTotalAchievementCount(), stats.AvailableAchievements.Count);
        Assert.Equal(3, ManagerHelper.DailyMissionManager!.GetActiveMissions().Count);

        // Nothing is deleted: both damaged files are kept under other names, and fresh ones written.
        var names = Directory.GetFiles(game.DataDir).Select(Path.GetFileName).ToList();
        Assert.Contains(names, n => n!.StartsWith("ac.vdx", StringComparison.Ordinal) && n != "ac.vdx");
        // A plain dm.vdx.bak does not count as the kept file, so another name beside it is
        // required.
        Assert.Contains(names, n => n!.StartsWith("dm.vdx", StringComparison.Ordinal) && n != "dm.vdx" && n != "dm.vdx.bak");
        // A result here shows that a readable mission file has already taken the damaged one's
        // place.
        Assert.NotNull(KadrelSerializer.LoadMissionData());
        TapDriver.Burst(game, 10, GameHarness.Frame);
        game.Seconds(1.1f);
        Assert.Contains(1, stats.UnlockedAchievements); // "First Shots"
        // There is no shutdown before this, so the unlock must have been saved during play.
        Assert.Equal(stats.UnlockedAchievements, KadrelSerializer.LoadAchievementData()!.Unlocked);
    }
}
