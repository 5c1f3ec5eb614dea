/*
 * Builds a mono WAV image in memory: the caller sizes its buffer with FileSize, Write fills in the
 * header and hands the rest to WritePcm16, and ToPcm16 converts each sample, also serving callers
 * that need bare PCM.
 */
using System.Buffers.Binary;

namespace Kadrel.Engine.Raylib.Audio;

/// <summary>Writes float samples as a 16-bit mono PCM WAV file, the form raylib streams music from.</summary>
internal static class WavEncoder
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    public const int HeaderSize = 44;

    public static int FileSize(int sampleCount) => HeaderSize + (sampleCount * 2);

    public static void Write(Span<byte> destination, ReadOnlySpan<float> samples, int sampleRate)
    {
        var size = FileSize(samples.Length);
        // Checked before anything is written, so a short buffer stays untouched; a longer one
        // keeps its tail.
        if (destination.Length < size)
        {
            throw new ArgumentException($"A WAV of {samples.Length} samples needs {size} bytes.", nameof(destination));
        }

        var dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(destination);
        // Leaves out the tag and this field itself: 1000 samples make 2044 bytes, stored as 2036.
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], size - 8);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], 2); // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);
        WritePcm16(destination.Slice(HeaderSize, dataBytes), samples);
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
        // Math.Clamp passes NaN through, and casting that to short gives no dependable value.
        if (float.IsNaN(sample))
        {
            return 0;
        }

        // Clamping first keeps the cast in range; -1 gives -32767, so both signs scale alike.
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
