/*
 * Checks two properties of ContentHash.Of that cache keys rely on: close inputs get different
 * hashes, and one flipped bit spreads through the whole result. The random data has a fixed seed,
 * so each run tests the same bytes.
 */
using System.Numerics;
using System.Text;
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests.Storage;

public sealed class ContentHashTests
{
    [Fact]
    public void Near_identical_inputs_all_hash_apart()
    {
        // The kinds of difference cache keys have: a size, a digit, a trailing byte, words swapped.
        var svg = Encoding.UTF8.GetBytes("<svg width='128' height='128'><circle r='50' fill='#F5A524'/></svg>");
        // The runs of zeros differ only in length, so the hash must take the length into account.
        List<byte[]> inputs = [[], [0], [0, 0], new byte[8], new byte[9], new byte[16], svg, [.. svg, 0]];
        var swapped = (byte[])svg.Clone();
        // Both copies read from the untouched svg, so the first two 8-byte words trade places
        // without a spare buffer.
        svg.AsSpan(0, 8).CopyTo(swapped.AsSpan(8));
        svg.AsSpan(8, 8).CopyTo(swapped);
        inputs.Add(swapped);
        for (var i = 0; i < svg.Length; i++)
        {
            var changed = (byte[])svg.Clone();
            changed[i] ^= 1;
            inputs.Add(changed);
        }

        var hashes = inputs.Select(b => Convert.ToHexString(ContentHash.Of(b))).ToList();

        Assert.Equal(hashes.Count, hashes.Distinct().Count());
        Assert.Equal(hashes[6], Convert.ToHexString(ContentHash.Of(svg))); // the same input, the same hash
    }

    [Fact]
    public void One_bit_changed_anywhere_changes_about_half_of_every_lane()
    {
        var data = new byte[40];
        new Random(3).NextBytes(data);
        var before = ContentHash.Of(data);
        for (var bit = 0; bit < data.Length * 8; bit++)
        {
            data[bit / 8] ^= (byte)(1 << (bit % 8));
            var after = ContentHash.Of(data);
            // The same XOR again restores the bit, so each round differs from the start in one bit
            // only.
            data[bit / 8] ^= (byte)(1 << (bit % 8));
            for (var lane = 0; lane < 4; lane++)
            {
                var flipped = BitOperations.PopCount(BitConverter.ToUInt64(before, lane * 8) ^ BitConverter.ToUInt64(after, lane * 8));
                // Half of a 64-bit lane is 32 bits; the range allows 20 either way.
                Assert.InRange(flipped, 12, 52);
            }
        }
    }
}
