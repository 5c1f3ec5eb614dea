using System.Buffers.Binary;

namespace Kadrel.Engine.Audio;

/// <summary>Writes float samples as a 16-bit mono PCM WAV file, the form raylib streams music from.</summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    public static int FileSize(int sampleCount) => HeaderSize + (sampleCount * 2);

    /// <summary>The header's size with a chunk of <paramref name="tagBytes"/> of the writer's own before the samples.</summary>
    public static int HeaderSizeWith(int tagBytes) => HeaderSize + 8 + tagBytes;

    public static void Write(Span<byte> destination, ReadOnlySpan<float> samples, int sampleRate)
    {
        var size = FileSize(samples.Length);
        if (destination.Length < size)
        {
            throw new ArgumentException($"A WAV of {samples.Length} samples needs {size} bytes.", nameof(destination));
        }

        WriteHeader(destination, samples.Length, sampleRate, default, default);
        WritePcm16(destination.Slice(HeaderSize, samples.Length * 2), samples);
    }

    /// <summary>
    /// The header of a WAV of <paramref name="sampleCount"/> samples; with a four-letter
    /// <paramref name="tagId"/>, a chunk holding <paramref name="tag"/> comes between the format and
    /// the samples (players skip chunks they do not know). The samples follow the header.
    /// </summary>
    public static void WriteHeader(Span<byte> destination, int sampleCount, int sampleRate, ReadOnlySpan<byte> tagId, ReadOnlySpan<byte> tag)
    {
        if (!tagId.IsEmpty && tagId.Length != 4)
        {
            throw new ArgumentException("A chunk id has four letters.", nameof(tagId));
        }

        if (tag.Length % 2 != 0)
        {
            throw new ArgumentException("Chunks are whole 16-bit words long.", nameof(tag));
        }

        var header = tagId.IsEmpty ? HeaderSize : HeaderSizeWith(tag.Length);
        if (destination.Length < header)
        {
            throw new ArgumentException($"The header needs {header} bytes.", nameof(destination));
        }

        var dataBytes = sampleCount * 2;
        "RIFF"u8.CopyTo(destination);
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], header + dataBytes - 8);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], 2); // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        var data = destination[36..];
        if (!tagId.IsEmpty)
        {
            tagId.CopyTo(data);
            BinaryPrimitives.WriteInt32LittleEndian(data[4..], tag.Length);
            tag.CopyTo(data[8..]);
            data = data[(8 + tag.Length)..];
        }

        "data"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data[4..], dataBytes);
    }

    /// <summary>Little-endian 16-bit samples; out-of-range values clip, NaN is silence.</summary>
    public static void WritePcm16(Span<byte> destination, ReadOnlySpan<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(destination[(i * 2)..], ToPcm16(samples[i]));
        }
    }

    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }

        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
