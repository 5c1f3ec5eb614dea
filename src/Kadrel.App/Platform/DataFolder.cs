using Kadrel.Engine.Storage;

namespace Kadrel.App.Platform;

/// <summary>The data folder: --data-dir, else KADREL_DATA_DIR, else the local application data folder.</summary>
internal static class DataFolder
{
    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
        {
            return Path.GetFullPath(fromCommandLine);
        }

        var env = Environment.GetEnvironmentVariable("KADREL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        return Default();
    }

    /// <summary>The platform's local application data folder, subfolder KadrelClicker.</summary>
    public static string Default()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);

        // Without a home folder there is no per-user data folder; keep the saves beside the game.
        if (string.IsNullOrEmpty(root))
        {
            root = AppContext.BaseDirectory;
        }

        return Path.Combine(root, "KadrelClicker");
    }

    /// <summary>The file whose lock the game and the commands that write the saves hold while they run.</summary>
    public const string LockFileName = "kadrel.lock";

    /// <summary>
    /// Creates the folder when it is missing and proves the game can write there, so a folder
    /// that cannot hold the saves stops the start with one line instead of losing a session.
    /// </summary>
    public static bool TryPrepare(string folder, out string problem)
    {
        if (!CanRead(folder, out problem))
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-test-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Unusable(folder, e);
            return false;
        }
    }

    /// <summary>
    /// Prepares the folder as <see cref="TryPrepare"/> does for a process that writes the saves,
    /// taking the folder's lock first: while another process holds it (a game, or a command
    /// replacing the saves), nothing in the folder is touched and the answer is
    /// <see cref="FolderState.InUse"/>. The caller keeps <paramref name="held"/> open as long as it
    /// may write; the system lets go of it when the process ends, however it ends.
    /// </summary>
    public static FolderState TryTake(string folder, out FolderLock? held, out string problem)
    {
        held = null;
        if (!CanRead(folder, out problem))
        {
            return FolderState.Unusable;
        }

        try
        {
            Directory.CreateDirectory(folder);
            held = FolderLock.TryTake(Path.Combine(folder, LockFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Unusable(folder, e);
            return FolderState.Unusable;
        }

        if (held is null)
        {
            problem = $"Kadrel Clicker is already running with this data folder: {folder}";
            return FolderState.InUse;
        }

        if (!TryPrepare(folder, out problem))
        {
            held.Dispose();
            held = null;
            return FolderState.Unusable;
        }

        return FolderState.Ready;
    }

    /// <summary>False, with one line saying why, when something other than a folder stands at the name.</summary>
    public static bool CanRead(string folder, out string problem)
    {
        var kind = RegularFile.KindOf(folder);
        problem = kind is EntryKind.RegularFile or EntryKind.Special ? $"cannot use the data folder {folder}: a file stands in its place" : string.Empty;
        return problem.Length == 0;
    }

    private static string Unusable(string folder, Exception e) => $"cannot use the data folder {folder}: {e.Message}";
}
