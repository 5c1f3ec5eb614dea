/*
 * Feeds broken save files to the decoders and checks that each is reported as damaged, with a
 * useful reason and little memory spent. A table maps each case name to the save case that should
 * read the file and to a function that builds it, mostly by patching a valid file from Valid. One
 * test runs the whole table, one cuts valid files at each length, and one checks the wording of
 * some reasons. Patch and MissionArray make the damage precise, so that a case breaks one chosen
 * thing.
 */
using System.Text;
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

public class DamagedSaveTests
{
    /// <summary>A damaged file must be rejected with no more than this allocated on the way.</summary>
    internal const long AllocationBudget = 4 << 20;

    /// <summary>
    /// The groups break, in turn, the file as a whole, its declared lengths and counts, the type of
    /// its root, its member names, its member types, and its values and references. The files are
    /// functions, so each is built only when its case runs. The byte patterns depend on the sample
    /// values and object ids in SaveCases; changing those means changing the patterns too. Replaced
    /// names keep their length, as totalWatched and totalWatcher do, so the length before them
    /// still fits and only the name is wrong.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, (string Decoder, Func<byte[]> File)> damaged = new Dictionary<string, (string, Func<byte[]>)>
    {
        // The two oversized cases pass the limit in different ways. One adds MaxFileBytes zeros to
        // a valid file; the other is well formed, but its numbers alone take about MaxFileBytes at
        // four bytes each, and the records around them push it over.
        ["empty file"] = ("score", () => []),
        ["stream header only"] = ("score", () => Valid("score")[..17]),
        ["text"] = ("stats", () => Encoding.UTF8.GetBytes("totalSP=12\ntotalCash=3\n")),
        ["random bytes"] = ("missions", () => RandomBytes(600)),
        ["random bytes after a valid header"] = ("achievements", () => [.. Valid("achievements")[..17], .. RandomBytes(400)]),
        ["garbage after the end record"] = ("score", () => [.. Valid("score"), 0x0B, 0x42]),
        ["two graphs in one file"] = ("upgrades", () => [.. Valid("upgrades"), .. Valid("upgrades")]),
        ["far larger than any save"] = ("score", () => [.. Valid("score"), .. new byte[SaveFileDecoder.MaxFileBytes]]),
        ["a well-formed list far larger than any save"] = ("upgrades", () => SaveCases.All["upgrades"].EncodeOurs(Enumerable.Range(0, SaveFileDecoder.MaxFileBytes / sizeof(int)).ToList())),

        ["huge string length"] = ("missions", () => Patch(Valid("missions"), [0x0E, .. Ascii("Steady Fingers")], [0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. Ascii("Steady Fingers")])),
        ["huge int array length"] = ("upgrades", () => Patch(Valid("upgrades"), [0x0F, 2, 0, 0, 0, 5, 0, 0, 0, 0x08], [0x0F, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0x08])),
        ["huge member count"] = ("score", () => Patch(Valid("score"), [5, 0, 0, 0, 7, .. Ascii("totalSP")], [0xFF, 0xFF, 0xFF, 0x7F, 7, .. Ascii("totalSP")])),
        ["huge pair array length"] = ("stats", () => Patch(Valid("stats"), [0x07, 5, 0, 0, 0, 0, 1, 0, 0, 0, 4, 0, 0, 0], [0x07, 5, 0, 0, 0, 0, 1, 0, 0, 0, 0xF0, 0xFF, 0xFF, 0x7F])),
        ["huge mission array of nulls"] = ("missions", () => MissionArray(int.MaxValue, w => w.WriteNulls(int.MaxValue))),
        ["null run longer than its array"] = ("missions", () => MissionArray(4, w => w.WriteNulls(100_000))),
        ["list counts more than its array holds"] = ("upgrades", () => Patch(Valid("upgrades"), [9, 2, 0, 0, 0, 5, 0, 0, 0], [9, 2, 0, 0, 0, 6, 0, 0, 0])),
        ["negative list count"] = ("upgrades", () => Patch(Valid("upgrades"), [9, 2, 0, 0, 0, 5, 0, 0, 0], [9, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF])),

        ["another record"] = ("stats", () => Valid("score")),
        ["a list where a record belongs"] = ("score", () => Valid("upgrades")),
        ["a record where the list belongs"] = ("upgrades", () => Valid("score")),
        ["a list of strings"] = ("upgrades", () => StandardSerializer.Serialize(new List<string> { "3", "1" })),
        ["a list of longs"] = ("upgrades", () => StandardSerializer.Serialize(new List<long> { 3, 1 })),
        ["an int array"] = ("upgrades", () => StandardSerializer.Serialize(new[] { 3, 1 })),
        ["a string"] = ("achievements", () => StandardSerializer.Serialize("Unlocked")),
        ["a system class"] = ("missions", () => StandardSerializer.Serialize(new Version(1, 2, 3))),
        ["a class of a similar name"] = ("score", () => Patch(Valid("score"), Ascii("SerializableScoreData"), Ascii("SerializableScoreDato"))),

        ["missing member"] = ("score", () => Patch(Valid("score"), Ascii("totalWatched"), Ascii("totalWatcher"))),
        ["missing map"] = ("stats", () => Patch(Valid("stats"), Ascii("collectedCaseCounts"), Ascii("collectedCaseCountz"))),
        ["missing list count"] = ("upgrades", () => Patch(Valid("upgrades"), Ascii("_size"), Ascii("_sise"))),
        ["missing hash size"] = ("stats", () => Patch(Valid("stats"), Ascii("HashSize"), Ascii("HashSise"))),
        ["buckets but no pairs"] = ("stats", () => Patch(Valid("stats"), Ascii("KeyValuePairs"), Ascii("KeyValuePairz"))),
        ["missing mission member"] = ("missions", () => Patch(Valid("missions"), Ascii("isRewarded"), Ascii("isRewardet"))),

        ["a double stored as Int64"] = ("score", () => Patch(Valid("score"), [0, 0, 0, 0, 0, 6, 6, 6, 11, 8], [0, 0, 0, 0, 0, 9, 6, 6, 11, 8])),
        ["a count stored as Single"] = ("stats", () => Patch(Valid("stats"), [0, 0, 0, 0, 0, 0, 0, 0, 0x08, 0xE0], [0, 0, 0, 0, 0, 0, 0, 0, 0x0B, 0xE0])),
        ["a date stored as Int64"] = ("missions", () => Patch(Valid("missions"), [0, 3, 0, 0x0D], [0, 3, 0, 0x09])),
        ["lists of another element type"] = ("achievements", () => Patch(Valid("achievements"), Ascii("System.Int32"), Ascii("System.Int64"), all: true)),
        ["a mission of another class"] = ("missions", () => Patch(Valid("missions"), [.. Ascii("UserMission"), 7, 0, 0, 0], [.. Ascii("UserMissiom"), 7, 0, 0, 0])),
        ["a null mission title"] = ("missions", () => Patch(Valid("missions"), [6, 8, 0, 0, 0, 0x0E, .. Ascii("Steady Fingers")], [0x0A])),

        ["a key twice in the map"] = ("stats", () => Patch(Valid("stats"), [3, 0, 0, 0, 7, 0, 0, 0], [1, 0, 0, 0, 7, 0, 0, 0])),
        ["negative hash size"] = ("stats", () => Patch(Valid("stats"), [9, 4, 0, 0, 0, 7, 0, 0, 0], [9, 4, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF])),
        ["a reference to nothing"] = ("achievements", () => Patch(Valid("achievements"), [9, 3, 0, 0, 0, 9, 4, 0, 0, 0], [9, 99, 0, 0, 0, 9, 4, 0, 0, 0])),
        ["a list that is the record itself"] = ("achievements", () => Patch(Valid("achievements"), [9, 3, 0, 0, 0, 9, 4, 0, 0, 0], [9, 1, 0, 0, 0, 9, 4, 0, 0, 0])),
    };

