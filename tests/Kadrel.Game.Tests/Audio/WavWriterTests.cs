/*
 * Checks the bytes that WavWriter.ToWav16 produces: a 44-byte RIFF header, then 16-bit
 * little-endian samples. Two tests use small hand-made clips whose results can be worked out on
 * paper; the third takes a clip from SoundLibrary and compares the header with that clip's own
 * length and rate.
 */
using System.Buffers.Binary;
using System.Text;
using Kadrel.Game.Audio.Synthesis;

namespace Kadrel.Game.Tests.Audio;

public sealed class WavWriterTests
{
    [Fact]
    public void HeaderDescribesSixteenBitMonoPcm()
    {
        var clip = new PcmClip("probe", 22050, new float[5]);

        byte[] wav = WavWriter.ToWav16(clip);

        // Five samples of two bytes each make 10 data bytes after the header.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first eight bytes, the tag and the size itself: 54 - 8 =
        // 46.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 samples times the 2-byte block.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    [Fact]
    public void SamplesAreScaledClampedAndNaNBecomesSilence()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 3f, -3f, float.NaN, 1e-6f];
        // The values fit a full scale of 32767: 0.5 gives 16383.5, written as 16384, and -1 gives
        // -32767, not -32768. 3 is held to full scale, and 1e-6 comes to about 0.03, which ends as
        // 0.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32767, 0, 0];

        byte[] wav = WavWriter.ToWav16(new PcmClip("probe", 44100, samples));

        short[] written = new short[samples.Length];
        for (int i = 0; i < written.Length; i++)
        {
            written[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i)));
        }

        Assert.Equal(expected, written);
    }

    [Fact]
    public void RealClipFillsTheDataChunkExactly()
    {
        PcmClip tap = SoundLibrary.TapSound();

        byte[] wav = WavWriter.ToWav16(tap);

        Assert.Equal(44 + (2 * tap.Samples.Length), wav.Length);
        Assert.Equal(2 * tap.Samples.Length, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(tap.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
    }
}
