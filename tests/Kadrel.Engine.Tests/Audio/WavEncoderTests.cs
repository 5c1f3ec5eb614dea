/*
 * Checks the WAV encoder by reading back the bytes it writes into a buffer the caller sizes with
 * FileSize, then its sample conversion and its refusal of a short buffer.
 */
using System.Buffers.Binary;
using System.Text;
using Kadrel.Engine.Audio;

namespace Kadrel.Engine.Tests.Audio;

public sealed class WavEncoderTests
{
    [Fact]
    public void The_file_is_a_16_bit_mono_pcm_wav_with_consistent_sizes()
    {
        var samples = new[] { 0f, 0.5f, -0.5f };
        var file = new byte[WavEncoder.FileSize(samples.Length)];

        WavEncoder.Write(file, samples, 22050);

        // A 44-byte header comes first, then two bytes for each of the three samples.
        Assert.Equal(44 + 6, file.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(file, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22))); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(28))); // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(file, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
        // Samples start at byte 44, so this is the second one: 0.5 × 32767 = 16383.5, which must
        // round to 16384.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(46)));
        Assert.Equal(-16384, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(48)));
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and the short value -32768 is not used
    /// for it.
    /// </summary>
    [Theory]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(3.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Out_of_range_samples_clip_and_nan_is_silence(float sample, short expected) =>
        Assert.Equal(expected, WavEncoder.ToPcm16(sample));

    /// <summary>
    /// One sample needs 44 + 2 = 46 bytes, so this buffer is two short.
    /// </summary>
    [Fact]
    public void A_too_small_buffer_is_refused() =>
        Assert.Throws<ArgumentException>(() => WavEncoder.Write(new byte[44], [0f], 8000));
}