    /// <summary>
    /// Only the names go to the test runner; each test looks its file up again by name.
    /// </summary>
    public static TheoryData<string> Cases => new(damaged.Keys);

    /// <summary>The damaged files by case name, with the save case whose file each stands in for; imports are tried with them too.</summary>
    internal static (string Decoder, byte[] File) Damaged(string name) => (damaged[name].Decoder, damaged[name].File());

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_reported_with_a_reason_and_costs_little_to_reject(string name)
    {
        (var decoder, var file) = damaged[name];
        // Built before the first reading of the counter, so making the file is not charged to the
        // decoder.
        var data = file();

        // Counts what this thread has allocated so far, so tests on other threads do not disturb
        // it, and memory already collected still counts. Reserving space for a claimed length such
        // as int.MaxValue would go far over the 4,194,304 bytes allowed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (status, _, reason) = SaveCases.All[decoder].Decode(data);
        // Taken directly after decoding, before the assertions can allocate anything themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(LoadStatus.Damaged, status);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        Assert.True(allocated < AllocationBudget, $"{allocated} bytes allocated to reject it");
        // The second way of reading must refuse the same bytes by returning null; it is outside
        // the measured part.
        Assert.Null(SaveCases.All[decoder].DecodeOwn(data));
    }

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Every_truncation_of_a_valid_file_is_damaged(string name)
    {
        var save = SaveCases.All[name];
        var file = save.EncodeOurs();

        // Runs from the empty file to one byte short of the whole; the full length is left out
        // because that file is valid.
        for (var length = 0; length < file.Length; length++)
        {
            // A range on an array makes a copy, so the bytes after the cut are really gone and
            // cannot be read by mistake.
            var (status, _, _) = save.Decode(file[..length]);
            Assert.True(status == LoadStatus.Damaged, $"{length} of {file.Length} bytes read as {status}");
            // Called bare, so a read past the end would throw here rather than pass as damage.
            Assert.Null(save.DecodeOwn(file[..length]));
        }
    }

