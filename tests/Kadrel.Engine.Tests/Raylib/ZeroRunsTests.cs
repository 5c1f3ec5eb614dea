/*
 * Checks ZeroRuns by packing byte arrays and unpacking them into a buffer whose length the caller
 * must already know. Cases feeds the round-trip theory with empty input, gaps of different lengths
 * and a large atlas-like array. The other tests bound the packed size and require an
 * ArgumentException when the target or the packed bytes have the wrong length.
 */
using Kadrel.Engine.Raylib.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>Bytes with their runs of zeros packed small, as a glyph atlas's finest level waits.</summary>
public sealed class ZeroRunsTests
{
    public static TheoryData<string, byte[]> Cases()
    {
        var atlasLike = new byte[70_000];
        var random = new Random(3);
        for (var i = 0; i < atlasLike.Length; i += 300)
        {
            // Glyph rows of ink, with the odd single zero inside them, between wide gaps.
            random.NextBytes(atlasLike.AsSpan(i, 90));
            // Two neighbouring zeros inside the ink make a gap too short to be worth a run; the
            // 210 untouched bytes after each row are the long ones.
            atlasLike[i + 40] = 0;
            atlasLike[i + 41] = 0;
        }

        return new TheoryData<string, byte[]>
        {
            { "nothing", [] },
            { "one zero", [0] },
            { "one byte", [9] },
            { "zeros only, longer than a one-byte count", new byte[20_000] },
            { "no zeros", [.. Enumerable.Range(1, 255).Select(b => (byte)b)] },
            { "a short gap stays in the bytes", [5, 0, 0, 0, 7] },
            { "a long gap is a run", [5, 0, 0, 0, 0, 7, 0] },
            { "ending in zeros", [1, 2, 3, .. new byte[1000]] },
            { "an atlas's rows", atlasLike },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Packed_bytes_unpack_to_the_same_bytes(string what, byte[] data)
    {
        var packed = ZeroRuns.Pack(data);
        var unpacked = new byte[data.Length];
        // A new array is already zero, so a run that Unpack skipped would go unnoticed; the 0xEE
        // filling makes it show.
        Array.Fill(unpacked, (byte)0xEE);

        ZeroRuns.Unpack(packed, unpacked);

        Assert.True(data.AsSpan().SequenceEqual(unpacked), what);
    }

    [Fact]
    public void Mostly_empty_bytes_pack_to_a_fraction_of_their_size()
    {
        var data = new byte[100_000];
        new Random(5).NextBytes(data.AsSpan(10_000, 20_000));

        // The 20,000 random bytes cannot shrink, so the 80,000 zeros around them may cost at most
        // 100 bytes.
        Assert.InRange(ZeroRuns.Pack(data).Length, 20_000, 20_100);
    }

    [Theory]
    [InlineData(10)] // room for more than was packed
    [InlineData(-1)] // less room than was packed
    public void Unpacking_into_space_of_another_size_throws(int extra)
    {
        var packed = ZeroRuns.Pack([1, 0, 0, 0, 0, 0, 2, 3]);

        // The packed data stands for 8 bytes, so the targets are 18 and 7 long.
        Assert.Throws<ArgumentException>(() => ZeroRuns.Unpack(packed, new byte[8 + extra]));
    }

    [Fact]
    public void Packed_bytes_cut_short_throw()
    {
        var packed = ZeroRuns.Pack([0, 0, 0, 0, 0, 1, 2, 3, 4, 5]);

        Assert.Throws<ArgumentException>(() => ZeroRuns.Unpack(packed.AsSpan(0, packed.Length - 2), new byte[10]));
        Assert.Throws<ArgumentException>(() => ZeroRuns.Unpack(new byte[] { 0x80 }, new byte[10]));
    }
}
