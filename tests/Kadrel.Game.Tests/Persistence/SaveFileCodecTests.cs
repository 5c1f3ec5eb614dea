using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

public class SaveFileCodecTests
{
    [Theory]
    [MemberData(nameof(SaveCases.Names), MemberType = typeof(SaveCases))]
    public void Our_files_read_back_with_the_same_values(string name)
    {
        var save = SaveCases.All[name];

        var (status, value, reason) = save.Decode(save.EncodeOurs());

        Assert.True(status == LoadStatus.Loaded, reason);
        save.AssertSameAsRecord(value);
    }

    // The standard serializer records two empty lists as sharing one empty array, which ours
    // writes twice; both read the same (see the interop tests), so only that case is left out.
    public static TheoryData<string> NamesWithoutSharedArrays => new(SaveCases.All.Keys.Where(n => n != "achievements-empty"));

    [Theory]
    [MemberData(nameof(NamesWithoutSharedArrays))]
    public void Our_files_are_laid_out_byte_for_byte_as_the_standard_serializer_lays_them_out(string name)
    {
        var save = SaveCases.All[name].WithFreshCollections();

        var ours = save.EncodeOurs();
        var standard = StandardSerializer.Serialize(save.Record);

        Assert.Equal(Convert.ToHexString(standard), Convert.ToHexString(ours));
    }
}
