namespace Kadrel.Game.Persistence;

/// <summary>
/// The one place that knows the five save files: a save and a load for each, in the data folder.
/// Loads return null when there is no file (a first start) or nothing readable is left, and the
/// caller keeps its defaults. See <see cref="SaveFileStore"/> for how files are kept safe.
/// </summary>
public static class KadrelSerializer
{
    private static SaveFileStore store = new(DefaultDataFolder());

    /// <summary>The folder of the save files; the app sets it at start-up.</summary>
    public static string DataFolder
    {
        get => store.Folder;
        set => store = new SaveFileStore(value);
    }

    /// <summary>The platform's local application data folder, subfolder KadrelClicker.</summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Without a home folder there is no per-user data folder; keep the saves beside the game.
        if (string.IsNullOrEmpty(root))
            root = AppContext.BaseDirectory;
        return Path.Combine(root, "KadrelClicker");
    }

    public static void SaveScoreData(double sp, double cash, double lastSaveTime, float bonusLeftTime) =>
        store.SaveScoreData(sp, cash, lastSaveTime, bonusLeftTime);

    public static SerializableScoreData? LoadScoreData() => store.LoadScoreData();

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
        int totalMissions) =>
        store.SaveStatsData(totalClicks, mostClicks, collectedCaseCounts, collectedCases, totalAim, totalComp, totalStream, totalBonus, totalPractices, totalMissions);

    public static SerializableStatsData? LoadStatsData() => store.LoadStatsData();

    public static void SaveUpgradeData(List<int> list) => store.SaveUpgradeData(list);

    public static List<int>? LoadUpgradeData() => store.LoadUpgradeData();

    public static void SaveAchievementData(List<int> unlocked, List<int> rewarded) => store.SaveAchievementData(unlocked, rewarded);

    public static SerializableAchievementData? LoadAchievementData() => store.LoadAchievementData();

    public static void SaveMissionData(DateTime saveTime, List<UserMission> missionData, bool missionsSeen) =>
        store.SaveMissionData(saveTime, missionData, missionsSeen);

    public static SerializableMissionData? LoadMissionData() => store.LoadMissionData();
}
