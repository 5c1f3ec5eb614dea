using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

public class StandardSerializerInteropTests
{
    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Files_the_standard_serializer_writes_load_with_the_same_values(string name)
    {
        var save = SaveCases.All[name];

        var (status, value, reason) = save.Decode(StandardSerializer.Serialize(save.Record));

        Assert.True(status == LoadStatus.Loaded, reason);
        save.AssertSameAsRecord(value);
    }

    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Files_we_write_load_in_the_standard_serializer(string name)
    {
        var save = SaveCases.All[name];

        var loaded = StandardSerializer.Deserialize(save.EncodeOurs());

        Assert.IsType(save.Record.GetType(), loaded);
        save.AssertSameAsRecord(loaded);
    }

    [Fact]
    public void A_loaded_map_keeps_working_after_the_standard_serializer_reads_our_file()
    {
        // The standard serializer rebuilds a map from its hash size and pairs; a wrong size
        // would show up as lost or unreachable keys.
        var caseCounts = Enumerable.Range(1, 50).ToDictionary(i => i, i => i * i);
        var writer = new NrbfWriter();
        SaveFileEncoder.Stats(writer, SampleSaves.Stats(caseCounts));

        var loaded = (SerializableStatsData)StandardSerializer.Deserialize(writer.ToArray());
        loaded.collectedCaseCounts[51] = 1;

        Assert.Equal(51, loaded.collectedCaseCounts.Count);
        Assert.All(caseCounts, pair => Assert.Equal(pair.Value, loaded.collectedCaseCounts[pair.Key]));
    }

    public static TheoryData<string> FixtureNames => new("score", "stats", "upgrades", "achievements", "missions");

    [Theory]
    [MemberData(nameof(FixtureNames))]
    public void Files_of_another_build_load_whatever_their_library_and_namespace(string name)
    {
        // Written by the standard serializer for classes without a namespace in another
        // library, with spare room in the lists and shared strings (see Fixtures/README.md).
        var save = SaveCases.All[name];
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "other-build", save.FileName));

        var (status, value, reason) = save.Decode(file);

        Assert.True(status == LoadStatus.Loaded, reason);
        save.AssertSameAsRecord(value);
    }
}
