/*
 * Exercises AtomicFile on real files: writing through a temporary name, keeping the previous
 * contents as a backup, and quarantining damaged entries. Each test gets its own temporary folder,
 * and the class installs itself as the log sink so that a test can read the warnings in logLines.
 * StepHook interrupts a write at a chosen step and ClockOverride fixes the time used in quarantine
 * names. Both are static, as is the log sink, so Dispose puts them back and the collection keeps
 * these tests from running beside others.
 */
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests.Storage;

/// <summary>Quarantine logs through the process-wide log, so these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AtomicFileCollection
{
    public const string Name = "Atomic files";
}

[Collection(AtomicFileCollection.Name)]
public sealed class AtomicFileTests : IDisposable, ILogSink
{
    private static readonly byte[] oldContents = [1, 2, 3, 4];
    private static readonly byte[] newContents = [9, 8, 7, 6, 5, 4, 3, 2, 1];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kadrel-atomic-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Message)> logLines = new();
    private readonly ILogSink? previousSink;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder and the log lines start empty.
    /// SetSink returns the sink it replaces, which is kept for Dispose to restore.
    /// </summary>
    public AtomicFileTests()
    {
        Directory.CreateDirectory(folder);
        previousSink = Log.SetSink(this);
    }

    private string FilePath => Path.Combine(folder, "sc.vdx");

    void ILogSink.Write(LogLevel level, string category, string message) => logLines.Add((level, message));

    public void Dispose()
    {
        // Reset here as well as in the tests, because a failed assertion skips the rest of a test
        // and a hook left behind would throw in the next test's writes.
        AtomicFile.StepHook = null;
        AtomicFile.ClockOverride = null;
        Log.SetSink(previousSink);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_write_replaces_the_contents_and_keeps_the_previous_ones_as_the_backup()
    {
        AtomicFile.Write(FilePath, oldContents);
        AtomicFile.Write(FilePath, newContents);

        Assert.Equal(newContents, File.ReadAllBytes(FilePath));
        Assert.Equal(oldContents, File.ReadAllBytes(AtomicFile.BackupPath(FilePath)));
        // The exact listing also proves that no temporary file remains. Ordinal order puts the
        // shorter name first whatever the machine's culture.
        Assert.Equal(["sc.vdx", "sc.vdx.bak"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    // By name: the steps are internal to the engine.
    public static TheoryData<string, bool> Stops
    {
        get
        {
            var data = new TheoryData<string, bool>();
            // Every step is paired with both starting states, a file already there and none, so a
            // step added to the enum is covered without a change here.
            foreach (var step in Enum.GetNames<AtomicFile.Step>())
            {
                data.Add(step, true);
                data.Add(step, false);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_write_stopped_after_any_step_leaves_the_old_or_the_new_contents(string stopAfter, bool fileExisted)
    {
        var stop = Enum.Parse<AtomicFile.Step>(stopAfter);
        if (fileExisted)
        {
            AtomicFile.Write(FilePath, oldContents);
        }

        // The hook throws once the chosen step is reported, which ends the write there as a killed
        // process would.
        AtomicFile.StepHook = step =>
        {
            if (step == stop)
            {
                throw new ProcessKilled();
            }
        };

        // Assert.Throws wants this exact type, so the test also fails if the write swallows the
        // exception or wraps it in another.
        Assert.Throws<ProcessKilled>(() => AtomicFile.Write(FilePath, newContents));
        AtomicFile.StepHook = null;

        // Only the Replaced step makes the new contents visible. Stopped at TempWritten, for
        // example, the file still holds 1, 2, 3, 4 if it existed, and is still missing if it did
        // not.
        var expected = stop == AtomicFile.Step.Replaced ? newContents : fileExisted ? oldContents : null;
        Assert.Equal(expected, File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null);

        // The next write starts over from whatever the stopped one left behind.
        AtomicFile.Write(FilePath, [42]);
        Assert.Equal([42], File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(AtomicFile.TempPath(FilePath)));
        // The backup must hold whatever the file held just before this last write: the new
        // contents after a stop at Replaced, otherwise the old ones. With no file before, there is
        // nothing to back up and nothing is checked.
        if (expected is not null)
        {
            Assert.Equal(expected, File.ReadAllBytes(AtomicFile.BackupPath(FilePath)));
        }
    }

    [Theory]
    [InlineData("TempCreated")]
    [InlineData("TempWritten")]
    [InlineData("TempFlushed")]
    public void A_write_the_disk_refuses_keeps_the_old_contents_and_leaves_no_temporary_file(string refusedAfter)
    {
        var refused = Enum.Parse<AtomicFile.Step>(refusedAfter);
        AtomicFile.Write(FilePath, oldContents);
        // An IOException stands for a failure the process survives. Unlike the simulated kill, the
        // write is then expected to clean up its temporary file before passing the error on.
        AtomicFile.StepHook = step =>
        {
            if (step == refused)
            {
                throw new IOException("No space left on device");
            }
        };

        Assert.Throws<IOException>(() => AtomicFile.Write(FilePath, newContents));
        AtomicFile.StepHook = null;

        Assert.Equal(oldContents, File.ReadAllBytes(FilePath));
        Assert.False(RegularFile.NameTaken(AtomicFile.TempPath(FilePath)));
    }

    [Fact]
    public void Quarantine_moves_the_file_aside_intact_and_says_which_why_and_where()
    {
        File.WriteAllBytes(FilePath, oldContents);
        // The fixed UTC time makes the name predictable: 01:02:03 on that day becomes the suffix
        // 20261223T010203Z.
        AtomicFile.ClockOverride = () => new DateTime(2026, 12, 23, 1, 2, 3, DateTimeKind.Utc);

        var aside = AtomicFile.Quarantine(FilePath, "the root object is a string");

        Assert.Equal(FilePath + ".damaged-20261223T010203Z", aside);
        Assert.Equal(oldContents, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath));
        // Single requires exactly one line, so a quarantine that logged twice would fail too.
        var (level, message) = Assert.Single(logLines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(FilePath + ":", message);
        Assert.Contains("the root object is a string", message);
        Assert.EndsWith(aside, message);
    }

    [Fact]
    public void Quarantine_never_overwrites_a_file_that_went_aside_before()
    {
        // With the clock standing still, all three rounds want the same name, so only a counter
        // can keep them apart; the third must end in -3.
        AtomicFile.ClockOverride = () => new DateTime(2026, 12, 23, 1, 2, 3, DateTimeKind.Utc);
        var asides = new List<string>();
        for (byte round = 1; round <= 3; round++)
        {
            File.WriteAllBytes(FilePath, [round]);
            asides.Add(AtomicFile.Quarantine(FilePath, "damaged"));
        }

        Assert.Equal(3, asides.Distinct().Count());
        Assert.EndsWith("-3", asides[2]);
        // Reading each file back shows that no later round replaced an earlier one's byte.
        Assert.Equal([[1], [2], [3]], asides.Select(File.ReadAllBytes));
    }

    [Fact]
    public void A_link_at_the_temporary_name_is_replaced_and_what_it_points_to_is_untouched()
    {
        var outside = Path.Combine(folder, "outside", "precious.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllBytes(outside, oldContents);
        // Writing through this link would overwrite the file outside, so the write has to remove
        // the link itself before it creates its temporary file.
        File.CreateSymbolicLink(AtomicFile.TempPath(FilePath), outside);

        AtomicFile.Write(FilePath, newContents);

        Assert.Equal(oldContents, File.ReadAllBytes(outside));
        Assert.Equal(newContents, File.ReadAllBytes(FilePath));
        // NameTaken is asked about the name itself, so neither the link nor a leftover file may
        // remain there.
        Assert.False(RegularFile.NameTaken(AtomicFile.TempPath(FilePath)));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    public void A_folder_at_the_temporary_or_backup_name_is_moved_aside_with_its_contents_and_the_write_goes_through(string suffix)
    {
        AtomicFile.Write(FilePath, oldContents);
        var obstacle = FilePath + suffix;
        // The first write leaves no file at either name, and File.Delete does nothing when the
        // file is missing, so this only makes sure the name is free for the folder.
        File.Delete(obstacle);
        Directory.CreateDirectory(obstacle);
        File.WriteAllBytes(Path.Combine(obstacle, "kept.txt"), [7]);

        // Two writes are needed: the second must find the name usable again, and it leaves the
        // first one's contents as the backup.
        AtomicFile.Write(FilePath, newContents);
        AtomicFile.Write(FilePath, [42]);

        Assert.Equal([42], File.ReadAllBytes(FilePath));
        Assert.Equal(newContents, File.ReadAllBytes(AtomicFile.BackupPath(FilePath)));
        // Single shows that the folder went aside once, and that the second write met no obstacle.
        var aside = Assert.Single(Directory.GetDirectories(folder, "sc.vdx" + suffix + ".damaged-*"));
        Assert.Equal([7], File.ReadAllBytes(Path.Combine(aside, "kept.txt")));
        Assert.Contains(logLines, l => l.Message.Contains("a folder stands", StringComparison.Ordinal));
    }

    [Fact]
    public void Pipes_at_the_file_and_backup_names_never_block_a_write()
    {
        SpecialFiles.MakeFifo(FilePath);
        SpecialFiles.MakeFifo(AtomicFile.BackupPath(FilePath));

        // Opening a pipe for reading waits for a writer that never comes, so the write runs on a
        // thread of its own and fails after 10 seconds instead of hanging the test run.
        SpecialFiles.WithinSeconds(10, () =>
        {
            AtomicFile.Write(FilePath, newContents);
            return 0;
        });

        Assert.Equal(newContents, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void Quarantine_moves_a_folder_or_a_pipe_aside_too()
    {
        Directory.CreateDirectory(FilePath);
        SpecialFiles.MakeFifo(AtomicFile.BackupPath(FilePath));

        var folderAside = AtomicFile.Quarantine(FilePath, "a folder");
        var pipeAside = AtomicFile.Quarantine(AtomicFile.BackupPath(FilePath), "a pipe");

        Assert.True(Directory.Exists(folderAside));
        // The kind is checked without opening the entry, since reading a pipe here would block.
        Assert.Equal(EntryKind.Special, RegularFile.KindOf(pipeAside));
        Assert.False(RegularFile.NameTaken(FilePath));
        Assert.False(RegularFile.NameTaken(AtomicFile.BackupPath(FilePath)));
    }

    /// <summary>
    /// A type of its own, so that no handler for IOException can take it for a disk error.
    /// </summary>
    private sealed class ProcessKilled : Exception
    {
    }
}
