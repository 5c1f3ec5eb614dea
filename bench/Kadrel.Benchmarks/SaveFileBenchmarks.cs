/*
 * Compares the game's own save encoder and decoder with BinaryFormatter on the same five records.
 * Setup builds the records once and encodes them both ways, so the read benchmarks start from
 * ready bytes and time only the decoding. The arrays share one order (score, stats, upgrades,
 * achievements, missions), and the readers pick a decoder by that index. Write benchmarks return
 * byte totals and read benchmarks return how many records came back, which gives BenchmarkDotNet a
 * result to consume, so the work cannot be optimised away.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kadrel.Game.Persistence;

namespace Kadrel.Benchmarks;

/// <summary>
/// The five save records, written and read by our code and by the standard binary serializer
/// side by side (the standard one is each category's baseline), and written to disk with
/// flushes and replaces as the game saves them.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class SaveFileBenchmarks : IDisposable
{
    private readonly BinaryFormatter formatter = new();
    /// <summary>
    /// Reused by the standard write benchmark, so that its buffer stops growing after the first
    /// pass and growth does not weigh on the memory figures.
    /// </summary>
    private readonly MemoryStream standardStream = new();
    /// <summary>
    /// Shared by the encoding methods. They read its Length or ToArray after each record without
    /// clearing it, so they rely on each encoder call starting it afresh.
    /// </summary>
    private readonly NrbfWriter writer = new();

    /// <summary>
    /// These fields stay null until Setup has run; BenchmarkDotNet calls it before the measured
    /// methods and outside the measured time.
    /// </summary>
    private SerializableScoreData score = null!;
    private SerializableStatsData stats = null!;
    private List<int> upgrades = null!;
    private SerializableAchievementData achievements = null!;
    private SerializableMissionData missions = null!;
    private object[] records = null!;
    private byte[][] ourFiles = null!;
    private byte[][] standardFiles = null!;
    private string folder = null!;
    private SaveFileStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark process is a project generated from this one and does not inherit its
        // runtime switch, so the baseline serializer is switched on here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        score = new SerializableScoreData { totalSP = 1.25e9, totalCash = 3.5e7, lastSaveTime = 1.79e9, bonusLeftTime = 3600.5f };
        // The case counts get the keys 1 to 8 with the values 11 to 88. Totals not named here keep
        // their defaults and are still written.
        stats = new SerializableStatsData
        {
            totalClicks = 120_000,
            collectedCaseCounts = Enumerable.Range(1, 8).ToDictionary(i => i, i => i * 11),
            mostClicksInASecond = 14,
            collectedCases = 300,
            totalPractices = 40,
            totalMissions = 25,
        };
        upgrades = Enumerable.Range(0, 60).ToList();
        // Ids 0 to 29 are unlocked and 0 to 24 rewarded, so 25 to 29 stand for achievements whose
        // reward is still open.
        achievements = new SerializableAchievementData { Unlocked = Enumerable.Range(0, 30).ToList(), Rewarded = Enumerable.Range(0, 25).ToList() };
        // A fixed UTC time keeps the encoded bytes the same from run to run.
        missions = new SerializableMissionData
        {
            saveTime = new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc),
            missionData =
            [
                new UserMission("typeClick", "Steady Fingers", "tap", 2000, 1800) { Progress = 1200 },
                new UserMission("typeCase", "Crate Hunter", "treasure", 20, 1800) { Progress = 4 },
                new UserMission("typePractice", "Warm-up Rounds", "gamepad", 5, 600),
            ],
        };
        // This order is the contract for both file arrays: EncodeOurs returns its files in it and
        // the readers index by it. A new or moved record must change in all of them.
        records = [score, stats, upgrades, achievements, missions];
        ourFiles = EncodeOurs();
        // Each record gets a stream of its own, so each array holds exactly one file. ToArray runs
        // the lazy query here, after the switch above is on.
        standardFiles = records.Select(r =>
        {
            using var stream = new MemoryStream();
            formatter.Serialize(stream, r);
            return stream.ToArray();
        }).ToArray();
        // The random part keeps runs that overlap, or that left a folder behind, from sharing
        // files.
        folder = Path.Combine(Path.GetTempPath(), "kadrel-bench-" + Guid.NewGuid().ToString("N"));
        store = new SaveFileStore(folder);
    }

    public void Dispose()
    {
        standardStream.Dispose();
        GC.SuppressFinalize(this);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Only the disk benchmark creates the folder.
        if (Directory.Exists(folder))
        {
            // The folder holds the saved files by now, and a delete that is not recursive throws
            // on a folder with content.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Write")]
    public long StandardWriteAllFive()
    {
        long total = 0;
        foreach (var record in records)
        {
            // Cutting the length to 0 also brings the position back to 0 but keeps the buffer, so
            // the Length read below is that of this record alone.
            standardStream.SetLength(0);
            formatter.Serialize(standardStream, record);
            total += standardStream.Length;
        }

        return total;
    }

    [Benchmark]
    [BenchmarkCategory("Write")]
    public long OurWriteAllFive()
    {
        // Length is added after each record because the next encoder call reuses the writer. The
        // bytes are not copied out here, unlike in EncodeOurs.
        long total = 0;
        SaveFileEncoder.Score(writer, score);
        total += writer.Length;
        SaveFileEncoder.Stats(writer, stats);
        total += writer.Length;
        SaveFileEncoder.Upgrades(writer, upgrades);
        total += writer.Length;
        SaveFileEncoder.Achievements(writer, achievements);
        total += writer.Length;
        SaveFileEncoder.Missions(writer, missions);
        return total + writer.Length;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Read")]
    public int StandardReadAllFive()
    {
        var found = 0;
        foreach (var file in standardFiles)
        {
            // Wraps the prepared bytes without copying them, and starts at position 0 for each
            // file.
            using var stream = new MemoryStream(file, writable: false);
            if (formatter.Deserialize(stream) is not null)
            {
                found++;
            }
        }

        return found;
    }

    [Benchmark]
    [BenchmarkCategory("Read")]
    public int OurReadAllFive() => ReadOurs(ourFiles);

    /// <summary>Our general reader alone, which takes every file the fast reader of our own layout declines.</summary>
    [Benchmark]
    [BenchmarkCategory("Read")]
    public int OurGeneralReadAllFive()
    {
        // Each index must match the record its decoder expects, as set by the order in EncodeOurs.
        // Five readable files give 5.
        var found = 0;
        found += SaveFileDecoder.ScoreByShape(ourFiles[0]) is null ? 0 : 1;
        found += SaveFileDecoder.StatsByShape(ourFiles[1]) is null ? 0 : 1;
        found += SaveFileDecoder.UpgradesByShape(ourFiles[2]) is null ? 0 : 1;
        found += SaveFileDecoder.AchievementsByShape(ourFiles[3]) is null ? 0 : 1;
        found += SaveFileDecoder.MissionsByShape(ourFiles[4]) is null ? 0 : 1;
        return found;
    }

    /// <summary>System.Formats.Nrbf alone on our files, without mapping onto the records: the floor of the general reader.</summary>
    [Benchmark]
    [BenchmarkCategory("Read")]
    public int NrbfDecodeOnlyAllFive()
    {
        var found = 0;
        foreach (var file in ourFiles)
        {
            using var stream = new MemoryStream(file, writable: false);
            // The using statement owns the stream, so the decoder is told to leave it open.
            if (NrbfDecoder.Decode(stream, leaveOpen: true) is not null)
            {
                found++;
            }
        }

        return found;
    }

    /// <summary>
    /// Includes copying each file out of the writer, so it costs more than the separate write and
    /// read benchmarks need add up to.
    /// </summary>
    [Benchmark]
    [BenchmarkCategory("Write and read")]
    public int OurWriteAndReadAllFive() => ReadOurs(EncodeOurs());

    [Benchmark]
    [BenchmarkCategory("Disk")]
    public void SaveAllFiveToDisk()
    {
        // Later passes save into the same folder, so they meet the files of the pass before. The
        // store takes single values, not the records, hence the long argument lists.
        store.SaveScoreData(score.totalSP, score.totalCash, score.lastSaveTime, score.bonusLeftTime);
        store.SaveStatsData(stats.totalClicks, stats.mostClicksInASecond, stats.collectedCaseCounts, stats.collectedCases, stats.totalAim, stats.totalCompetitive, stats.totalStream, stats.totalWatchedBonus, stats.totalPractices, stats.totalMissions);
        store.SaveUpgradeData(upgrades);
        store.SaveAchievementData(achievements.Unlocked, achievements.Rewarded);
        store.SaveMissionData(missions.saveTime, missions.missionData, missions.missionsSeen);
    }

    /// <summary>
    /// Encodes the five records in the shared order. Each ToArray has to come before the next
    /// encoder call, which reuses the writer.
    /// </summary>
    private byte[][] EncodeOurs()
    {
        SaveFileEncoder.Score(writer, score);
        var sc = writer.ToArray();
        SaveFileEncoder.Stats(writer, stats);
        var st = writer.ToArray();
        SaveFileEncoder.Upgrades(writer, upgrades);
        var up = writer.ToArray();
        SaveFileEncoder.Achievements(writer, achievements);
        var ac = writer.ToArray();
        SaveFileEncoder.Missions(writer, missions);
        return [sc, st, up, ac, writer.ToArray()];
    }

    /// <summary>
    /// Goes through the same SaveFiles entry points for prepared and freshly encoded files. A null
    /// Value counts as 0 and the rest are still read, so a full set gives 5.
    /// </summary>
    private static int ReadOurs(byte[][] files)
    {
        var found = 0;
        found += SaveFiles.Score.Decode(files[0]).Value is null ? 0 : 1;
        found += SaveFiles.Stats.Decode(files[1]).Value is null ? 0 : 1;
        found += SaveFiles.Upgrades.Decode(files[2]).Value is null ? 0 : 1;
        found += SaveFiles.Achievements.Decode(files[3]).Value is null ? 0 : 1;
        found += SaveFiles.Missions.Decode(files[4]).Value is null ? 0 : 1;
        return found;
    }
}
