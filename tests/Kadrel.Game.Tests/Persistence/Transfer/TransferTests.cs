/*
 * Runs export, import and restore through SavesCommands, which answers 0 for success and 1 for a
 * refusal or failure. The tests read a folder's contents before a command and compare them
 * afterwards, as Loadable for what the game would load or as Everything for the bytes of all
 * files, backups included. Bad portable files go through AssertRefused, which demands a reason and
 * an untouched folder. The interruption tests set a static StepHook that throws at a chosen step,
 * clear it in a finally block, and then check which state the folder is in.
 */
using System.Text;
using Kadrel.Engine.Storage;
using Kadrel.Game.Persistence.Transfer;

namespace Kadrel.Game.Tests.Persistence.Transfer;

/// <summary>Restore, export and import: nothing is lost at any step, and a bad file changes nothing.</summary>
public sealed class TransferTests
{
    /// <summary>
    /// Four days later than the default clock in SavedFolder, so the time passed to a command
    /// differs from the time of the saves and their snapshots.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Export_then_import_into_another_folder_brings_every_file_and_sets_the_old_ones_aside()
    {
        using var source = new SavedFolder(sp: 4000);
        // The two balances make the folders differ in more than the score: 4000 gives the upgrade
        // list 1, while 7 gives 1, 2, 3, since 7 % 5 is 2.
        using var target = new SavedFolder(sp: 7);
        // Nothing in this test creates the "out" folder, so the export has to do so itself to
        // return 0.
        var exported = Path.Combine(source.Path, "out", "mine.kadrel");
        var old = target.Loadable();

        Assert.Equal(0, SavesCommands.Export(source.Path, exported, Now, TextWriter.Null, TextWriter.Null));
        var output = new StringWriter();
        Assert.Equal(0, SavesCommands.Import(target.Path, exported, Now, output, TextWriter.Null));

        Assert.Equal(source.Loadable(), target.Loadable());
        Assert.Contains("4.000K SP", output.ToString(), StringComparison.Ordinal);
        var setAside = Assert.Single(new BackupShelf(target.Path).List(), e => e.Label.StartsWith("set-aside-", StringComparison.Ordinal));
        // The copy must hold the target's files from before the import, with 7 SP, so a copy made
        // after the replacement would fail here.
        Assert.Equal(old, Hex(setAside.Archive!.Files));
    }

    [Fact]
    public void Restore_puts_a_days_snapshot_back_after_setting_the_current_files_aside()
    {
        using var folder = new SavedFolder(sp: 10);
        var day = BackupShelf.DayLabel(folder.Today);
        // Read before the second save, while the snapshot and the live files both come from 10 SP;
        // the later check for 10 shows that saving 99 on the same day left the day's snapshot
        // alone.
        var snapshot = Hex(new BackupShelf(folder.Path).Find(day).Files);
        folder.Save(99);
        var current = folder.Loadable();

        Assert.Equal(0, SavesCommands.Restore(folder.Path, day, Now, TextWriter.Null, TextWriter.Null));

        Assert.Equal(10, folder.LoadedSp());
        Assert.Equal(snapshot, folder.Loadable());
        var setAside = new BackupShelf(folder.Path).List().Single(e => e.Label.StartsWith("set-aside-", StringComparison.Ordinal));
        Assert.Equal(current, Hex(setAside.Archive!.Files));
    }