    /// <summary>
    /// The expected texts follow from the damage: two bytes were added after the end record, a key
    /// 3 was turned into a second key 1, and the score file was given to the stats decoder. For the
    /// missing member, the reason must give the name that was looked for, not the altered one in
    /// the file.
    /// </summary>
    [Theory]
    [InlineData("missing member", "totalWatched")]
    [InlineData("a double stored as Int64", "totalSP")]
    [InlineData("another record", "SerializableScoreData")]
    [InlineData("garbage after the end record", "2 bytes")]
    [InlineData("a key twice in the map", "key 1 twice")]
    public void The_reason_names_what_is_wrong(string name, string expected)
    {
        (var decoder, var file) = damaged[name];

        var (_, _, reason) = SaveCases.All[decoder].Decode(file());

        Assert.Contains(expected, reason);
    }

    /// <summary>
    /// Encoded by the game's own writer, so the patterns in the table match that writer's layout.
    /// </summary>
    private static byte[] Valid(string name) => SaveCases.All[name].EncodeOurs();

    /// <summary>
    /// Gives the letters only; where a pattern needs the length before them, it is written out, as
    /// 0x0E for the 14 letters and space of Steady Fingers.
    /// </summary>
    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(20261223).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Replaces the first (or every) occurrence of <paramref name="find"/>; the pattern must be there.</summary>
    internal static byte[] Patch(byte[] data, byte[] find, byte[] replacement, bool all = false)
    {
        // The result is a separate list, so replaced bytes are not searched again and the
        // replacement may differ in length. With data 1 2 3 2, find 2 and replacement 9 9, the
        // result is 1 9 9 3 2, or 1 9 9 3 9 9 with all set.
        var result = new List<byte>(data.Length);
        int at = 0, found = 0;
        while (at < data.Length)
        {
            // Near the end, where fewer bytes remain than the pattern has, StartsWith is false and
            // the rest is copied as it is.
            if ((all || found == 0) && data.AsSpan(at).StartsWith(find))
            {
                result.AddRange(replacement);
                // Skips the whole match, so matches do not overlap; the pattern needs at least one
                // byte for this to move on.
                at += find.Length;
                found++;
            }
            else
            {
                result.Add(data[at++]);
            }
        }

        // Without this check, a pattern that no longer fits would pass on an undamaged file, and
        // the failure would seem to be the decoder's.
        Assert.True(found > 0, "the pattern to patch is not in the file");
        return [.. result];
    }

    /// <summary>A missions file whose mission array claims <paramref name="length"/> slots, filled by <paramref name="elements"/>.</summary>
    private static byte[] MissionArray(int length, Action<NrbfWriter> elements)
    {
        var w = new NrbfWriter();
        // The graph is written by hand: object 1 is the missions record, it refers to list 3, and
        // that refers to array 4. The values must come in the order their layouts declare, since
        // the reader matches them by position.
        w.WriteHeader(1);
        w.WriteLibrary(SaveFileLayouts.GameLibraryId, SaveFileLayouts.GameLibraryName);
        w.WriteClassWithMembersAndTypes(1, SaveFileLayouts.Missions, SaveFileLayouts.GameLibraryId);
        w.WriteDateTime(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        w.WriteMemberReference(3);
        w.WriteBoolean(false);
        w.WriteSystemClassWithMembersAndTypes(3, SaveFileLayouts.MissionList);
        w.WriteMemberReference(4);
        // The list itself claims no elements, so its count does not exceed the array and the array
        // remains the part under test.
        w.WriteInt32(0);
        w.WriteInt32(0);
        // Only the claimed length is written here, so a very small file can announce 2,147,483,647
        // slots.
        w.WriteObjectArrayHeader(4, length, NrbfBinaryType.Class, SaveFileLayouts.MissionElementType);
        // The caller decides what fills the slots, for example a run of 100,000 nulls for an array
        // of 4.
        elements(w);
        // The end record closes the stream, so the file is not refused merely for being cut short.
        w.WriteMessageEnd();
        return w.ToArray();
    }
}
