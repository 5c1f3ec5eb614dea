using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Game.Persistence.Transfer;

/// <summary>
/// Puts a checked archive's files in place of the current ones, so that no moment of it can lose
/// progress: the current files are first kept as a set-aside archive, then the incoming archive is
/// written as a pending replace, then the files are replaced one by one, then the pending replace
/// is removed. A run stopped part-way is finished by <see cref="FinishPending"/> at the next start,
/// so the folder never stays half old, half new.
/// </summary>
public sealed class SaveReplacer
{
    public const string PendingName = "replace-pending" + SaveArchive.Extension;
    private const string LogCategory = "Saves";

    [ThreadStatic]
    private static Action<Step>? stepHook;

    private readonly string folder;
    private readonly BackupShelf shelf;

    public SaveReplacer(string dataFolder)
    {
        folder = Path.GetFullPath(dataFolder);
        shelf = new BackupShelf(folder);
    }

    /// <summary>The points between the steps of a replace, for tests that stop one there.</summary>
    internal enum Step
    {
        SetAside,
        Pending,
        FileReplaced,
        Done,
    }

    /// <summary>Called after each step on this thread; a test throws from it to stop the replace.</summary>
    internal static Action<Step>? StepHook
    {
        get => stepHook;
        set => stepHook = value;
    }

    private string PendingPath => Path.Combine(folder, PendingName);

    /// <summary>Whether a replace waits in the folder (scheduled, or stopped part-way).</summary>
    public bool IsPending => RegularFile.NameTaken(PendingPath);

    /// <summary>
    /// Replaces the current files with <paramref name="incoming"/>'s; returns the set-aside copy of
    /// the files it replaced (null when there were none). Throws the <see cref="IOException"/> family
    /// when the disk refuses; what is done by then is finished at the next start.
    /// </summary>
    public string? Replace(SaveArchive incoming, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(incoming);
        var setAside = shelf.SetAside(utcNow);
        stepHook?.Invoke(Step.SetAside);
        AtomicFile.Write(PendingPath, incoming.Bytes);
        stepHook?.Invoke(Step.Pending);
        Apply(incoming);
        return setAside;
    }

    /// <summary>
    /// Records <paramref name="incoming"/> as the pending replace, to be put in place before
    /// anything reads the files again (the next start, or the game's next main screen): the
    /// running game keeps its state in memory and would save over files replaced under it.
    /// Throws the <see cref="IOException"/> family when the disk refuses; then nothing is scheduled.
    /// </summary>
    public void Schedule(SaveArchive incoming)
    {
        ArgumentNullException.ThrowIfNull(incoming);
        AtomicFile.Write(PendingPath, incoming.Bytes);
    }

    /// <summary>
    /// Finishes a replace that was stopped part-way (or scheduled), if there is one, after setting
    /// the current files aside once more (stamped <paramref name="utcNow"/>); a pending archive that does
    /// not read is moved aside and the files stay as they are. Never throws: false when the disk
    /// refused part-way, and the rest waits for the next start.
    /// </summary>
    public bool FinishPending(DateTime utcNow)
    {
        try
        {
            if (!IsPending)
            {
                return true;
            }

            SaveArchive pending;
            try
            {
                pending = SaveArchive.ReadFile(PendingPath);
            }
            catch (SaveArchiveException e)
            {
                AtomicFile.Quarantine(PendingPath, "an unfinished replace of the saves that cannot be read (" + e.Message + ")");
                return true;
            }

            Log.Warning(LogCategory, $"Putting the saves of {PendingPath} in place (an import waiting to go in, or a replace that was stopped part-way)");

            // A scheduled import has set nothing aside yet; a stopped one has, and a second copy costs nothing.
            shelf.SetAside(utcNow);
            Apply(pending);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogCategory, $"Could not finish the stopped replace of the saves ({e.Message}); it is tried again at the next start");
            return false;
        }
    }

    private void Apply(SaveArchive incoming)
    {
        foreach (var kind in DataFileSet.All)
        {
            var path = Path.Combine(folder, kind.FileName);
            if (incoming.Files.TryGetValue(kind.FileName, out var bytes))
            {
                AtomicFile.Write(path, bytes);
            }
            else
            {
                // Not in the archive: a file never saved there. Its previous copy goes too, or
                // the game would load that instead of starting the file afresh.
                DeleteFile(path);
                DeleteFile(AtomicFile.BackupPath(path));
            }

            stepHook?.Invoke(Step.FileReplaced);
        }

        DeleteFile(PendingPath);
        DeleteFile(AtomicFile.BackupPath(PendingPath));
        stepHook?.Invoke(Step.Done);
    }

    private static void DeleteFile(string path)
    {
        if (RegularFile.KindOf(path) == EntryKind.Directory)
        {
            AtomicFile.Quarantine(path, "a folder stands where a save file belongs");
        }
        else
        {
            File.Delete(path);
        }
    }
}
