/*
 * Checks how RegularFile classifies paths and which ones it agrees to read or append to. A single
 * test builds a file, a pipe and a link in a temporary folder, then goes through the accepted and
 * refused cases.
 */
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kadrel-regular-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Only_regular_files_are_opened_and_reads_stop_at_their_limit()
    {
        var file = Path.Combine(folder, "file");
        var fifo = Path.Combine(folder, "fifo");
        var link = Path.Combine(folder, "link");
        File.WriteAllBytes(file, [1, 2, 3]);
        SpecialFiles.MakeFifo(fifo);
        File.CreateSymbolicLink(link, file);

        // The expected kinds are in the order of the paths below; the link counts as a regular
        // file because its target is one.
        Assert.Equal(
            [EntryKind.RegularFile, EntryKind.RegularFile, EntryKind.Special, EntryKind.Directory, EntryKind.Missing, EntryKind.Special],
            new[] { file, link, fifo, folder, Path.Combine(folder, "none"), "/dev/zero" }.Select(RegularFile.KindOf));
        Assert.Equal([1, 2, 3], RegularFile.ReadAll(link, 3));
        // The file holds three bytes, so a limit of 3 is enough and a limit of 2 throws: the limit
        // is inclusive.
        Assert.Throws<FileTooLargeException>(() => RegularFile.ReadAll(file, 2));
        // WithinSeconds rethrows the action's own exception, not an AggregateException, so
        // Assert.Throws can match the exact type.
        Assert.Throws<NotRegularFileException>(() => SpecialFiles.WithinSeconds(10, () => RegularFile.ReadAll(fifo, 100)));
        Assert.Throws<NotRegularFileException>(() => SpecialFiles.WithinSeconds(10, () => RegularFile.OpenAppend(fifo)));
        Assert.Throws<NotRegularFileException>(() => RegularFile.ReadAll(folder, 100));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(Path.Combine(folder, "none"), 100));
    }
}
