/*
 * Builds the whole file in one array: a fixed header, then each float sample clamped and rounded
 * to a 16-bit integer. Every number is written explicitly little-endian, as WAV requires, whatever
 * the machine's byte order.
 */
using System.Buffers.Binary;

namespace Kadrel.Game.Audio.Synthesis;

/// <summary>Encodes a clip as a 16-bit mono PCM WAV file, for the data-folder cache or a backend.</summary>
public static class WavWriter
{
    /// <summary>
    /// 12 bytes of RIFF preamble, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    private const int HeaderSize = 44;

    public static byte[] ToWav16(PcmClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float[] samples = clip.Samples;
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        Span<byte> b = bytes;

        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, 236
        // here and a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);

        Span<byte> data = b[HeaderSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 on both sides keeps the range symmetric: -1 becomes -32767, and
            // -32768 is never written.
            float s = samples[i];

            // NaN fails both comparisons and is written as silence.
            short value = s >= 1f ? short.MaxValue
                : s <= -1f ? (short)-short.MaxValue
                : s is > -1f and < 1f ? (short)MathF.Round(s * short.MaxValue)
                : (short)0;
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], value);
        }

        return bytes;
    }
}
