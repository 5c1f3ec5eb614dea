/*
 * Tests BackgroundFileWriter, which writes files on its own thread through WriteLater or at once
 * through Write. Errors from queued writes come back through the callback given to the
 * constructor, which collects them in failures. WaitForWrites is the meeting point: files and
 * failures are looked at only after it has returned.
 */
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests.Storage;

public sealed class BackgroundFileWriterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kadrel-writer-").FullName;
    private readonly List<(string Path, Exception Error)> failures = [];
    private readonly BackgroundFileWriter writer;

    public BackgroundFileWriterTests() => writer = new BackgroundFileWriter((path, ex) =>
    {
        // The callback can run on another thread than the test, so adding to the list is guarded.
        lock (failures)
        {
            failures.Add((path, ex));
        }
    });

    private string FilePath => Path.Combine(folder, "st.vdx");

    public void Dispose()
    {
        // A write still queued could recreate or hold files while the folder is being deleted.
        writer.WaitForWrites();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Queued_bytes_reach_the_disk_as_they_were_when_handed_over_and_the_latest_wins()
    {
        byte[] bytes = [1, 2, 3];
        writer.WriteLater(FilePath, bytes);
        // Changing the array after handing it over shows that the writer took its own copy.
        bytes[0] = 9;
        writer.WaitForWrites();
        Assert.Equal([1, 2, 3], File.ReadAllBytes(FilePath));

        // Several handed over before the thread gets to them: the file ends with the last.
        for (byte i = 0; i < 50; i++)
        {
            writer.WriteLater(FilePath, [i, i]);
        }

        writer.WaitForWrites();
        Assert.Equal([49, 49], File.ReadAllBytes(FilePath));
        Assert.Empty(failures);
    }

    [Fact]
    public void A_write_on_the_callers_thread_is_never_overtaken_by_an_older_queued_one()
    {
        // Each round races the queued write against the one made at once: whichever way it
        // falls, the file must end with the newer bytes.
        for (var i = 0; i < 200; i++)
        {
            var queued = BitConverter.GetBytes(i);
            // The two values never match: round 0 writes 0 against -1, round 5 writes 5 against
            // -6.
            var now = BitConverter.GetBytes(-i - 1);
            writer.WriteLater(FilePath, queued);
            // Every third round waits a little longer than the last, so that the queued write is
            // caught at different points.
            if (i % 3 == 0)
            {
                Thread.SpinWait(i * 50);
            }

            writer.Write(FilePath, now);
            writer.WaitForWrites();
            Assert.Equal(now, File.ReadAllBytes(FilePath));
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void A_write_the_disk_refuses_is_reported_and_the_next_goes_through_once_it_can()
    {
        // A file where the folder should be: the folder cannot be made.
        var blocked = Path.Combine(folder, "data");
        File.WriteAllBytes(blocked, []);
        var path = Path.Combine(blocked, "sc.vdx");

        writer.WriteLater(path, [7, 7]);
        writer.WaitForWrites();
        var failure = Assert.Single(failures);
        Assert.Equal(path, failure.Path);
        Assert.IsAssignableFrom<IOException>(failure.Error);

        File.Delete(blocked);
        writer.WriteLater(path, [7, 7]);
        writer.WaitForWrites();
        Assert.Equal([7, 7], File.ReadAllBytes(path));
        // Still one failure, the earlier one: the retry made the folder and reported nothing.
        Assert.Single(failures);
    }
}
