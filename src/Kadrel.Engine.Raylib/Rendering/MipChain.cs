namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// A texture's mipmap levels made on the CPU, one after another in one buffer as raylib uploads
/// them: level 0, then each level half the one before (rounded down, at least 1) down to 1 × 1.
/// Asking the driver for them instead costs a software renderer a shader compile of tens of
/// milliseconds on the frame thread for every new kind of texture, while the window opens.
/// Each level is filtered from the one before the way Mesa's software renderer makes them: one
/// bilinear sample per pixel at its centre, weights in 1/256ths, so the pictures look exactly as
/// they did with the driver's levels.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a texture of this size has, level 0 included.</summary>
    public static int Levels(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of all levels of a texture with <paramref name="channels"/> bytes a pixel.</summary>
    public static int Size(int width, int height, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        var total = (long)width * height * channels;
        var (w, h) = (width, height);
        for (var level = 1; level < Levels(width, height); level++)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            total += (long)w * h * channels;
        }

        return checked((int)total);
    }

    /// <summary>
    /// Fills every level after the first in <paramref name="chain"/>, which holds level 0 at its
    /// start and is <see cref="Size"/> bytes long.
    /// </summary>
    public static void Build(Span<byte> chain, int width, int height, int channels)
    {
        if (chain.Length < Size(width, height, channels))
        {
            throw new ArgumentException($"A {width}×{height} chain of {channels} bytes a pixel needs {Size(width, height, channels)} bytes.", nameof(chain));
        }

        var (w, h) = (width, height);
        var offset = 0;
        while (w > 1 || h > 1)
        {
            var (dw, dh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var source = chain.Slice(offset, w * h * channels);
            offset += source.Length;
            Halve(source, w, h, chain.Slice(offset, dw * dh * channels), dw, dh, channels);
            (w, h) = (dw, dh);
        }
    }

    /// <summary>
    /// Copies <paramref name="level0"/> into a new buffer with room for the whole chain and
    /// fills the rest.
    /// </summary>
    public static byte[] From(ReadOnlySpan<byte> level0, int width, int height, int channels)
    {
        var chain = new byte[Size(width, height, channels)];
        level0[..(width * height * channels)].CopyTo(chain);
        Build(chain, width, height, channels);
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int tw, int th, int channels)
    {
        if (sw == 2 * tw && sh == 2 * th)
        {
            HalveExactly(source, sw, target, tw, th, channels);
            return;
        }

        // Where each target column and row samples the source: its centre mapped into the
        // source, less half a texel, as a whole texel and a weight of 0 to 255 for the next one.
        var column = new int[tw];
        var columnWeight = new int[tw];
        for (var x = 0; x < tw; x++)
        {
            (column[x], columnWeight[x]) = Sample(x, sw, tw);
        }

        var rowStride = sw * channels;
        for (var y = 0; y < th; y++)
        {
            var (row, rowWeight) = Sample(y, sh, th);
            var top = source.Slice(row * rowStride, rowStride);
            var bottom = source.Slice(Math.Min(row + 1, sh - 1) * rowStride, rowStride);
            var line = target.Slice(y * tw * channels, tw * channels);
            for (var x = 0; x < tw; x++)
            {
                var left = column[x] * channels;
                var right = Math.Min(column[x] + 1, sw - 1) * channels;
                var weight = columnWeight[x];
                for (var c = 0; c < channels; c++)
                {
                    var upper = Lerp(top[left + c], top[right + c], weight);
                    var lower = Lerp(bottom[left + c], bottom[right + c], weight);
                    line[(x * channels) + c] = (byte)Lerp(upper, lower, rowWeight);
                }
            }
        }
    }

    /// <summary>
    /// The same filter where each target pixel sits exactly between two by two source pixels
    /// (every level of a power-of-two texture): all weights are a half, and a lerp by a half is
    /// the average rounded up.
    /// </summary>
    private static void HalveExactly(ReadOnlySpan<byte> source, int sw, Span<byte> target, int tw, int th, int channels)
    {
        var rowStride = sw * channels;
        for (var y = 0; y < th; y++)
        {
            var top = source.Slice(2 * y * rowStride, rowStride);
            var bottom = source.Slice(((2 * y) + 1) * rowStride, rowStride);
            var line = target.Slice(y * tw * channels, tw * channels);
            for (int x = 0, left = 0; x < line.Length; x += channels, left += 2 * channels)
            {
                for (var c = 0; c < channels; c++)
                {
                    var upper = (top[left + c] + top[left + channels + c] + 1) >> 1;
                    var lower = (bottom[left + c] + bottom[left + channels + c] + 1) >> 1;
                    line[x + c] = (byte)((upper + lower + 1) >> 1);
                }
            }
        }
    }

    private static (int Texel, int Weight) Sample(int target, int sourceSize, int targetSize)
    {
        var position = (((target + 0.5) * sourceSize) / targetSize) - 0.5;
        var fixedPoint = (int)Math.Round(position * 256, MidpointRounding.AwayFromZero);
        return (Math.Min(fixedPoint >> 8, sourceSize - 1), fixedPoint & 255);
    }

    private static int Lerp(int a, int b, int weight) => a + ((((b - a) * weight) + 128) >> 8);
}
