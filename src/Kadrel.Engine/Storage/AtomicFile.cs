using System.Globalization;
using Kadrel.Engine.Diagnostics;

namespace Kadrel.Engine.Storage;

/// <summary>
/// Crash-safe replacement of small files. A write goes to a temporary file in the same folder,
/// is flushed to the disk and then swapped in with one rename, so a process that dies at any
/// moment leaves either the old or the new contents under the file's name, never a torn file.
/// The contents before the last write stay beside the file as its backup.
/// </summary>
public static class AtomicFile
{
    /// <summary>The points between the steps of <see cref="Write"/>, for tests that stop a write there.</summary>
    internal enum Step
    {
        TempCreated,
        TempWritten,
        TempFlushed,
        Replaced,
    }

    [ThreadStatic]
    private static Action<Step>? stepHook;

    [ThreadStatic]
    private static Func<DateTime>? clockOverride;

    /// <summary>Called after each step of a write on this thread; a test throws from it to stop the write.</summary>
    internal static Action<Step>? StepHook
    {
        get => stepHook;
        set => stepHook = value;
    }

    /// <summary>Replaces the wall clock that stamps quarantined names on this thread.</summary>
    internal static Func<DateTime>? ClockOverride
    {
        get => clockOverride;
        set => clockOverride = value;
    }

    /// <summary>The previous contents of <paramref name="path"/> are kept under this name.</summary>
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>The temporary file a write goes through; whatever is left at that name is removed first.</summary>
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="contents"/> to <paramref name="path"/> atomically and keeps the file's
    /// previous contents as <see cref="BackupPath"/>. The folder must exist. Throws the usual
    /// <see cref="IOException"/> family when the disk refuses; the old file is then untouched.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var temp = TempPath(path);
        ClearTemp(temp);
        MoveFolderAside(BackupPath(path), "a folder stands where the previous copy is kept");

        // Created exclusively: never through a link someone left at the name, never into a pipe.
        // No managed buffer: the bytes go straight to the OS and Flush(true) is a real fsync.
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            using (stream)
            {
                stepHook?.Invoke(Step.TempCreated);
                stream.Write(contents);
                stepHook?.Invoke(Step.TempWritten);
                stream.Flush(flushToDisk: true);
                stepHook?.Invoke(Step.TempFlushed);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A disk that refused (full, gone away) leaves no empty or partial file beside the player's.
            RegularFile.TryDelete(temp);
            throw;
        }

        if (File.Exists(path))
        {
            // On Unix this links the old file as the backup and renames the new one over it,
            // so the name never goes missing; on Windows it is the system's ReplaceFile.
            File.Replace(temp, path, BackupPath(path), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path);
        }

        stepHook?.Invoke(Step.Replaced);
    }

    /// <summary>
    /// Removes whatever stands at the temporary name: a leftover file or a link (never what it
    /// points to) is deleted, a folder is moved aside, since it may hold something of the player's.
    /// </summary>
    private static void ClearTemp(string temp)
    {
        if (!RegularFile.NameTaken(temp))
        {
            return;
        }

        if (!MoveFolderAside(temp, "a folder stands where saves are written first"))
        {
            File.Delete(temp);
        }
    }

    /// <summary>Moves a real folder (not a link to one) at <paramref name="path"/> aside; false when there is none.</summary>
    private static bool MoveFolderAside(string path, string reason)
    {
        if (!Directory.Exists(path) || new DirectoryInfo(path).LinkTarget is not null)
        {
            return false;
        }

        Quarantine(path, reason);
        return true;
    }

    /// <summary>
    /// Moves a damaged file (or a folder or pipe standing in a file's place) aside to a name that did not exist before (its name with
    /// ".damaged-" and a UTC time stamp, and a counter when that is taken), so it is never
    /// overwritten or deleted, and logs one warning saying which file, why and where it went.
    /// Returns the new path.
    /// </summary>
    public static string Quarantine(string path, string reason)
    {
        // A set-aside file is named by the wall clock: storage sits below the game and its clock.
#pragma warning disable RS0030
        var now = clockOverride?.Invoke() ?? DateTime.UtcNow;
#pragma warning restore RS0030
        var stem = path + ".damaged-" + now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        const int maxAttempts = 1000;
        for (var attempt = 1; attempt <= maxAttempts; attempt++)
        {
            var target = attempt == 1 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (RegularFile.NameTaken(target))
            {
                continue;
            }

            try
            {
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
                {
                    Directory.Move(path, target);
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }
            }
            catch (IOException) when (RegularFile.NameTaken(target) && RegularFile.NameTaken(path))
            {
                // Someone took the name between the check and the move; try the next one.
                continue;
            }

            Log.Warning("Storage", $"{path}: {reason}; moved aside to {target}");
            return target;
        }

        throw new IOException($"No free name to move {path} aside after {maxAttempts} attempts.");
    }
}
