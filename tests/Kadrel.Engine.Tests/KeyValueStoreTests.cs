/*
 * Tests the key-value store against real files: what it writes, what it reads back, and how it
 * falls back on the previous copy when the current file is damaged or unreadable. TwoGoodCopies
 * prepares a current file and a backup with opposite values, so the value read tells which of them
 * was used. Mutate makes the random damage for the fuzz test, and ListSink collects log messages.
 * The log sink is shared state: a test that swaps it must put the old one back in a finally block.
 */
using System.Text;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;
using Kadrel.Engine.Tests.Storage;

namespace Kadrel.Engine.Tests;

[Collection(AtomicFileCollection.Name)]
public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kadrel-kv-").FullName;

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_survive_a_flush_and_reload_and_defaults_answer_missing_keys()
    {
        var store = new KeyValueStore(PrefsPath);
        Assert.Equal(-1, store.GetInt("FlappyHighScore", -1));
        store.SetInt("sound", 0);
        store.SetInt("Pistol", 3);
        store.Flush();

        var again = new KeyValueStore(PrefsPath);
        // The stored 0 differs from the default 1 asked with, so the answer can only come from the
        // file.
        Assert.Equal(0, again.GetInt("sound", 1));
        Assert.Equal(3, again.GetInt("Pistol", 1));
        Assert.Equal(1, again.GetInt("music", 1));
    }

    [Theory]
    [InlineData("replaced")]
    [InlineData("removed")]
    public void Reloading_a_file_replaced_under_the_store_keeps_only_what_the_new_file_holds(string change)
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("sound", 0);
        store.SetInt("Pistol", 3);
        store.Flush();
        store.SetInt("music", 0);
        File.Delete(PrefsPath);
        // The backup has to go too, or the reload could fall back on it and bring the old values
        // back.
        File.Delete(AtomicFile.BackupPath(PrefsPath));
        if (change == "replaced")
        {
            File.WriteAllText(PrefsPath, "{\"Pistol\": 5}");
        }

        store.Reload();
        Assert.Equal(change == "replaced" ? 5 : 1, store.GetInt("Pistol", 1));
        Assert.Equal(1, store.GetInt("sound", 1));

        // The value set before the reload is gone with the rest, and is not written back.
        Assert.Equal(1, store.GetInt("music", 1));
        // Nothing was set since the reload, so this flush must not create a file: in the "removed"
        // case the path stays empty.
        store.Flush();
        Assert.Equal(change == "replaced", File.Exists(PrefsPath));
    }

    /// <summary>
    /// The cases are broken syntax, a root that is not an object, a value that is not a number, and
    /// a number too large for an int.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"sound\": \"loud\"}")]
    [InlineData("{\"sound\": 1e40}")]
    public void A_damaged_file_is_moved_aside_and_the_previous_good_copy_is_used(string damage)
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("sound", 0);
        store.Flush();
        store.SetInt("sound", 1);
        store.SetInt("music", 0);
        store.Flush(); // the first contents are now the previous good copy
        File.WriteAllText(PrefsPath, damage);

        var lines = new List<string>();
        var old = Log.SetSink(new ListSink(lines));
        try
        {
            var reloaded = new KeyValueStore(PrefsPath);
            // The second flush wrote 1, so 0 shows that the backup answered and not the default.
            Assert.Equal(0, reloaded.GetInt("sound", 1));
        }
        finally
        {
            Log.SetSink(old);
        }

        var aside = Directory.GetFiles(dir, "prefs.json.damaged*");
        Assert.Single(aside);
        Assert.Equal(damage, File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Contains("prefs.json", StringComparison.Ordinal));
    }

    /// <summary>A store with a good previous copy (sound 0, music 1) under a current file (sound 1, music 0).</summary>
    private void TwoGoodCopies()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("sound", 0);
        store.SetInt("music", 1);
        // The next flush turns this file into the previous copy, so two flushes are needed to have
        // both files.
        store.Flush();
        store.SetInt("sound", 1);
        store.SetInt("music", 0);
        store.Flush();
    }

    public static TheoryData<string> Obstacles => new() { "locked", "endless", "fifo", "folder" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_file_that_cannot_be_read_is_set_aside_without_blocking_and_the_previous_copy_is_used(string obstacle)
    {
        TwoGoodCopies();
        FileStream? holder = null;
        switch (obstacle)
        {
            case "locked":
                // Held open without sharing, so the store's own attempt to open the file fails
                // while this stream lives.
                holder = new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
            case "endless":
                File.Delete(PrefsPath);
                // Reading this device never reaches an end, so only a reader with a size limit
                // comes back.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case "fifo":
                File.Delete(PrefsPath);
                // Opening a pipe for reading normally waits for a writer, and there is none here,
                // so a plain open would hang.
                SpecialFiles.MakeFifo(PrefsPath);
                break;
            default:
                File.Delete(PrefsPath);
                // The inner folder keeps the obstacle from being empty, so it cannot be removed
                // with a plain folder delete.
                Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
                break;
        }

        var lines = new List<string>();
        var old = Log.SetSink(new ListSink(lines));
        try
        {
            // The time limit turns a read that hangs into a failed test.
            var store = SpecialFiles.WithinSeconds(10, () => new KeyValueStore(PrefsPath));
            // Let go before the flush and the later reads, which need the path; the second Dispose
            // in the finally block only matters when the constructor throws.
            holder?.Dispose();
            Assert.Equal(0, store.GetInt("sound", 9));
            store.SetInt("sound", 1);
            SpecialFiles.WithinSeconds(10, () =>
            {
                store.Flush();
                return 0;
            });
        }
        finally
        {
            holder?.Dispose();
            Log.SetSink(old);
        }

        // Looks for entries and not just files, because the "folder" obstacle is set aside as a
        // directory.
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.damaged-*"));
        Assert.Equal(1, new KeyValueStore(PrefsPath).GetInt("sound", 9));
        Assert.Contains(lines, l => l.Contains("moved aside", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_stays_in_place_and_is_not_written_over()
    {
        // No name is left for the moved file: the time stamp makes it longer than a file name may be.
        var path = Path.Combine(dir, new string('p', 240) + ".json");
        // The name is 245 characters long already. Adding ".damaged-" makes 254, and the stamp
        // then passes the 255 that common file systems allow.
        var damaged = "{\"sound\": ?"u8.ToArray();
        File.WriteAllBytes(path, damaged);

        var lines = new List<string>();
        var old = Log.SetSink(new ListSink(lines));
        try
        {
            var store = new KeyValueStore(path);
            // There is no backup beside this file, so the default answers.
            Assert.Equal(1, store.GetInt("sound", 1));
            store.SetInt("sound", 0);
            store.Flush();
        }
        finally
        {
            Log.SetSink(old);
        }

        // The flush after SetInt had a changed value to write, yet the damaged bytes must still be
        // there.
        Assert.Equal(damaged, File.ReadAllBytes(path));
        Assert.Contains(lines, l => l.Contains("stays in place", StringComparison.Ordinal));
    }

    /// <summary>
    /// Random damage to a valid file, from a fixed seed (KADREL_FUZZ_CASES sets the count): one
    /// changed byte, a cut, invalid UTF-8, a huge size. The store never throws; a file it loads
    /// stays in place and writes back what it read; a file it refuses goes aside byte for byte and
    /// the previous copy is used.
    /// </summary>
    [Fact]
    public void Randomly_damaged_files_never_throw_and_either_load_or_go_aside_intact()
    {
        TwoGoodCopies();
        var good = File.ReadAllBytes(PrefsPath);
        var backup = File.ReadAllBytes(AtomicFile.BackupPath(PrefsPath));
        // The fixed seed gives the same run of damage each time, so a failing case can be reached
        // again with the same count or a higher one.
        var random = new Random(14);
        var cases = int.TryParse(Environment.GetEnvironmentVariable("KADREL_FUZZ_CASES"), out var n) ? n : 2000;
        var loaded = 0;
        // Silences the log, since refused files would otherwise fill the output with messages.
        var old = Log.SetSink(null);
        try
        {
            for (var i = 0; i < cases; i++)
            {
                var bad = Mutate(good, random);
                // Removes what the previous case left, above all a file set aside, which would
                // make this case look refused.
                foreach (var entry in Directory.GetFileSystemEntries(dir))
                {
                    File.Delete(entry);
                }

                File.WriteAllBytes(PrefsPath, bad);
                File.WriteAllBytes(AtomicFile.BackupPath(PrefsPath), backup);

                var store = new KeyValueStore(PrefsPath);

                var aside = Directory.GetFiles(dir, "prefs.json.damaged-*");
                // Damage may leave valid JSON, for example a changed digit, so no file aside means
                // that the store accepted the contents.
                if (aside.Length == 0)
                {
                    loaded++;
                    Assert.Equal(bad, File.ReadAllBytes(PrefsPath));
                    store.SetInt("fuzz", i);
                    store.Flush();
                    var again = new KeyValueStore(PrefsPath);
                    // Equal counts show that the entries read from the damaged file, plus "fuzz",
                    // survive being written and read again.
                    Assert.Equal(store.Count, again.Count);
                    Assert.Equal(i, again.GetInt("fuzz"));
                }
                else
                {
                    Assert.Equal(bad, File.ReadAllBytes(Assert.Single(aside)));
                    // These are the backup's values; the good current file holds 1 and 0, and a
                    // missing key would give 9.
                    Assert.Equal((0, 1), (store.GetInt("sound", 9), store.GetInt("music", 9)));
                }
            }
        }
        finally
        {
            Log.SetSink(old);
        }

        // Shown with --logger "console;verbosity=detailed".
        Console.WriteLine($"prefs.json: {cases} cases, {loaded} still loaded");
    }

    /// <summary>
    /// Works on a copy, so the good bytes stay the same for the next case. One of six kinds of
    /// damage is picked at random.
    /// </summary>
    private static byte[] Mutate(byte[] good, Random random)
    {
        var data = new List<byte>(good);
        switch (random.Next(6))
        {
            case 0:
                // The new byte can equal the old one, which leaves the file undamaged; the bit
                // flip in the next case always changes it.
                data[random.Next(data.Count)] = (byte)random.Next(256);
                break;
            case 1:
                data[random.Next(data.Count)] ^= (byte)(1 << random.Next(8));
                break;
            case 2:
                // The length kept runs from 0 to one less than the whole, so the result can be an
                // empty file but never the full one.
                data = data.GetRange(0, random.Next(data.Count));
                break;
            case 3:
                // Bytes that are never valid UTF-8, or a sequence cut short, inside the text.
                byte[][] invalid = [[0xFF], [0xC3], [0xE2, 0x82], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80]];
                // The + 1 lets the bytes land after the last one as well as between others.
                data.InsertRange(random.Next(data.Count + 1), invalid[random.Next(invalid.Length)]);
                break;
            case 4:
                // In turn: a member that is valid only where a member may stand, a number beyond
                // the range of a double, and an escape for half of a surrogate pair.
                data.InsertRange(random.Next(data.Count + 1), Encoding.UTF8.GetBytes(random.Next(3) switch
                {
                    0 => "\"k\": 1,",
                    1 => "1e400",
                    _ => "\"\\uD800\"",
                }));
                break;
            default:
                // Far larger than any settings file: the reader must stop at its limit.
                data.AddRange(new byte[KeyValueStore.MaxFileBytes + random.Next(1, 100)]);
                break;
        }

        return [.. data];
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string category, string message) => lines.Add(message);
    }
}
