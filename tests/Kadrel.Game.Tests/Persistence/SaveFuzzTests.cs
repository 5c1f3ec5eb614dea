/*
 * Damages valid save files at random and checks that the decoder either loads each copy or reports
 * it as damaged. For each row of Files the test draws a copy from Mutate, decodes it within an
 * allocation limit, and sends whatever loaded through our encoder and back. One Random per row
 * drives both the number and the content of the edits, so adding, removing or reordering a draw
 * changes the cases that follow.
 */
using System.Diagnostics;
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>
/// Random damage to valid files, from a fixed seed. Set KADREL_FUZZ_CASES to run more cases
/// per file than the default. Each case also holds the fast reader of our own layout to the
/// general reader: it may decline anything, but what it accepts must load the same both ways.
/// </summary>
public class SaveFuzzTests
{
    /// <summary>
    /// Mutate writes these over four bytes at a time. The unchecked cast is needed because
    /// 0x8000_0000 is a uint constant too large for int; it becomes int.MinValue.
    /// </summary>
    private static readonly int[] interestingInts = [0, 1, -1, 255, 256, 0x7FFF_FFFF, unchecked((int)0x8000_0000), 0x7FFF_FFF0, 1 << 20];

    public static TheoryData<string, bool> Files => new()
    {
        { "score", false }, { "stats", false }, { "upgrades", false }, { "achievements", false }, { "missions", false },
        { "score", true }, { "stats", true }, { "upgrades", true }, { "achievements", true }, { "missions", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Randomly_damaged_files_never_throw_and_whatever_loads_saves_and_loads_again(string name, bool standardFile)
    {
        var save = SaveCases.All[name];
        var original = standardFile
            ? File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "other-build", save.FileName))
            : save.EncodeOurs();
        // TryParse fails on an unset or non-numeric variable, which leaves the default of 2000.
        var cases = int.TryParse(Environment.GetEnvironmentVariable("KADREL_FUZZ_CASES"), out var n) ? n : 2000;
        // string.GetHashCode changes from run to run; the seed must not.
        var random = new Random(name.Aggregate(standardFile ? 1 : 0, (seed, c) => (seed * 31) + c));
        int loaded = 0, fast = 0;
        var clock = Stopwatch.StartNew();

        for (var i = 0; i < cases; i++)
        {
            var file = Mutate(original, random);
            // The counter covers the current thread only, so tests running in parallel do not add
            // to the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var (status, value, reason) = save.Decode(file);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(allocated < DamagedSaveTests.AllocationBudget, $"case {i}: {allocated} bytes allocated ({reason})");
            // True means the fast reader accepted the file, so the general result above must be
            // Loaded too.
            if (save.AssertOwnReaderAgrees(file, $"case {i}"))
            {
                fast++;
                Assert.Equal(LoadStatus.Loaded, status);
            }

            if (status == LoadStatus.Loaded)
            {
                loaded++;
                // Damage can change a value and still leave a valid file, so the second load is
                // compared with what the first one gave, not with the undamaged record.
                var (again, valueAgain, reasonAgain) = save.Decode(save.EncodeOurs(value!));
                Assert.True(again == LoadStatus.Loaded, $"case {i}: our own copy of what loaded is damaged: {reasonAgain}");
                save.AssertSame(value!, valueAgain);
            }
            else
            {
                Assert.Equal(LoadStatus.Damaged, status);
            }
        }

        // Shown with --logger "console;verbosity=detailed".
        Console.WriteLine($"{name} ({(standardFile ? "standard" : "ours")}): {cases} cases, {loaded} still loaded, {fast} of them by the fast reader, {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        var data = new List<byte>(original);
        // The upper bound is exclusive: one to three edits.
        var edits = random.Next(1, 4);
        // A cut at position 0 empties the list, and indexing it in the next edit would throw; the
        // count check ends the loop first.
        for (var e = 0; e < edits && data.Count > 0; e++)
        {
            var at = random.Next(data.Count);
            switch (random.Next(7))
            {
                case 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    data[at] = (byte)random.Next(256);
                    break;
                case 2:
                    var value = interestingInts[random.Next(interestingInts.Length)];
                    // Lowest byte first: 256 is written as 00 01 00 00. Near the end only the
                    // bytes that fit are replaced, so the length stays the same.
                    for (var b = 0; b < 4 && at + b < data.Count; b++)
                    {
                        data[at + b] = (byte)(value >> (8 * b));
                    }

                    break;
                case 3:
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 4:
                    data.RemoveRange(at, Math.Min(random.Next(1, 16), data.Count - at));
                    break;
                case 5:
                    var garbage = new byte[random.Next(1, 16)];
                    random.NextBytes(garbage);
                    data.InsertRange(at, garbage);
                    break;
                default:
                    var length = Math.Min(random.Next(1, 32), data.Count - at);
                    // GetRange returns a copy, so the target may lie inside the repeated stretch.
                    data.InsertRange(random.Next(data.Count), data.GetRange(at, length));
                    break;
            }
        }

        return [.. data];
    }
}
