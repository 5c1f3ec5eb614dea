using Kadrel.Game.Platform;

namespace Kadrel.Game.Persistence;

/// <summary>
/// The one place that knows the five save files: a save and a load for each, in the running game's data folder.
/// Loads return null when there is no file (a first start) or nothing readable is left, and the
/// caller keeps its defaults. A save <c>inBackground</c> is written to disk off the frame's thread.
/// See <see cref="SaveFileStore"/> for how files are kept safe.
/// </summary>
public static class KadrelSerializer
{
    /// <summary>The running game's save files; its data folder comes with its services.</summary>
    private static SaveFileStore Store => GamePlatform.Services.Saves;

    public static void SaveScoreData(double sp, double cash, double lastSaveTime, float bonusLeftTime, bool inBackground = false) =>
        Store.SaveScoreData(sp, cash, lastSaveTime, bonusLeftTime, inBackground);

    public static SerializableScoreData? LoadScoreData() => Store.LoadScoreData();

    public static void SaveStatsData(
        int totalClicks,
        int mostClicks,
        Dictionary<int, int> collectedCaseCounts,
        int collectedCases,
        int totalAim,
        int totalComp,
        int totalStream,
        int totalBonus,
        int totalPractices,
        int totalMissions,
        bool inBackground = false) =>
        Store.SaveStatsData(totalClicks, mostClicks, collectedCaseCounts, collectedCases, totalAim, totalComp, totalStream, totalBonus, totalPractices, totalMissions, inBackground);

    public static SerializableStatsData? LoadStatsData() => Store.LoadStatsData();

    public static void SaveUpgradeData(List<int> list) => Store.SaveUpgradeData(list);

    public static List<int>? LoadUpgradeData() => Store.LoadUpgradeData();

    public static void SaveAchievementData(List<int> unlocked, List<int> rewarded) => Store.SaveAchievementData(unlocked, rewarded);

    public static SerializableAchievementData? LoadAchievementData() => Store.LoadAchievementData();

    public static void SaveMissionData(DateTime saveTime, List<UserMission> missionData, bool missionsSeen, bool inBackground = false) =>
        Store.SaveMissionData(saveTime, missionData, missionsSeen, inBackground);

    public static SerializableMissionData? LoadMissionData() => Store.LoadMissionData();

    /// <summary>Blocks until every save made in the background has reached the disk.</summary>
    public static void WaitForWrites() => Store.WaitForWrites();
}
