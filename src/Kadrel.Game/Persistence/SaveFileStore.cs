using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Persistence;

/// <summary>
/// The five save files of one data folder. Saves replace a file atomically and keep the previous
/// copy beside it; loads fall back to that copy when the file is damaged, move the damaged file
/// aside, and return null (the owner's defaults) when nothing readable is left. Nothing here
/// throws into the game: problems become one log line each. Called from the main thread only;
/// the saves made "in the background" are encoded there and written to disk by a thread of
/// their own (<see cref="BackgroundFileWriter"/>), in order with the others.
/// </summary>
public sealed class SaveFileStore
{
    private const string LogCategory = "Saves";

    private readonly NrbfWriter writer = new();
    private readonly BackgroundFileWriter files;

    // Filled afresh for every save, so a save in the background allocates nothing.
    private readonly SerializableScoreData scoreRecord = new();
    private readonly SerializableStatsData statsRecord = new();
    private readonly SerializableMissionData missionRecord = new();
    private readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);

    // Files that are on disk but could neither be read nor moved aside this session: writing
    // over them could destroy progress that is only unreadable for the moment.
    private readonly HashSet<string> heldBack = new(StringComparer.Ordinal);

    private readonly BackupShelf backups;
    private readonly IClock? clock;

    // The local day whose snapshot is known to be on the shelf, so most saves check nothing.
    private DateOnly snapshotDay;

    /// <summary>The save files of <paramref name="folder"/>; with a <paramref name="clock"/>, the first save of each day also takes that day's snapshot.</summary>
    public SaveFileStore(string folder, IClock? clock = null)
    {
        Folder = Path.GetFullPath(folder);
        backups = new BackupShelf(Folder);
        this.clock = clock;
        files = new BackgroundFileWriter((path, ex) =>
            Log.Error(LogCategory, $"Could not save {path} ({ex.Message}); the file keeps its previous contents"));
    }

    public string Folder { get; }

    /// <summary>Writes the score file; <paramref name="inBackground"/> writes it to disk off this thread (see <see cref="WriteInBackground"/>).</summary>
    public void SaveScoreData(double sp, double cash, double lastSaveTime, float bonusLeftTime, bool inBackground = false)
    {
        var data = scoreRecord;
        data.totalSP = sp;
        data.totalCash = cash;
        data.lastSaveTime = lastSaveTime;
        data.bonusLeftTime = bonusLeftTime;
        data.totalWatched = 0;
        SaveFileEncoder.Score(writer, data);
        Write(SaveFiles.Score.FileName, inBackground);
    }

    public SerializableScoreData? LoadScoreData()
    {
        var data = Load(SaveFiles.Score);
        TakeDailySnapshot();
        return data;
    }

    /// <summary>Writes the statistics; <paramref name="inBackground"/> writes them to disk off this thread (see <see cref="WriteInBackground"/>).</summary>
    public void SaveStatsData(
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
        bool inBackground = false)
    {
        var data = statsRecord;
        data.totalClicks = totalClicks;
        data.collectedCaseCounts = collectedCaseCounts;
        data.mostClicksInASecond = mostClicks;
        data.collectedCases = collectedCases;
        data.totalAim = totalAim;
        data.totalCompetitive = totalComp;
        data.totalStream = totalStream;
        data.totalWatchedBonus = totalBonus;
        data.totalPractices = totalPractices;
        data.totalMissions = totalMissions;
        SaveFileEncoder.Stats(writer, data);
        Write(SaveFiles.Stats.FileName, inBackground);
    }

    public SerializableStatsData? LoadStatsData() => Load(SaveFiles.Stats);

    public void SaveUpgradeData(List<int> list)
    {
        SaveFileEncoder.Upgrades(writer, list);
        Write(SaveFiles.Upgrades.FileName);
    }

    public List<int>? LoadUpgradeData() => Load(SaveFiles.Upgrades);

    public void SaveAchievementData(List<int> unlocked, List<int> rewarded)
    {
        SaveFileEncoder.Achievements(writer, new SerializableAchievementData { Unlocked = unlocked, Rewarded = rewarded });
        Write(SaveFiles.Achievements.FileName);
    }

    public SerializableAchievementData? LoadAchievementData() => Load(SaveFiles.Achievements);

    /// <summary>Writes the missions; <paramref name="inBackground"/> writes them to disk off this thread (see <see cref="WriteInBackground"/>).</summary>
    public void SaveMissionData(DateTime saveTime, List<UserMission> missionData, bool missionsSeen, bool inBackground = false)
    {
        var data = missionRecord;
        data.saveTime = saveTime;
        data.missionData = missionData;
        data.missionsSeen = missionsSeen;
        SaveFileEncoder.Missions(writer, data);
        Write(SaveFiles.Missions.FileName, inBackground);
    }

    /// <summary>Blocks until every save handed to the background has reached the disk (or failed, with its log line).</summary>
    public void WaitForWrites() => files.WaitForWrites();

    /// <summary>
    /// Puts a replace waiting in the folder (an import made in the running game) in place, once
    /// every save handed to the background is on disk, so those are set aside with the rest and
    /// none lands on the new files. False when the disk refused part-way (it is finished at the
    /// next start); true when nothing waits or it is done.
    /// </summary>
    public bool PutWaitingReplaceInPlace(DateTime utcNow)
    {
        var replacer = new SaveReplacer(Folder);
        if (!replacer.IsPending)
        {
            return true;
        }

        WaitForWrites();
        var done = replacer.FinishPending(utcNow);

        // The files held back were unreadable ones, now replaced by the import's.
        heldBack.Clear();
        return done;
    }

    public SerializableMissionData? LoadMissionData() => Load(SaveFiles.Missions);

    private string PathOf(string fileName)
    {
        if (!paths.TryGetValue(fileName, out var path))
        {
            path = Path.Combine(Folder, fileName);
            paths[fileName] = path;
        }

        return path;
    }

    private void Write(string fileName, bool inBackground)
    {
        if (inBackground)
        {
            WriteInBackground(fileName);
        }
        else
        {
            Write(fileName);
        }
    }

    /// <summary>
    /// Hands the encoded file to the writer's thread: a frame then spends no time on the disk and
    /// allocates nothing. The score file of a new day, which takes the day's snapshot, is written at once.
    /// </summary>
    private void WriteInBackground(string fileName)
    {
        if (heldBack.Contains(fileName))
        {
            return;
        }

        if (fileName == SaveFiles.Score.FileName && SnapshotDue())
        {
            Write(fileName);
            return;
        }

        files.WriteLater(PathOf(fileName), writer.WrittenSpan);
    }

    private void Write(string fileName)
    {
        if (heldBack.Contains(fileName))
        {
            return;
        }

        var path = PathOf(fileName);
        try
        {
            Directory.CreateDirectory(Folder);
            files.Write(path, writer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogCategory, $"Could not save {path} ({ex.Message}); the file keeps its previous contents");
            return;
        }

        // A snapshot needs the score file, so a write of it on a new day takes one.
        if (fileName == SaveFiles.Score.FileName)
        {
            TakeDailySnapshot();
        }
    }

    /// <summary>
    /// Takes today's snapshot once a day: at the start (the files as the last session left them)
    /// and when a session runs into a new day. A day whose attempt found no progress to keep is
    /// not tried again, so the frames of a first session never pay for it.
    /// </summary>

    private void TakeDailySnapshot()
    {
        if (clock is null)
        {
            return;
        }

        var now = clock.UtcNow;
        var today = BackupShelf.LocalDay(now);
        if (today == snapshotDay)
        {
            return;
        }

        snapshotDay = today;
        try
        {
            backups.TakeDaily(today, now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogCategory, $"Could not write the snapshot of {BackupShelf.DayLabel(today)} in {backups.Folder} ({ex.Message}); tried again tomorrow");
        }
    }

    private bool SnapshotDue() => clock is not null && BackupShelf.LocalDay(clock.UtcNow) != snapshotDay;

    /// <summary>The newest daily snapshot's copy of a file whose copies in the folder are both unusable; null when there is none.</summary>
    private T? FromSnapshot<T>(SaveFileKind<T> kind)
        where T : class
    {
        try
        {
            if (backups.NewestGood(kind.FileName, clock is null ? null : BackupShelf.LocalDay(clock.UtcNow)) is { } good)
            {
                Log.Warning(LogCategory, $"{kind.FileName} and its previous copy cannot be used; loaded it from the backup of {good.Label}");
                return kind.Parse(good.Bytes).Value;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogCategory, $"Could not look through the backups in {backups.Folder} ({ex.Message})");
        }

        return null;
    }

    private T? Load<T>(SaveFileKind<T> kind)
        where T : class
    {
        var path = PathOf(kind.FileName);
        var backup = AtomicFile.BackupPath(path);
        var main = kind.Read(path);
        switch (main.Status)
        {
            case LoadStatus.Loaded:
                return main.Value;

            case LoadStatus.Missing:
            {
                // The file goes missing only when it was moved aside and the game stopped before
                // its next save; the previous copy is then the latest progress there is.
                var previous = kind.Read(backup);
                if (previous.Status == LoadStatus.Loaded)
                {
                    Log.Warning(LogCategory, $"{path} is missing; loaded the previous copy {backup}");
                    return previous.Value;
                }

                SetAsideBackup(previous, backup, $"the previous copy of the missing {kind.FileName}");

                // Both gone is a first start; a damaged previous copy is lost progress the snapshots may hold.
                return previous.Status == LoadStatus.Missing ? null : FromSnapshot(kind);
            }

            case LoadStatus.Unreadable:
            {
                heldBack.Add(kind.FileName);
                var previous = kind.Read(backup);
                var fallback = previous.Status == LoadStatus.Loaded ? $"loaded the previous copy {backup}" : "trying the daily backups, then the defaults";
                Log.Error(LogCategory, $"Cannot read {path} ({main.Reason}); {fallback}, and it will not be saved over this session");
                return previous.Value ?? FromSnapshot(kind);
            }

            default:
            {
                var previous = kind.Read(backup);
                var fallback = previous.Status == LoadStatus.Loaded ? $"loaded the previous copy {backup} instead" : "trying the daily backups, then the defaults";
                SetAside(kind.FileName, path, $"damaged ({main.Reason}); {fallback}");
                SetAsideBackup(previous, backup, $"the previous copy of the damaged {kind.FileName}");
                return previous.Value ?? FromSnapshot(kind);
            }
        }
    }

    private void SetAsideBackup<T>(LoadResult<T> backupResult, string backup, string what)
        where T : class
    {
        // A damaged previous copy would be replaced by the next save, so it goes aside too.
        if (backupResult.Status == LoadStatus.Damaged)
        {
            SetAside(null, backup, $"{what} is damaged too ({backupResult.Reason}); trying the daily backups, then the defaults");
        }
    }

    private void SetAside(string? fileName, string path, string reason)
    {
        try
        {
            AtomicFile.Quarantine(path, reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (fileName is not null)
            {
                heldBack.Add(fileName);
            }

            Log.Error(LogCategory, $"{path}: {reason}; could not move it aside ({ex.Message}), so it will not be saved over this session");
        }
    }
}
