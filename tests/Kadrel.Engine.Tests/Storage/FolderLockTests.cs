/*
 * Checks FolderLock.TryTake against a real temporary folder, made anew for each test case and
 * deleted with its contents afterwards. One test takes the lock, is refused twice, releases it and
 * takes it again. The other puts something that is not a plain file at the lock's name, takes the
 * lock and then inspects three places: the lock path, the Outside folder that links point into,
 * and whatever was renamed beside the lock.
 */
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests.Storage;

public sealed class FolderLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kadrel-lock-").FullName;

    private string LockPath => Path.Combine(folder, "game.lock");

    private string Outside => Path.Combine(folder, "outside");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_held_lock_refuses_every_other_taker_until_it_is_released()
    {
        var first = FolderLock.TryTake(LockPath);
        Assert.NotNull(first);
        Assert.Null(first.Cleared);

        Assert.Null(FolderLock.TryTake(LockPath));
        Assert.Null(FolderLock.TryTake(LockPath));
        // The two refusals must also leave the holder's file in place as a regular file.
        Assert.Equal(EntryKind.RegularFile, RegularFile.KindOf(LockPath));

        first.Dispose();
        using var second = FolderLock.TryTake(LockPath);
        Assert.NotNull(second);
        Assert.Null(second.Cleared);
    }

    public static TheoryData<string> InTheWay => ["a link to a file elsewhere", "a dangling link", "a link to a folder", "a folder", "a pipe"];

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void Whatever_stands_at_the_name_is_cleared_without_following_it_and_the_lock_holds(string what)
    {
        Directory.CreateDirectory(Outside);
        var elsewhere = Path.Combine(Outside, "player's file");
        File.WriteAllText(elsewhere, "mine");
        switch (what)
        {
            case "a link to a file elsewhere":
                File.CreateSymbolicLink(LockPath, elsewhere);
                break;
            case "a dangling link":
                File.CreateSymbolicLink(LockPath, Path.Combine(Outside, "nowhere"));
                break;
            case "a link to a folder":
                Directory.CreateSymbolicLink(LockPath, Outside);
                break;
            case "a folder":
                Directory.CreateDirectory(LockPath);
                File.WriteAllText(Path.Combine(LockPath, "kept"), "kept");
                break;
            // The default arm stands for "a pipe", the one InTheWay entry without a case of its
            // own.
            default:
                SpecialFiles.MakeFifo(LockPath);
                break;
        }

        // Opening a pipe can wait for a writer indefinitely, so the time limit turns a hang into a
        // failure.
        using var held = SpecialFiles.WithinSeconds(10, () => FolderLock.TryTake(LockPath));

        Assert.NotNull(held);
        Assert.Contains(LockPath, held.Cleared, StringComparison.Ordinal);
        Assert.Null(new FileInfo(LockPath).LinkTarget);
        Assert.Equal(EntryKind.RegularFile, RegularFile.KindOf(LockPath));
        // A second refusal shows that the lock is really held on the file that replaced the
        // obstacle.
        Assert.Null(FolderLock.TryTake(LockPath));

        // Nothing the name pointed at was written, created or locked.
        Assert.Equal(["player's file"], Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
        Assert.Equal("mine", File.ReadAllText(elsewhere));
        // Opening with FileShare.None throws if another handle holds the file locked, so merely
        // getting through proves the link's target was not locked.
        using (new FileStream(elsewhere, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }

        // A folder or pipe is kept under a new name with its content or kind intact, while a link
        // leaves nothing behind.
        var setAside = Directory.GetFileSystemEntries(folder, "game.lock.damaged-*");
        switch (what)
        {
            case "a folder":
                Assert.Equal("kept", File.ReadAllText(Path.Combine(Assert.Single(setAside), "kept")));
                break;
            case "a pipe":
                Assert.Equal(EntryKind.Special, RegularFile.KindOf(Assert.Single(setAside)));
                break;
            default:
                Assert.Empty(setAside);
                break;
        }
    }
}
