using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>
/// One save file: how our writer encodes its record, the game's read, the fast reader of our own
/// layout and the general reader each on their own, and how to compare two records.
/// </summary>
internal sealed record SaveCodec<T>(SaveFileKind<T> Kind, Action<NrbfWriter, T> Encode, Func<byte[], T?> Own, Func<byte[], T> ByShape, Action<T, T?> Same)
    where T : class
{
    /// <summary>The general reader alone, behind the same catch-all as the game's read.</summary>
    public SaveFileKind<T> ByShapeKind { get; } = new(Kind.FileName, ByShape);
}

/// <summary>One record to save: how our writer encodes it and how to compare what comes back.</summary>
internal sealed class SaveCase
{
    private readonly Action<NrbfWriter> encode;
    private readonly Func<byte[], (LoadStatus Status, object? Value, string? Reason)> decode;
    private readonly Func<byte[], object?> decodeOwn;
    private readonly Func<byte[], (LoadStatus Status, object? Value, string? Reason)> decodeByShape;
    private readonly Action<object?> assertSame;
    private readonly Func<object, SaveCase> withRecord;

    private SaveCase(
        string name,
        string fileName,
        object record,
        Action<NrbfWriter> encode,
        Func<byte[], (LoadStatus, object?, string?)> decode,
        Func<byte[], object?> decodeOwn,
        Func<byte[], (LoadStatus, object?, string?)> decodeByShape,
        Action<object?> assertSame,
        Func<object, SaveCase> withRecord)
    {
        Name = name;
        FileName = fileName;
        Record = record;
        this.encode = encode;
        this.decode = decode;
        this.decodeOwn = decodeOwn;
        this.decodeByShape = decodeByShape;
        this.assertSame = assertSame;
        this.withRecord = withRecord;
    }

    public string Name { get; }

    public string FileName { get; }

    public object Record { get; }

    public static SaveCase Of<T>(string name, SaveCodec<T> codec, T record)
        where T : class =>
        new(
            name,
            codec.Kind.FileName,
            record,
            w => codec.Encode(w, record),
            data => Tuple(codec.Kind.Decode(data)),
            data => codec.Own(data),
            data => Tuple(codec.ByShapeKind.Decode(data)),
            actual => codec.Same(record, (T?)actual),
            other => Of(name, codec, (T)other));

    private static (LoadStatus, object?, string?) Tuple<T>(LoadResult<T> result)
        where T : class => (result.Status, result.Value, result.Reason);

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

    /// <summary>The game's read: the fast reader, and the general reader for what it declines.</summary>
    public (LoadStatus Status, object? Value, string? Reason) Decode(byte[] data) => decode(data);

    /// <summary>The fast reader of our own layout alone; null when it declines the file.</summary>
    public object? DecodeOwn(byte[] data) => decodeOwn(data);

    /// <summary>The general reader alone.</summary>
    public (LoadStatus Status, object? Value, string? Reason) DecodeByShape(byte[] data) => decodeByShape(data);

    /// <summary>
    /// Checks that the fast reader never disagrees with the general reader on <paramref name="file"/>:
    /// whatever it accepts, the general reader loads too, to the same values and to collections
    /// that write back byte for byte the same (capacities, bucket counts); so whatever the general
    /// reader rejects, it declines. Returns whether the fast reader accepted the file.
    /// </summary>
    public bool AssertOwnReaderAgrees(byte[] file, string context)
    {
        var own = DecodeOwn(file);
        if (own is null)
        {
            return false;
        }

        var (status, general, reason) = DecodeByShape(file);
        Assert.True(status == LoadStatus.Loaded, $"{context}: the fast reader accepted a file the general reader rejects ({reason})");
        AssertSame(general!, own);
        Assert.Equal(Convert.ToHexString(EncodeOurs(general!)), Convert.ToHexString(EncodeOurs(own)));
        return true;
    }

