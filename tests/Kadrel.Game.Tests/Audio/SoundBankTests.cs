/*
 * Checks the two ways SoundBank.RenderMusic hands back the music: streamed from a file when given
 * a cache, or held as samples when given null. Each test gets its own temporary folder, which
 * Dispose removes.
 */
using Kadrel.Engine.Storage;
using Kadrel.Game.Audio;

namespace Kadrel.Game.Tests.Audio;

public sealed class SoundBankTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kadrel-sound-bank-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test without a cache never creates the folder, and deleting a missing directory
        // would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_music_is_made_into_the_cache_once_and_then_played_from_its_file()
    {
        // What an earlier build kept: the samples themselves, as an array entry.
        Directory.CreateDirectory(folder);
        var oldEntry = Path.Combine(folder, "music.bin");
        File.WriteAllBytes(oldEntry, new byte[64]);
        var cache = new BlobCache(folder);

        var made = SoundBank.RenderMusic(cache);

        Assert.NotNull(made);
        Assert.Equal(Path.Combine(folder, "music.wav"), made.FilePath);
        Assert.Empty(made.Samples);
        Assert.True(made.Streamed);
        Assert.Equal(SoundManager.MusicLength, made.Length, 0.01f);
        Assert.False(File.Exists(oldEntry), "the old entry is removed");
        var written = File.GetLastWriteTimeUtc(made.FilePath!);

        // A new BlobCache shares only the folder with the first one, so the entry has to be found
        // on disk. The unchanged write time below shows that the file was not made again.
        var again = SoundBank.RenderMusic(new BlobCache(folder));

        Assert.NotNull(again);
        Assert.Equal(made.FilePath, again.FilePath);
        Assert.Equal(made.SampleCount, again.SampleCount);
        Assert.Equal(written, File.GetLastWriteTimeUtc(again.FilePath!));
    }

    [Fact]
    public void Without_a_cache_the_music_is_kept_in_memory()
    {
        var music = SoundBank.RenderMusic(null);

        Assert.NotNull(music);
        Assert.Null(music.FilePath);
        // In memory the array holds every sample, while the streamed clip above reports its count
        // with an empty array.
        Assert.Equal(music.SampleCount, music.Samples.Length);
        Assert.Equal(SoundManager.MusicLength, music.Length, 0.01f);
    }
}
