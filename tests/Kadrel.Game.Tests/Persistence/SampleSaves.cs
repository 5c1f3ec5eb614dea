/*
 * Builds a new record on every call, so a test can change one, for instance by raising a list's
 * capacity, without disturbing the others.
 */
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>Save records with values that show mistakes: odd doubles, shared strings, spare capacity.</summary>
internal static class SampleSaves
{
    /// <summary>
    /// As doubles, 0.1 + 0.2 is not equal to 0.3, so any rounding on the way to disk and back shows
    /// in a bit comparison.
    /// </summary>
    public static SerializableScoreData Score() => new()
    {
        totalSP = 1234567.890625,
        totalCash = 0.1 + 0.2,
        lastSaveTime = 1_797_984_123.25,
        bonusLeftTime = 14_399.5f,
        totalWatched = 0,
    };

    /// <summary>
    /// A map passed in is stored as it is, not copied, so its capacity and history reach the
    /// writer. The default map includes a zero count, which must not be dropped.
    /// </summary>
    public static SerializableStatsData Stats(Dictionary<int, int>? caseCounts = null) => new()
    {
        totalClicks = 98_765,
        collectedCaseCounts = caseCounts ?? new Dictionary<int, int> { [1] = 40, [3] = 7, [12] = 1, [20] = 0 },
        mostClicksInASecond = 13,
        collectedCases = 48,
        totalAim = 2,
        totalCompetitive = 3,
        totalStream = 4,
        totalWatchedBonus = 5,
        totalPractices = 9,
        totalMissions = 21,
    };

    /// <summary>
    /// Unsorted with a repeated 1, so sorting or removing duplicates would show.
    /// </summary>
    public static List<int> Upgrades() => [3, 1, 4, 1, 5];

    public static SerializableAchievementData Achievements() => new()
    {
        Unlocked = [0, 1, 2, 5, 8],
        Rewarded = [0, 2],
    };

    /// <summary>Three missions as the pool draws them: the icon and type strings are shared literals.</summary>
    public static SerializableMissionData Missions()
    {
        const string click = "typeClick", tap = "tap";
        var tapping = new UserMission(click, "Steady Fingers", tap, 2000, 1800) { Progress = 2500, IsRewarded = true };
        var crates = new UserMission("typeCase", "Crate Hunter", "treasure", 20, 1800) { Progress = 3 };
        var tapping2 = new UserMission(click, "Thumb Marathon", tap, 5000, 3600);
        return new SerializableMissionData
        {
            saveTime = new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc),
            missionData = [tapping, crates, tapping2],
            missionsSeen = true,
        };
    }
}