    public void AssertSameAsRecord(object? actual) => assertSame(actual);

    public override string ToString() => Name;
}

internal static class SaveCases
{
    private static readonly SaveCodec<SerializableScoreData> score = new(SaveFiles.Score, SaveFileEncoder.Score, OwnSaveFileReader.Score, SaveFileDecoder.ScoreByShape, SaveAssert.Same);
    private static readonly SaveCodec<SerializableStatsData> stats = new(SaveFiles.Stats, SaveFileEncoder.Stats, OwnSaveFileReader.Stats, SaveFileDecoder.StatsByShape, SaveAssert.Same);
    private static readonly SaveCodec<List<int>> upgrades = new(SaveFiles.Upgrades, SaveFileEncoder.Upgrades, OwnSaveFileReader.Upgrades, SaveFileDecoder.UpgradesByShape, SaveAssert.Same);
    private static readonly SaveCodec<SerializableAchievementData> achievements = new(SaveFiles.Achievements, SaveFileEncoder.Achievements, OwnSaveFileReader.Achievements, SaveFileDecoder.AchievementsByShape, SaveAssert.Same);
    private static readonly SaveCodec<SerializableMissionData> missions = new(SaveFiles.Missions, SaveFileEncoder.Missions, OwnSaveFileReader.Missions, SaveFileDecoder.MissionsByShape, SaveAssert.Same);

    public static readonly IReadOnlyDictionary<string, SaveCase> All = Build().ToDictionary(c => c.Name);

    public static TheoryData<string> Names => new(All.Keys);

    private static IEnumerable<SaveCase> Build()
    {
        yield return SaveCase.Of("score", score, SampleSaves.Score());
        yield return SaveCase.Of("score-extremes", score, new SerializableScoreData
        {
            totalSP = double.MaxValue,
            totalCash = -0.0,
            lastSaveTime = double.Epsilon,
            bonusLeftTime = float.Epsilon,
        });
        yield return SaveCase.Of("stats", stats, SampleSaves.Stats());
        yield return SaveCase.Of("stats-never-used-map", stats, SampleSaves.Stats(new Dictionary<int, int>()));
        var cleared = new Dictionary<int, int> { [4] = 4 };
        cleared.Clear();
        yield return SaveCase.Of("stats-emptied-map", stats, SampleSaves.Stats(cleared));
        // The case map as the game keeps it: the seven kinds, and kinds a stored map brought along.
        yield return SaveCase.Of("stats-seven-kinds", stats, SampleSaves.Stats(Enumerable.Range(1, 7).ToDictionary(i => i, i => i * 3)));
        yield return SaveCase.Of("stats-kinds-beyond-seven", stats, SampleSaves.Stats(new Dictionary<int, int> { [1] = 4, [9] = 2, [-3] = 1, [0] = 0, [int.MaxValue] = int.MaxValue }));
        var many = Enumerable.Range(0, 300).ToDictionary(i => i * 7, i => i);
        yield return SaveCase.Of("stats-large-map", stats, SampleSaves.Stats(many));
        yield return SaveCase.Of("upgrades", upgrades, SampleSaves.Upgrades());
        yield return SaveCase.Of("upgrades-empty", upgrades, new List<int>());
        var spare = new List<int>(16) { 7, 8 };
        yield return SaveCase.Of("upgrades-spare-capacity", upgrades, spare);
        yield return SaveCase.Of("achievements", achievements, SampleSaves.Achievements());
        yield return SaveCase.Of("achievements-empty", achievements, new SerializableAchievementData());
        yield return SaveCase.Of("missions", missions, SampleSaves.Missions());
        var roomy = SampleSaves.Missions();
        roomy.missionData.Capacity = 300;
        yield return SaveCase.Of("missions-spare-capacity", missions, roomy);
        yield return SaveCase.Of("missions-none", missions, new SerializableMissionData { saveTime = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc) });
    }
}
