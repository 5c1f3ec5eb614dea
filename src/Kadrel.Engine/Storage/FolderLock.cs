namespace Kadrel.Engine.Storage;

/// <summary>
/// Keeps a folder to one writing process: an open handle on a lock file there that no other handle
/// can open while it is held (an exclusive flock on Unix, no sharing on Windows). The system drops
/// it when the process ends, however it ends, so a killed process never leaves the folder locked.
/// The file itself stays: removed on release, a process that had opened it just before would hold
/// a lock on a name that no longer exists while a third took a new one.
/// </summary>
public sealed class FolderLock : IDisposable
{
    // What a refused open reports: EWOULDBLOCK from flock (its number differs between Linux and
    // the BSDs), or on Windows a sharing or lock violation.
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private readonly FileStream handle;

    private FolderLock(FileStream handle, string? cleared)
    {
        this.handle = handle;
        Cleared = cleared;
    }

    /// <summary>
    /// What stood at the lock file's name and was moved aside or removed to take the lock, as one
    /// line for the log; null when the name was free or held a lock file. Taken before the log is
    /// set up, so the caller logs it.
    /// </summary>
    public string? Cleared { get; }

    /// <summary>
    /// Takes the lock file at <paramref name="path"/>, creating it when missing; null while another
    /// handle holds it, and then nothing at the name is changed. A folder, pipe or device at the
    /// name is moved aside and a link removed (never what it points to), so nothing there can block
    /// the open or send it elsewhere. Throws the <see cref="IOException"/> family when the folder
    /// refuses.
    /// </summary>
    public static FolderLock? TryTake(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var cleared = ClearName(path);
        try
        {
            // Read and write: a pipe put at the name after the check then opens at once on Linux,
            // where opening one only to read would wait for a writer.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return new FolderLock(stream, cleared);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
    }

    /// <summary>Releases the lock; the next process to ask takes it.</summary>
    public void Dispose() => handle.Dispose();

    private static bool HeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows()
            ? e.HResult is SharingViolation or LockViolation
            : e.HResult == (OperatingSystem.IsLinux() ? WouldBlockLinux : WouldBlockBsd);

    private static string? ClearName(string path)
    {
        if (!RegularFile.NameTaken(path))
        {
            return null;
        }

        if (new FileInfo(path).LinkTarget is { } target)
        {
            File.Delete(path);
            return $"{path}: a link to {target} stood where the lock file belongs; removed the link";
        }

        if (RegularFile.KindOf(path) == EntryKind.RegularFile)
        {
            return null;
        }

        var movedTo = AtomicFile.Quarantine(path, "a folder, pipe or device stands where the lock file belongs");
        return $"{path}: a folder, pipe or device stood where the lock file belongs; moved aside to {movedTo}";
    }
}
