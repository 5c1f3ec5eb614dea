namespace Kadrel.Game.Persistence;

/// <summary>
/// The class records of the five save files, named and laid out as the platforms' standard
/// binary serializer names and lays out these types, so either side can read the other's files.
/// </summary>
internal static class SaveFileLayouts
{
    /// <summary>Every file that names one of our classes has its root as object 1 and our library as 2.</summary>
    public const int RootId = 1;
    public const int GameLibraryId = 2;

    // The ids of the other objects, in the order the standard serializer hands them out. Pairs
    // are values inside their array and count down from the first pair's id.
    public const int UpgradesItemsId = 2;
    public const int StatsMapId = 3, StatsComparerId = 4, StatsPairsId = 5, StatsFirstPairId = -6;
    public const int UnlockedListId = 3, RewardedListId = 4, UnlockedItemsId = 5, RewardedItemsId = 6;
    public const int MissionListId = 3, MissionItemsId = 4, FirstMissionId = 5;

    /// <summary>The identity under which the standard serializer records the system collection types.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private const string Int32Argument = "[System.Int32, " + CoreLibrary + "]";

    public const string ListOfInt32 = "System.Collections.Generic.List`1[" + Int32Argument + "]";
    public const string MapOfInt32 = "System.Collections.Generic.Dictionary`2[" + Int32Argument + "," + Int32Argument + "]";
    public const string Int32Comparer = "System.Collections.Generic.GenericEqualityComparer`1[" + Int32Argument + "]";
    public const string PairOfInt32 = "System.Collections.Generic.KeyValuePair`2[" + Int32Argument + "," + Int32Argument + "]";

    public static readonly string GameLibrary = typeof(SerializableScoreData).Assembly.FullName!;
    public static readonly string UserMissionName = typeof(UserMission).FullName!;
    public static readonly string ListOfUserMission = "System.Collections.Generic.List`1[[" + UserMissionName + ", " + GameLibrary + "]]";

    public static readonly byte[] GameLibraryName = NrbfWriter.EncodeString(GameLibrary);

    public static readonly ClassLayout Score = new(
        typeof(SerializableScoreData).FullName!,
        MemberLayout.Of(nameof(SerializableScoreData.totalSP), NrbfPrimitive.Double),
        MemberLayout.Of(nameof(SerializableScoreData.totalCash), NrbfPrimitive.Double),
        MemberLayout.Of(nameof(SerializableScoreData.lastSaveTime), NrbfPrimitive.Double),
        MemberLayout.Of(nameof(SerializableScoreData.bonusLeftTime), NrbfPrimitive.Single),
        MemberLayout.Of(nameof(SerializableScoreData.totalWatched), NrbfPrimitive.Int32));

    public static readonly ClassLayout Stats = new(
        typeof(SerializableStatsData).FullName!,
        MemberLayout.Of(nameof(SerializableStatsData.totalClicks), NrbfPrimitive.Int32),
        MemberLayout.SystemClass(nameof(SerializableStatsData.collectedCaseCounts), MapOfInt32),
        MemberLayout.Of(nameof(SerializableStatsData.mostClicksInASecond), NrbfPrimitive.Int32),
        MemberLayout.Of(nameof(SerializableStatsData.collectedCases), NrbfPrimitive.Int32),
        MemberLayout.Of(nameof(SerializableStatsData.totalAim), NrbfPrimitive.Int32),
        MemberLayout.Of(nameof(SerializableStatsData.totalCompetitive), NrbfPrimitive.Int32),
        MemberLayout.Of(nameof(SerializableStatsData.totalStream), NrbfPrimitive.Int32),
        MemberLayout.Of(nameof(SerializableStatsData.totalWatchedBonus), NrbfPrimitive.Int32),
        MemberLayout.Of(nameof(SerializableStatsData.totalPractices), NrbfPrimitive.Int32),
        MemberLayout.Of(nameof(SerializableStatsData.totalMissions), NrbfPrimitive.Int32));

    public static readonly ClassLayout Achievements = new(
        typeof(SerializableAchievementData).FullName!,
        MemberLayout.SystemClass(nameof(SerializableAchievementData.Unlocked), ListOfInt32),
        MemberLayout.SystemClass(nameof(SerializableAchievementData.Rewarded), ListOfInt32));

    public static readonly ClassLayout Missions = new(
        typeof(SerializableMissionData).FullName!,
        MemberLayout.Of(nameof(SerializableMissionData.saveTime), NrbfPrimitive.DateTime),
        MemberLayout.SystemClass(nameof(SerializableMissionData.missionData), ListOfUserMission),
        MemberLayout.Of(nameof(SerializableMissionData.missionsSeen), NrbfPrimitive.Boolean));

    public static readonly ClassLayout Mission = new(
        UserMissionName,
        MemberLayout.String("title"),
        MemberLayout.String("type"),
        MemberLayout.String("imgName"),
        MemberLayout.Of("limit", NrbfPrimitive.Int32),
        MemberLayout.Of("progress", NrbfPrimitive.Int32),
        MemberLayout.Of("reward", NrbfPrimitive.Int32),
        MemberLayout.Of("isRewarded", NrbfPrimitive.Boolean));

    // List<T> is recorded through its fields: the backing array, the count and a change counter.
    public static readonly ClassLayout Int32List = new(
        ListOfInt32,
        MemberLayout.PrimitiveArray("_items", NrbfPrimitive.Int32),
        MemberLayout.Of("_size", NrbfPrimitive.Int32),
        MemberLayout.Of("_version", NrbfPrimitive.Int32));

    public static readonly ClassLayout MissionList = new(
        ListOfUserMission,
        MemberLayout.Class("_items", UserMissionName + "[]", GameLibraryId),
        MemberLayout.Of("_size", NrbfPrimitive.Int32),
        MemberLayout.Of("_version", NrbfPrimitive.Int32));

    public static readonly byte[] MissionElementType = ClassLayout.EncodeTypeInfo(NrbfBinaryType.Class, className: UserMissionName, libraryId: GameLibraryId);

    // Dictionary<K,V> records itself through its own four entries; a map that never held an
    // entry has no buckets, and then the pairs are left out.
    public static readonly ClassLayout Int32Map = new(
        MapOfInt32,
        MemberLayout.Of("Version", NrbfPrimitive.Int32),
        MemberLayout.SystemClass("Comparer", Int32Comparer),
        MemberLayout.Of("HashSize", NrbfPrimitive.Int32),
        MemberLayout.SystemClass("KeyValuePairs", PairOfInt32 + "[]"));

    public static readonly ClassLayout EmptyInt32Map = new(
        MapOfInt32,
        MemberLayout.Of("Version", NrbfPrimitive.Int32),
        MemberLayout.SystemClass("Comparer", Int32Comparer),
        MemberLayout.Of("HashSize", NrbfPrimitive.Int32));

    public static readonly ClassLayout Comparer = new(Int32Comparer);

    public static readonly ClassLayout Pair = new(
        PairOfInt32,
        MemberLayout.Of("key", NrbfPrimitive.Int32),
        MemberLayout.Of("value", NrbfPrimitive.Int32));

    public static readonly byte[] PairElementType = ClassLayout.EncodeTypeInfo(NrbfBinaryType.SystemClass, className: PairOfInt32);
}
