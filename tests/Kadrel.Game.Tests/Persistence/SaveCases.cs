using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>One record to save: how our writer encodes it and how to compare what comes back.</summary>
internal sealed class SaveCase
{
    private readonly Action<NrbfWriter> encode;
    private readonly Func<byte[], (LoadStatus Status, object? Value, string? Reason)> decode;
    private readonly Action<object?> assertSame;
    private readonly Func<object, SaveCase> withRecord;

    private SaveCase(string name, string fileName, object record, Action<NrbfWriter> encode, Func<byte[], (LoadStatus, object?, string?)> decode, Action<object?> assertSame, Func<object, SaveCase> withRecord)
    {
        Name = name;
        FileName = fileName;
        Record = record;
        this.encode = encode;
        this.decode = decode;
        this.assertSame = assertSame;
        this.withRecord = withRecord;
    }

    public string Name { get; }

    public string FileName { get; }

    public object Record { get; }

    public static SaveCase Of<T>(string name, SaveFileKind<T> kind, T record, Action<NrbfWriter, T> encode, Action<T, T?> same)
        where T : class =>
        new(name, kind.FileName, record, w => encode(w, record), data =>
        {
            LoadResult<T> result = kind.Decode(data);
            return (result.Status, result.Value, result.Reason);
        }, actual => same(record, (T?)actual), other => Of(name, kind, (T)other, encode, same));

    /// <summary>
    /// The same values in collections that were built by copying, whose change counters are 0,
    /// the one field that our writer leaves at 0 whatever the collection's history.
    /// </summary>
    public SaveCase WithFreshCollections() => withRecord(Record switch
    {
        SerializableStatsData s => new SerializableStatsData
        {
            totalClicks = s.totalClicks,
            collectedCaseCounts = new Dictionary<int, int>(s.collectedCaseCounts),
            mostClicksInASecond = s.mostClicksInASecond,
            collectedCases = s.collectedCases,
            totalAim = s.totalAim,
            totalCompetitive = s.totalCompetitive,
            totalStream = s.totalStream,
            totalWatchedBonus = s.totalWatchedBonus,
            totalPractices = s.totalPractices,
            totalMissions = s.totalMissions,
        },
        List<int> list => Copy(list),
        SerializableAchievementData a => new SerializableAchievementData { Unlocked = Copy(a.Unlocked), Rewarded = Copy(a.Rewarded) },
        SerializableMissionData m => new SerializableMissionData { saveTime = m.saveTime, missionData = Copy(m.missionData), missionsSeen = m.missionsSeen },
        var other => other,
    });

    /// <summary>Encodes another value of this case's record type with our writer.</summary>
    public byte[] EncodeOurs(object value) => withRecord(value).EncodeOurs();

    /// <summary>Checks that <paramref name="actual"/> holds the same values as <paramref name="expected"/>.</summary>
    public void AssertSame(object expected, object? actual) => withRecord(expected).AssertSameAsRecord(actual);

    public byte[] EncodeOurs()
    {
        var writer = new NrbfWriter();
        encode(writer);
        return writer.ToArray();
    }

    // Setting the capacity leaves the change counter alone, so spare room survives the copy.
    private static List<T> Copy<T>(List<T> list) => new(list) { Capacity = list.Capacity };

    public (LoadStatus Status, object? Value, string? Reason) Decode(byte[] data) => decode(data);

    public void AssertSameAsRecord(object? actual) => assertSame(actual);

    public override string ToString() => Name;
}

internal static class SaveCases
{
    public static readonly IReadOnlyDictionary<string, SaveCase> All = Build().ToDictionary(c => c.Name);

    public static TheoryData<string> Names => new(All.Keys);

    private static IEnumerable<SaveCase> Build()
    {
        yield return SaveCase.Of("score", SaveFiles.Score, SampleSaves.Score(), SaveFileEncoder.Score, SaveAssert.Same);
        yield return SaveCase.Of("score-extremes", SaveFiles.Score, new SerializableScoreData
        {
            totalSP = double.MaxValue,
            totalCash = -0.0,
            lastSaveTime = double.Epsilon,
            bonusLeftTime = float.Epsilon,
        }, SaveFileEncoder.Score, SaveAssert.Same);
        yield return SaveCase.Of("stats", SaveFiles.Stats, SampleSaves.Stats(), SaveFileEncoder.Stats, SaveAssert.Same);
        yield return SaveCase.Of("stats-never-used-map", SaveFiles.Stats, SampleSaves.Stats(new Dictionary<int, int>()), SaveFileEncoder.Stats, SaveAssert.Same);
        var cleared = new Dictionary<int, int> { [4] = 4 };
        cleared.Clear();
        yield return SaveCase.Of("stats-emptied-map", SaveFiles.Stats, SampleSaves.Stats(cleared), SaveFileEncoder.Stats, SaveAssert.Same);
        var many = Enumerable.Range(0, 300).ToDictionary(i => i * 7, i => i);
        yield return SaveCase.Of("stats-large-map", SaveFiles.Stats, SampleSaves.Stats(many), SaveFileEncoder.Stats, SaveAssert.Same);
        yield return SaveCase.Of("upgrades", SaveFiles.Upgrades, SampleSaves.Upgrades(), SaveFileEncoder.Upgrades, SaveAssert.Same);
        yield return SaveCase.Of("upgrades-empty", SaveFiles.Upgrades, new List<int>(), SaveFileEncoder.Upgrades, SaveAssert.Same);
        var spare = new List<int>(16) { 7, 8 };
        yield return SaveCase.Of("upgrades-spare-capacity", SaveFiles.Upgrades, spare, SaveFileEncoder.Upgrades, SaveAssert.Same);
        yield return SaveCase.Of("achievements", SaveFiles.Achievements, SampleSaves.Achievements(), SaveFileEncoder.Achievements, SaveAssert.Same);
        yield return SaveCase.Of("achievements-empty", SaveFiles.Achievements, new SerializableAchievementData(), SaveFileEncoder.Achievements, SaveAssert.Same);
        yield return SaveCase.Of("missions", SaveFiles.Missions, SampleSaves.Missions(), SaveFileEncoder.Missions, SaveAssert.Same);
        var roomy = SampleSaves.Missions();
        roomy.missionData.Capacity = 300;
        yield return SaveCase.Of("missions-spare-capacity", SaveFiles.Missions, roomy, SaveFileEncoder.Missions, SaveAssert.Same);
        yield return SaveCase.Of("missions-none", SaveFiles.Missions, new SerializableMissionData { saveTime = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc) }, SaveFileEncoder.Missions, SaveAssert.Same);
    }
}
