/*
 * Tests BlobCache, which keeps sounds as WAV files named after their entry and gives them back
 * only when key, rate and length limit fit. A save returns a clip that points at the file instead
 * of holding samples, and a load checks the file before returning such a clip. An entry that fails
 * the check yields null and is deleted, so the tests look at both the result and the folder. Disk
 * trouble also gives null, while a bad entry name throws.
 */
using System.Buffers.Binary;
using System.Text;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests.Storage;

public sealed class BlobCacheTests : IDisposable
{
    private static readonly byte[] Key = [1, 2, 3];

    /// <summary>
    /// Not created here: the cache makes the folder when it saves, and tests that save nothing may
    /// leave none to delete.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kadrel-blobs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_sound_is_kept_as_a_wav_file_and_comes_back_only_under_its_own_name_key_and_rate()
    {
        var cache = new BlobCache(folder);
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 0.125f];
        var saved = cache.SaveSound("music", Key, samples, 22050);

        Assert.NotNull(saved);
        var loaded = cache.LoadSound("music", Key, 22050, 7);
        Assert.NotNull(loaded);
        foreach (var clip in new[] { saved, loaded })
        {
            Assert.Equal(Path.Combine(folder, "music.wav"), clip.FilePath);
            Assert.Empty(clip.Samples);
            Assert.Equal(7, clip.SampleCount);
            Assert.Equal(22050, clip.SampleRate);
            Assert.True(clip.Streamed);
        }

        // A plain 16-bit mono WAV whose samples are the ones an in-memory clip would stream.
        var file = File.ReadAllBytes(saved.FilePath!);
        var expected = new byte[WavEncoder.FileSize(samples.Length)];
        WavEncoder.Write(expected, samples, 22050);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(file, 0, 4));
        // A RIFF size leaves out the 8 bytes of the RIFF name and of the size itself.
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal(expected.AsSpan(8, 28).ToArray(), file.AsSpan(8, 28).ToArray()); // WAVE and the format
        Assert.Equal("data", Encoding.ASCII.GetString(file, file.Length - 14 - 8, 4));
        // The last 18 bytes are the data size (4) and the samples (14), compared with the same
        // part of a plain WAV.
        Assert.Equal(expected.AsSpan(WavEncoder.HeaderSize - 4).ToArray(), file.AsSpan(file.Length - 18).ToArray());

        Assert.Null(cache.LoadSound("other", Key, 22050, 7));
        // A new cache over the same folder has nothing in memory, so the key must be checked
        // against the file. The mismatch also removes the file, as the last assertion shows.
        Assert.Null(new BlobCache(folder).LoadSound("music", [1, 2, 4], 22050, 7));
        Assert.False(File.Exists(saved.FilePath));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("truncated mid-sample")]
    [InlineData("one bit of a sample")]
    [InlineData("one bit of the checksum")]
    [InlineData("longer than allowed")]
    [InlineData("other rate")]
    [InlineData("stereo")]
    [InlineData("8-bit samples")]
    public void A_damaged_sound_is_not_used_and_is_removed(string damage)
    {
        var cache = new BlobCache(folder);
        var samples = new float[40_000]; // more than one block of the checksum
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.01f) * 0.5f;
        }

        var path = cache.SaveSound("music", Key, samples, 22050)!.FilePath!;
        // The untouched file loads, so a null further down comes from the damage alone.
        Assert.NotNull(new BlobCache(folder).LoadSound("music", Key, 22050, samples.Length));
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated":
                // One whole sample is two bytes, so this cut leaves a sound of even length; the
                // next case cuts a sample in half.
                bytes = bytes[..^2];
                break;
            case "truncated mid-sample":
                bytes = bytes[..^1];
                break;
            case "one bit of a sample":
                // The samples fill the last 80,000 bytes, so this position lies well inside them.
                bytes[^20_001] ^= 1;
                break;
            case "one bit of the checksum":
                bytes[80] ^= 1;
                break;
            case "stereo":
                // In a WAV header the channel count is at byte 22 and the bits per sample at byte
                // 34.
                bytes[22] = 2;
                break;
            case "8-bit samples":
                bytes[34] = 8;
                break;
        }

        File.WriteAllBytes(path, bytes);

        // Two cases leave the file as it was and change the request instead: another rate, or a
        // limit one sample short.
        var rate = damage == "other rate" ? 44100 : 22050;
        var longest = damage == "longer than allowed" ? samples.Length - 1 : samples.Length;
        Assert.Null(cache.LoadSound("music", Key, rate, longest));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_pipe_at_the_entry_is_not_opened_and_an_unwritable_folder_is_no_error()
    {
        // There is no mkfifo to run on Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(folder);
        System.Diagnostics.Process.Start("mkfifo", [Path.Combine(folder, "music.wav")]).WaitForExit();
        // Returning at all is part of the check, as opening the pipe for reading would wait for a
        // writer.
        Assert.Null(new BlobCache(folder).LoadSound("music", Key, 22050, 16));

        // A plain file stands where a parent folder is needed, so the cache's folder can never be
        // made.
        var blocked = Path.Combine(folder, "file");
        File.WriteAllText(blocked, "x");
        var cache = new BlobCache(Path.Combine(blocked, "sub"));
        Assert.Null(cache.SaveSound("music", Key, new float[4], 22050));
        Assert.Null(cache.LoadSound("music", Key, 22050, 4));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Entry_names_cannot_leave_the_folder(string name)
    {
        var cache = new BlobCache(folder);
        Assert.Throws<ArgumentException>(() => cache.LoadSound(name, Key, 22050, 4));
        Assert.Throws<ArgumentException>(() => cache.SaveSound(name, Key, new float[4], 22050));
        Assert.Throws<ArgumentException>(() => cache.RemoveArray(name));
    }
}
