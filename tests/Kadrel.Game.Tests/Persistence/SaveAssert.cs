/*
 * Compares an expected record with a loaded one through one overload per record type, each failing
 * on null before it looks at any member. SaveCases hands these overloads to its codecs, so a new
 * record member has to be compared here too, or its loss goes unnoticed by the tests that rely on
 * them.
 */
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>Member-by-member equality of save records; doubles compare by their bits.</summary>
internal static class SaveAssert
{
    public static void Same(SerializableScoreData expected, SerializableScoreData? actual)
    {
        Assert.NotNull(actual);
        // Ordinary equality treats -0.0 and 0.0 as equal; their bits differ, so a lost sign is
        // caught.
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.totalSP), BitConverter.DoubleToInt64Bits(actual.totalSP));
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.totalCash), BitConverter.DoubleToInt64Bits(actual.totalCash));
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.lastSaveTime), BitConverter.DoubleToInt64Bits(actual.lastSaveTime));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.bonusLeftTime), BitConverter.SingleToInt32Bits(actual.bonusLeftTime));
        Assert.Equal(expected.totalWatched, actual.totalWatched);
    }

    public static void Same(SerializableStatsData expected, SerializableStatsData? actual)
    {
        Assert.NotNull(actual);
        // Both arrays must list the counters in the same order.
        Assert.Equal(
            new[] { expected.totalClicks, expected.mostClicksInASecond, expected.collectedCases, expected.totalAim, expected.totalCompetitive, expected.totalStream, expected.totalWatchedBonus, expected.totalPractices, expected.totalMissions },
            new[] { actual.totalClicks, actual.mostClicksInASecond, actual.collectedCases, actual.totalAim, actual.totalCompetitive, actual.totalStream, actual.totalWatchedBonus, actual.totalPractices, actual.totalMissions });
        // Sorted by key because a dictionary promises no enumeration order.
        Assert.Equal(expected.collectedCaseCounts.OrderBy(p => p.Key), actual.collectedCaseCounts.OrderBy(p => p.Key));
    }

    public static void Same(List<int> expected, List<int>? actual)
    {
        Assert.NotNull(actual);
        // Order and length count, but spare capacity does not.
        Assert.Equal(expected, actual);
    }

    public static void Same(SerializableAchievementData expected, SerializableAchievementData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Unlocked, actual.Unlocked);
        Assert.Equal(expected.Rewarded, actual.Rewarded);
    }

    public static void Same(SerializableMissionData expected, SerializableMissionData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.saveTime, actual.saveTime);
        // DateTime equality looks at the ticks and ignores the kind, so the kind needs its own
        // check.
        Assert.Equal(DateTimeKind.Utc, actual.saveTime.Kind);
        Assert.Equal(expected.missionsSeen, actual.missionsSeen);
        // Tuples compare the missions by value, whether or not UserMission defines equality.
        Assert.Equal(
            expected.missionData.Select(m => (m.Title, m.Type, m.ImgName, m.Limit, m.Progress, m.Reward, m.IsRewarded)),
            actual.missionData.Select(m => (m.Title, m.Type, m.ImgName, m.Limit, m.Progress, m.Reward, m.IsRewarded)));
    }
}
