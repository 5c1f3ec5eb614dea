using System.Text;
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>
/// The fast reader of our own layout against the general reader. Damaged files and random
/// damage are in <see cref="DamagedSaveTests"/> and <see cref="SaveFuzzTests"/>.
/// </summary>
public class OwnSaveFileReaderTests
{
    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Our_files_take_the_fast_path_and_read_as_the_general_reader_reads_them(string name)
    {
        var save = SaveCases.All[name];

        var fast = save.AssertOwnReaderAgrees(save.EncodeOurs(), name);

        Assert.True(fast, "the fast reader declined a file our writer wrote");
    }

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Files_the_standard_serializer_writes_for_our_records_take_the_fast_path(string name)
    {
        // Unlike ours these carry the collections' change counters; the one layout of its own
        // is the single empty array that two empty lists share.
        var save = SaveCases.All[name];
        var file = StandardSerializer.Serialize(save.Record);

        var fast = save.AssertOwnReaderAgrees(file, name);

        Assert.Equal(name != "achievements-empty", fast);
        var (status, value, reason) = save.Decode(file);
        Assert.True(status == LoadStatus.Loaded, reason);
        save.AssertSameAsRecord(value);
    }

    [Theory]
    [InlineData("score", false)]
    [InlineData("stats", false)]
    [InlineData("upgrades", true)]
    [InlineData("achievements", false)]
    [InlineData("missions", false)]
    public void Files_of_another_build_are_left_to_the_general_reader_unless_they_name_only_system_types(string name, bool fast)
    {
        // Their classes have no namespace and another library; the upgrades file is a bare
        // system list and names neither.
        var save = SaveCases.All[name];
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "other-build", save.FileName));

        Assert.Equal(fast, save.AssertOwnReaderAgrees(file, name));
    }

    private static readonly IReadOnlyDictionary<string, (string Case, Func<byte[]> File)> nearMisses = new Dictionary<string, (string, Func<byte[]>)>
    {
        ["a flag stored as 2"] = ("missions", () => DamagedSaveTests.Patch(Valid("missions"), [9, 3, 0, 0, 0, 1, 4, 3, 0, 0, 0], [9, 3, 0, 0, 0, 2, 4, 3, 0, 0, 0])),
        ["a save time without its kind"] = ("missions", () => DamagedSaveTests.Patch(Valid("missions"), Stamp(DateTimeKind.Utc), Stamp(DateTimeKind.Unspecified))),
        ["a string length in a padded form"] = ("missions", () => DamagedSaveTests.Patch(Valid("missions"), [0x0E, .. Ascii("Steady Fingers")], [0x8E, 0x00, .. Ascii("Steady Fingers")])),
        ["empty slots in two null runs"] = ("missions-spare-capacity", () => DamagedSaveTests.Patch(Valid("missions-spare-capacity"), [9, 7, 0, 0, 0, 0x0E, 0x29, 0x01, 0, 0], [9, 7, 0, 0, 0, 0x0D, 0xFF, 0x0D, 42])),
        // Equal strings that are different objects are written twice by the standard serializer.
        ["a repeated string written again"] = ("missions", () => DamagedSaveTests.Patch(Valid("missions"), [9, 9, 0, 0, 0], [6, 15, 0, 0, 0, 9, .. Ascii("typeClick")])),
        ["a change counter that is not 0"] = ("upgrades", () => DamagedSaveTests.Patch(Valid("upgrades"), [5, 0, 0, 0, 0, 0, 0, 0, 0x0F], [5, 0, 0, 0, 7, 0, 0, 0, 0x0F])),
    };

    public static TheoryData<string> NearMisses => new(nearMisses.Keys);

    [Theory]
    [MemberData(nameof(NearMisses))]
    public void Files_a_little_off_our_layout_load_the_same_record_whichever_reader_takes_them(string name)
    {
        (var saveCase, var file) = nearMisses[name];
        var save = SaveCases.All[saveCase];
        var data = file();

        save.AssertOwnReaderAgrees(data, name);
        var (status, value, reason) = save.Decode(data);

        Assert.True(status == LoadStatus.Loaded, reason);
        save.AssertSameAsRecord(value);
    }

    [Fact]
    public void A_map_with_pairs_but_no_buckets_reads_as_the_general_reader_reads_it()
    {
        // The general reader goes by the hash size alone and finds no entries; the fast reader
        // must not hand back the pairs instead.
        var save = SaveCases.All["stats"];
        var file = DamagedSaveTests.Patch(save.EncodeOurs(), [9, 4, 0, 0, 0, 7, 0, 0, 0, 9, 5, 0, 0, 0], [9, 4, 0, 0, 0, 0, 0, 0, 0, 9, 5, 0, 0, 0]);

        save.AssertOwnReaderAgrees(file, "no buckets");
        var (status, value, reason) = save.Decode(file);

        Assert.True(status == LoadStatus.Loaded, reason);
        Assert.Empty(((SerializableStatsData)value!).collectedCaseCounts);
    }

    private static byte[] Valid(string name) => SaveCases.All[name].EncodeOurs();

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>The stored form of the sample missions' save time under <paramref name="kind"/>.</summary>
    private static byte[] Stamp(DateTimeKind kind) =>
        BitConverter.GetBytes(SampleSaves.Missions().saveTime.Ticks | ((long)kind << 62));
}