    public static TheoryData<string, string, int> Interruptions()
    {
        // A save has six files, so stopping after replacement 1, 4 or 6 covers the first file, a
        // mixed folder, and a folder whose files are all new but whose pending work is not yet
        // closed. With the stops after SetAside and Pending, that makes five cases for each
        // operation.
        var data = new TheoryData<string, string, int>();
        foreach (var operation in new[] { "restore", "import" })
        {
            data.Add(operation, nameof(SaveReplacer.Step.SetAside), 1);
            data.Add(operation, nameof(SaveReplacer.Step.Pending), 1);
            data.Add(operation, nameof(SaveReplacer.Step.FileReplaced), 1);
            data.Add(operation, nameof(SaveReplacer.Step.FileReplaced), 4);
            data.Add(operation, nameof(SaveReplacer.Step.FileReplaced), 6);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_restore_or_import_stopped_between_its_steps_loses_nothing_and_ends_all_old_or_all_new(string operation, string stopAfter, int occurrence)
    {
        using var folder = new SavedFolder(sp: 10);
        using var other = new SavedFolder(sp: 500);
        var incomingFile = Path.Combine(other.Path, "in.kadrel");
        SaveExport.Write(other.Path, incomingFile, Now);
        var day = BackupShelf.DayLabel(folder.Today);
        // Moves the live files on from the day's snapshot, so that old (99 SP) and incoming (10 SP
        // for a restore, 500 for an import) cannot be mistaken for each other.
        folder.Save(99);
        var old = folder.Loadable();
        var incoming = Hex(operation == "restore" ? new BackupShelf(folder.Path).Find(day).Files : SaveArchive.ReadFile(incomingFile).Files);

        var seen = 0;
        SaveReplacer.StepHook = step =>
        {
            // The counter rises only when the step's name matches, because && skips the increment
            // otherwise. With FileReplaced and 4, three replacements pass and the fourth throws,
            // whatever other steps come between.
            if (step.ToString() == stopAfter && ++seen == occurrence)
            {
                throw new IOException("the process was killed here");
            }
        };
        try
        {
            var code = operation == "restore"
                ? SavesCommands.Restore(folder.Path, day, Now, TextWriter.Null, TextWriter.Null)
                : SavesCommands.Import(folder.Path, incomingFile, Now, TextWriter.Null, TextWriter.Null);
            // The command turns the thrown IOException into exit code 1, which also proves that
            // the chosen step was reached at all.
            Assert.Equal(1, code);
        }
        finally
        {
            // The hook is static and would outlive this test, so it is cleared even when the
            // assertion above fails, and before FinishPending runs the replacement steps again.
            SaveReplacer.StepHook = null;
        }

        // The next start finishes what was begun, or finds nothing begun.
        new SaveReplacer(folder.Path).FinishPending(Now.AddMinutes(1));

        // A stop after SetAside comes before any pending work is recorded, so the old files stay.
        // From Pending onwards the next start carries the work through, and the incoming files
        // win.
        Assert.Equal(stopAfter == nameof(SaveReplacer.Step.SetAside) ? old : incoming, folder.Loadable());
        Assert.False(File.Exists(folder.File(SaveReplacer.PendingName)));

        // The first copy set aside (the last listed) holds the files as they were before.
        var setAside = new BackupShelf(folder.Path).List().Last(e => e.Label.StartsWith("set-aside-", StringComparison.Ordinal));
        // After a stop at the fourth replacement the folder holds a mixture of old and new, so
        // only a copy made before the first replacement can equal old.
        Assert.Equal(old, Hex(setAside.Archive!.Files));
    }

    [Theory]
    [InlineData(nameof(AtomicFile.Step.TempCreated))]
    [InlineData(nameof(AtomicFile.Step.TempFlushed))]
    public void An_export_stopped_part_way_leaves_the_saves_and_an_earlier_export_as_they_were(string stopAfter)
    {
        using var folder = new SavedFolder(sp: 10);
        var exported = Path.Combine(folder.Path, "mine.kadrel");
        SaveExport.Write(folder.Path, exported, Now);
        var earlier = File.ReadAllBytes(exported);
        // Changes the balance after the first export, so an export that did get through would
        // write different bytes and be noticed.
        folder.Save(20);
        var saves = folder.Loadable();

        // Set only after the second save, so it can stop only the file operations of the export.
        // Both steps come while the new content is still in a temporary file, before it takes the
        // place of the earlier export.
        AtomicFile.StepHook = step =>
        {
            if (step.ToString() == stopAfter)
            {
                throw new IOException("the process was killed here");
            }
        };
        try
        {
            Assert.Equal(1, SavesCommands.Export(folder.Path, exported, Now, TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            AtomicFile.StepHook = null;
        }

        Assert.Equal(earlier, File.ReadAllBytes(exported));
        Assert.Equal(saves, folder.Loadable());
    }

    [Fact]
    public void Export_writes_over_an_earlier_export_but_never_over_another_file_or_a_folder()
    {
        using var folder = new SavedFolder(sp: 10);
        var exported = Path.Combine(folder.Path, "mine.kadrel");
        Assert.Equal(0, SavesCommands.Export(folder.Path, exported, Now, TextWriter.Null, TextWriter.Null));
        // The second run meets its own earlier file and must accept it; the notes and the folder
        // below are refused because they are not portable saves.
        Assert.Equal(0, SavesCommands.Export(folder.Path, exported, Now, TextWriter.Null, TextWriter.Null));

        var notes = Path.Combine(folder.Path, "notes.txt");
        File.WriteAllText(notes, "my notes");
        var error = new StringWriter();
        Assert.Equal(1, SavesCommands.Export(folder.Path, notes, Now, TextWriter.Null, error));
        Assert.Equal(1, SavesCommands.Export(folder.Path, Path.Combine(folder.Path, "backups"), Now, TextWriter.Null, error));

        Assert.Equal("my notes", File.ReadAllText(notes));
        Assert.Contains("is not a Kadrel Clicker save", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Portable files that are wrong in one way each; none may change anything.</summary>
    public static TheoryData<string> BadFiles => new(badFiles.Keys);

    /// <summary>
    /// Each recipe runs only when its test asks for it, so the large arrays are not all built at
    /// once. The recipes rely on the order of Parts: the score file comes first, so Skip(1) drops
    /// it, and prefs.json comes last, so SkipLast(1) drops that. Unless a manifest or list is
    /// passed, Zip lists the true size and sum of each entry, so a bad name or bad content must be
    /// caught by its own check and not by the checksum.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> badFiles = new()
    {
        ["empty"] = () => [],
        ["text"] = () => Encoding.UTF8.GetBytes("totalSP=1e300"),
        ["a save file, not a portable one"] = () => HandMadeArchive.Parts(5)[0].Bytes,
        ["cut short"] = () => Good()[..^40],
        ["no manifest"] = () => HandMadeArchive.Zip(HandMadeArchive.Parts(5), withManifest: false),
        ["manifest that is not JSON"] = () => HandMadeArchive.Zip(HandMadeArchive.Parts(5), manifest: "{\"format\": 1, "),
        ["a later format"] = () => HandMadeArchive.Zip(HandMadeArchive.Parts(5), manifest: HandMadeArchive.Manifest(HandMadeArchive.Parts(5), format: 2)),
        ["a wrong checksum"] = () => HandMadeArchive.Zip(HandMadeArchive.Parts(5), listed: HandMadeArchive.Parts(6)),
        ["a file missing that the manifest lists"] = () => HandMadeArchive.Zip(HandMadeArchive.Parts(5).Skip(1), listed: HandMadeArchive.Parts(5)),
        ["a file the manifest does not list"] = () => HandMadeArchive.Zip(HandMadeArchive.Parts(5), listed: HandMadeArchive.Parts(5).Skip(1)),
        ["no score file"] = () => HandMadeArchive.Zip(HandMadeArchive.Parts(5).Skip(1)),
        ["an entry up the tree"] = () => HandMadeArchive.Zip([.. HandMadeArchive.Parts(5), ("../sc.vdx", [1])]),
        ["an absolute entry"] = () => HandMadeArchive.Zip([.. HandMadeArchive.Parts(5), ("/tmp/kadrel-owned", [1])]),
        ["an entry in a folder"] = () => HandMadeArchive.Zip([.. HandMadeArchive.Parts(5), ("backups/sc.vdx", [1])]),
        ["a file twice"] = () => HandMadeArchive.Zip([.. HandMadeArchive.Parts(5), HandMadeArchive.Parts(6)[0]]),
        ["a file that unpacks endlessly"] = () => HandMadeArchive.Zip([.. HandMadeArchive.Parts(5).Skip(1), ("sc.vdx", new byte[64 << 20])]),
        ["damaged settings"] = () => HandMadeArchive.Zip([.. HandMadeArchive.Parts(5).SkipLast(1), ("prefs.json", Encoding.UTF8.GetBytes("{\"music\": \"loud\"}"))]),
        ["a balance no game reaches"] = () => HandMadeArchive.Zip([.. HandMadeArchive.Parts(5).Skip(1), ("sc.vdx", Score(double.NaN))]),
        ["far larger than any save"] = () => new byte[SaveArchive.MaxArchiveBytes + 1],
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_portable_file_is_refused_with_a_reason_and_changes_nothing(string name)
    {
        AssertRefused(badFiles[name]());
    }

    [Theory]
    [MemberData(nameof(DamagedSaveTests.Cases), MemberType = typeof(DamagedSaveTests))]
    public void A_portable_file_with_a_damaged_save_inside_is_refused_like_the_save_file_at_start(string name)
    {
        var (decoder, damaged) = DamagedSaveTests.Damaged(name);
        var fileName = SaveCases.All[decoder].FileName;
        // Takes the good file out and puts the damaged one in under the same name. Zip then
        // computes its manifest from the damaged bytes, so the checksums agree and the refusal has
        // to come from decoding the save.
        var parts = HandMadeArchive.Parts(5).Where(p => p.Name != fileName).Append((fileName, damaged));

        AssertRefused(HandMadeArchive.Zip(parts));
    }

    [Fact]
    public void A_pipe_or_a_folder_given_as_the_file_is_refused_without_blocking()
    {
        using var folder = new SavedFolder(sp: 10);
        var before = folder.Everything();
        var pipe = Path.Combine(Path.GetTempPath(), "kadrel-pipe-" + Guid.NewGuid().ToString("N"));
        SpecialFiles.MakeFifo(pipe);
        try
        {
            var error = new StringWriter();
            // Opening a pipe for reading normally waits until something opens it for writing,
            // which never happens here. The five-second limit turns such a wait into a failed test
            // instead of a hung run.
            Assert.Equal(1, SpecialFiles.WithinSeconds(5, () => SavesCommands.Import(folder.Path, pipe, Now, TextWriter.Null, error)));
            Assert.Equal(1, SavesCommands.Import(folder.Path, folder.Path, Now, TextWriter.Null, error));
            Assert.Contains("pipe or device", error.ToString(), StringComparison.Ordinal);
            Assert.Contains("a folder", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // The pipe lies in the system's temporary folder, outside the saved folder, so
            // disposing of that folder would not remove it.
            File.Delete(pipe);
        }

        Assert.Equal(before, folder.Everything());
    }

    private static void AssertRefused(byte[] file)
    {
        using var folder = new SavedFolder(sp: 10);
        // Kept outside the saved folder, so the comparison of Everything sees only what the import
        // itself did.
        var path = Path.Combine(Path.GetTempPath(), "kadrel-import-" + Guid.NewGuid().ToString("N") + ".kadrel");
        File.WriteAllBytes(path, file);
        try
        {
            var before = folder.Everything();
            var error = new StringWriter();

            var code = SavesCommands.Import(folder.Path, path, Now, TextWriter.Null, error);

            Assert.Equal(1, code);
            // The pattern needs at least one character between the colon and the closing words, so
            // a refusal with an empty reason fails.
            Assert.Matches("cannot import .*: .+; nothing was changed", error.ToString());
            Assert.Equal(before, folder.Everything());
            // This is the path named by the absolute entry among the bad files. It lies outside
            // the saved folder, so comparing Everything would not show it being written.
            Assert.False(File.Exists("/tmp/kadrel-owned"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A sound archive, used to make the one cut short: dropping its last 40 bytes removes the
    /// 22-byte record that ends a zip and that a reader needs to find the entries.
    /// </summary>
    private static byte[] Good() => HandMadeArchive.Zip(HandMadeArchive.Parts(5));

    /// <summary>
    /// Encodes a well-formed score file with any balance, even NaN, so that only a check of the
    /// value itself can refuse it.
    /// </summary>
    private static byte[] Score(double sp)
    {
        var writer = new Kadrel.Game.Persistence.NrbfWriter();
        Kadrel.Game.Persistence.SaveFileEncoder.Score(writer, new Kadrel.Game.Persistence.SerializableScoreData { totalSP = sp });
        return writer.ToArray();
    }

    /// <summary>
    /// Gives the same shape as SavedFolder.Loadable, hex text under ordinally sorted names, so
    /// archive contents and folder contents can be compared directly.
    /// </summary>
    private static SortedDictionary<string, string> Hex(IReadOnlyDictionary<string, byte[]> files) =>
        new(files.ToDictionary(p => p.Key, p => Convert.ToHexString(p.Value)), StringComparer.Ordinal);
}
