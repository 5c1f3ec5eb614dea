using System.Globalization;
using System.Text.RegularExpressions;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Game.Persistence.Transfer;

/// <summary>One archive in the backups folder: a day's snapshot or a copy set aside before a replace.</summary>
public sealed record BackupEntry(string Label, string Path, SaveArchive? Archive, string? Problem);

/// <summary>
/// The backups folder of a data folder: one snapshot a day of the files as the game would load
/// them, the newest <see cref="DaysKept"/> days' kept, and the copies set aside before a restore or an
/// import (kept until the player deletes them). Every archive is written atomically.
/// </summary>
public sealed partial class BackupShelf
{
    public const string FolderName = "backups";
    public const int DaysKept = 7;
    private const string LogCategory = "Backups";
    private const string SetAsidePrefix = "set-aside-";

    public BackupShelf(string dataFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        Folder = Path.Combine(DataFolder, FolderName);
    }

    public string DataFolder { get; }

    public string Folder { get; }

    /// <summary>The label of a day's snapshot: its local date.</summary>
    public static string DayLabel(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The local day a snapshot taken at <paramref name="utc"/> is named after.</summary>
    public static DateOnly LocalDay(DateTime utc) => DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZoneInfo.Local));

    /// <summary>
    /// Takes the snapshot of <paramref name="day"/> unless there is one, and drops the daily
    /// snapshots older than the newest <see cref="DaysKept"/> up to that day. Returns whether the day now has
    /// its snapshot: false while there is no progress to keep.
    /// </summary>
    public bool TakeDaily(DateOnly day, DateTime utcNow)
    {
        var path = PathOf(DayLabel(day));
        if (RegularFile.NameTaken(path))
        {
            return true;
        }

        if (!Write(path, utcNow))
        {
            return false;
        }

        Prune(day);
        return true;
    }

    /// <summary>Writes the current files as a new set-aside copy; null when there was nothing to keep.</summary>
    public string? SetAside(DateTime utcNow)
    {
        var stem = SetAsidePrefix + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var label = stem;
        for (var n = 2; RegularFile.NameTaken(PathOf(label)); n++)
        {
            label = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return Write(PathOf(label), utcNow) ? PathOf(label) : null;
    }

    /// <summary>Every archive in the folder, newest first, each read and checked.</summary>
    public List<BackupEntry> List()
    {
        var entries = new List<BackupEntry>();
        if (!Directory.Exists(Folder))
        {
            return entries;
        }

        foreach (var path in Directory.EnumerateFiles(Folder, "*" + SaveArchive.Extension))
        {
            var label = Path.GetFileNameWithoutExtension(path);
            if (!IsLabel(label))
            {
                continue;
            }

            try
            {
                entries.Add(new BackupEntry(label, path, SaveArchive.ReadFile(path), null));
            }
            catch (SaveArchiveException e)
            {
                entries.Add(new BackupEntry(label, path, null, e.Message));
            }
        }

        // Daily labels sort by date; set-aside copies by their time stamp, after the days.
        entries.Sort((a, b) => string.CompareOrdinal(SortKey(b.Label), SortKey(a.Label)));
        return entries;
    }

    /// <summary>
    /// The archive called <paramref name="label"/> (a date such as 2026-12-24, or a set-aside
    /// copy's name). The label is checked against those forms, so it can never name another path.
    /// </summary>
    public SaveArchive Find(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!IsLabel(label))
        {
            throw new SaveArchiveException($"'{label}' is not a backup's name: give a date such as 2026-12-24, as 'saves backups' lists them");
        }

        var path = PathOf(label);
        if (!RegularFile.NameTaken(path))
        {
            throw new SaveArchiveException($"there is no backup of {label}");
        }

        return SaveArchive.ReadFile(path);
    }

    /// <summary>
    /// The newest daily snapshot that holds a good copy of <paramref name="fileName"/>, with its
    /// label; null when none does. Snapshots that do not read are passed over. With
    /// <paramref name="today"/>, those dated up to it come first: one dated later was written under a
    /// clock put forward and since set back, and holds less than the days after it.
    /// </summary>
    public (string Label, byte[] Bytes)? NewestGood(string fileName, DateOnly? today = null)
    {
        var entries = List();
        var newest = today is { } day ? DayLabel(day) : null;
        return Newest(entries, fileName, label => newest is null || string.CompareOrdinal(label, newest) <= 0)
            ?? (newest is null ? null : Newest(entries, fileName, label => string.CompareOrdinal(label, newest) > 0));
    }

    private static (string Label, byte[] Bytes)? Newest(List<BackupEntry> entries, string fileName, Func<string, bool> dated)
    {
        foreach (var entry in entries)
        {
            if (!entry.Label.StartsWith(SetAsidePrefix, StringComparison.Ordinal) && dated(entry.Label)
                && entry.Archive?.Files.TryGetValue(fileName, out var bytes) == true)
            {
                return (entry.Label, bytes);
            }
        }

        return null;
    }

    /// <summary>
    /// The settings of the newest daily snapshot that holds them, for a settings store whose file
    /// and previous copy are both damaged; null when none does or the folder cannot be read.
    /// </summary>
    public (string Source, byte[] Bytes)? NewestGoodSettings(DateOnly? today = null)
    {
        try
        {
            return NewestGood(DataFileSet.PrefsFileName, today) is { } good ? ("the backup of " + good.Label, good.Bytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string SortKey(string label) => label.StartsWith(SetAsidePrefix, StringComparison.Ordinal) ? "0" + label : "1" + label;

    private static bool IsLabel(string label) => DailyLabel().IsMatch(label) || SetAsideLabel().IsMatch(label);

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}$", RegexOptions.CultureInvariant)]
    private static partial Regex DailyLabel();

    [GeneratedRegex(@"^set-aside-\d{8}T\d{6}Z(-\d+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex SetAsideLabel();

    private string PathOf(string label) => Path.Combine(Folder, label + SaveArchive.Extension);

    private bool Write(string path, DateTime utcNow)
    {
        var contents = DataFileSet.LoadableContents(DataFolder);
        if (!contents.ContainsKey(SaveFiles.Score.FileName))
        {
            // No progress yet (or none that reads): nothing worth keeping.
            return false;
        }

        var archive = SaveArchive.Create(contents, utcNow);
        Directory.CreateDirectory(Folder);
        AtomicFile.Write(path, archive.Bytes);
        Log.Info(LogCategory, $"Wrote {path}");
        return true;
    }

    // The newest days are kept by count, not by the calendar: a clock put forward (to collect the
    // time away early) must not wipe the week before it, and a snapshot dated after today, from
    // before the clock went back, is never dropped for it.
    private void Prune(DateOnly today)
    {
        var newest = DayLabel(today);
        var days = new List<string>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + SaveArchive.Extension))
        {
            var label = Path.GetFileNameWithoutExtension(path);
            if (DailyLabel().IsMatch(label) && string.CompareOrdinal(label, newest) <= 0)
            {
                days.Add(label);
            }
        }

        days.Sort((a, b) => string.CompareOrdinal(b, a));
        foreach (var label in days.Skip(DaysKept))
        {
            File.Delete(PathOf(label));
            File.Delete(AtomicFile.BackupPath(PathOf(label)));
        }
    }
}
