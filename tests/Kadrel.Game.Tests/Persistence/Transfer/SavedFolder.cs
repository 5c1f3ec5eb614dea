using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Kadrel.Engine.Storage;
using Kadrel.Game.Persistence;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Tests.Persistence.Transfer;

/// <summary>A data folder holding all six files, with an SP balance that tells one save from another.</summary>
internal sealed class SavedFolder : IDisposable
{
    private readonly TempFolder folder = new();

    public SavedFolder(double sp, ManualClock? clock = null)
    {
        Clock = clock ?? new ManualClock(new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc));
        Store = new SaveFileStore(folder.Path, Clock);
        Save(sp);
    }

    public string Path => folder.Path;

    public ManualClock Clock { get; }

    public SaveFileStore Store { get; }

    /// <summary>The local day the store's snapshots are named after.</summary>
    public DateOnly Today => DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(Clock.UtcNow, TimeZoneInfo.Local));

    /// <summary>Writes every file, each with values that follow from <paramref name="sp"/>.</summary>
    public void Save(double sp)
    {
        Store.SaveScoreData(sp, sp * 2, 1_797_984_123, 30);
        var stats = SampleSaves.Stats();
        Store.SaveStatsData((int)sp, 13, stats.collectedCaseCounts, 48, 2, 3, 4, 5, 9, 21);
        Store.SaveUpgradeData([.. Enumerable.Range(1, 1 + ((int)sp % 5))]);
        Store.SaveAchievementData([0, 1], [0]);
        var missions = SampleSaves.Missions();
        Store.SaveMissionData(missions.saveTime, missions.missionData, true);
        var prefs = new KeyValueStore(File(DataFileSet.PrefsFileName));
        prefs.SetInt("music", (int)sp);
        prefs.Flush();
    }

    public string File(string name) => folder.File(name);

    /// <summary>The SP balance the game would load now.</summary>
    public double LoadedSp() => new SaveFileStore(Path).LoadScoreData()!.totalSP;

    /// <summary>Every file under the folder, backups included, with its bytes: what a refused step must leave alone.</summary>
    public SortedDictionary<string, string> Everything() => new(
        Directory.GetFiles(Path, "*", SearchOption.AllDirectories).ToDictionary(
            f => System.IO.Path.GetRelativePath(Path, f),
            f => Convert.ToHexString(System.IO.File.ReadAllBytes(f))),
        StringComparer.Ordinal);

    /// <summary>What the game would load, file by file, as text to compare.</summary>
    public SortedDictionary<string, string> Loadable() => new(
        DataFileSet.LoadableContents(Path).ToDictionary(p => p.Key, p => Convert.ToHexString(p.Value)),
        StringComparer.Ordinal);

    public void Dispose() => folder.Dispose();
}

/// <summary>Builds portable save files by hand, right or wrong in chosen ways.</summary>
internal static class HandMadeArchive
{
    /// <summary>A zip of <paramref name="entries"/> and a manifest that lists <paramref name="listed"/> (all entries by default) with their true sums.</summary>
    public static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries, string? manifest = null, IEnumerable<(string Name, byte[] Bytes)>? listed = null, bool withManifest = true)
    {
        var parts = entries.ToList();
        manifest ??= Manifest(listed ?? parts);
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in withManifest ? parts.Prepend((SaveArchive.ManifestName, Encoding.UTF8.GetBytes(manifest))) : parts)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(bytes);
            }
        }

        return buffer.ToArray();
    }

    public static string Manifest(IEnumerable<(string Name, byte[] Bytes)> files, int format = SaveArchive.Format)
    {
        var listed = files.Select(f => "\"" + f.Name + "\": {\"bytes\": " + f.Bytes.Length + ", \"sha256\": \"" + Convert.ToHexStringLower(SHA256.HashData(f.Bytes)) + "\"}");
        return "{\"format\": " + format + ", \"game\": \"Kadrel Clicker\", \"version\": \"1.0.0\", \"created\": \"2026-12-20T12:00:00Z\", \"files\": {" + string.Join(", ", listed) + "}}";
    }

    /// <summary>The six files of a real save, to swap one of them for something else.</summary>
    public static List<(string Name, byte[] Bytes)> Parts(double sp)
    {
        using var source = new SavedFolder(sp);
        return [.. DataFileSet.LoadableContents(source.Path).Select(p => (p.Key, p.Value))];
    }
}
