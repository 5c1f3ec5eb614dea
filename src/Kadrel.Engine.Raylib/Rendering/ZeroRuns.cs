namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Bytes with long runs of zeros kept small: alternately the length of a run of zeros and the
/// length of the bytes that follow it, each as a variable-length number, the bytes themselves
/// after the second. A glyph atlas is mostly empty gaps and space round the glyphs, so it keeps
/// in about a quarter of its size, and unpacks in a single pass.
/// </summary>
internal static class ZeroRuns
{
    /// <summary>The bytes packed; sized exactly, so packing holds no second copy.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> data)
    {
        var packed = new byte[Walk(data, [])];
        Walk(data, packed);
        return packed;
    }

    /// <summary>Unpacks into <paramref name="into"/>, which must be as long as the bytes packed.</summary>
    public static void Unpack(ReadOnlySpan<byte> packed, Span<byte> into)
    {
        var read = 0;
        var written = 0;
        while (read < packed.Length)
        {
            var zeros = ReadCount(packed, ref read);
            var bytes = ReadCount(packed, ref read);
            if (zeros > into.Length - written || bytes > into.Length - written - zeros || bytes > packed.Length - read)
            {
                throw new ArgumentException("The packed bytes do not fit the space given.", nameof(packed));
            }

            into.Slice(written, zeros).Clear();
            written += zeros;
            packed.Slice(read, bytes).CopyTo(into[written..]);
            written += bytes;
            read += bytes;
        }

        if (written != into.Length)
        {
            throw new ArgumentException($"The packed bytes fill {written} of {into.Length} bytes.", nameof(packed));
        }
    }

    /// <summary>Packs into <paramref name="packed"/> when it is long enough; returns the packed length either way.</summary>
    private static int Walk(ReadOnlySpan<byte> data, Span<byte> packed)
    {
        var length = 0;
        var i = 0;
        while (i < data.Length)
        {
            var zeros = data[i..].IndexOfAnyExcept((byte)0);
            zeros = zeros < 0 ? data.Length - i : zeros;
            var start = i + zeros;

            // Bytes run on until a stretch of zeros long enough to be worth a run of its own.
            var end = start;
            while (end < data.Length)
            {
                var next = data[end..].IndexOf((byte)0);
                if (next < 0)
                {
                    end = data.Length;
                    break;
                }

                end += next;
                var gap = data[end..].IndexOfAnyExcept((byte)0);
                if (gap < 0 || gap >= 4)
                {
                    break;
                }

                end += gap;
            }

            length += WriteCount(packed, length, zeros);
            length += WriteCount(packed, length, end - start);
            if (packed.Length >= length + (end - start))
            {
                data[start..end].CopyTo(packed[length..]);
            }

            length += end - start;
            i = end;
        }

        return length;
    }

    private static int WriteCount(Span<byte> packed, int at, int count)
    {
        var n = 0;
        var value = (uint)count;
        do
        {
            var b = (byte)(value & 0x7F);
            value >>= 7;
            if (value != 0)
            {
                b |= 0x80;
            }

            if (at + n < packed.Length)
            {
                packed[at + n] = b;
            }

            n++;
        }
        while (value != 0);
        return n;
    }

    private static int ReadCount(ReadOnlySpan<byte> packed, ref int at)
    {
        var value = 0;
        for (var shift = 0; shift < 32; shift += 7)
        {
            if (at >= packed.Length)
            {
                break;
            }

            var b = packed[at++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value >= 0 ? value : throw new ArgumentException("A count in the packed bytes is out of range.", nameof(packed));
            }
        }

        throw new ArgumentException("A count in the packed bytes is cut short.", nameof(packed));
    }
}
