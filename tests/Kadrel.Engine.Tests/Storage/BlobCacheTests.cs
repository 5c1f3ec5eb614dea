/*
 * Saves arrays through BlobCache in a private temporary folder and loads them back by name, key,
 * item type and greatest length. Tests that spoil an entry do so in its file, name plus ".bin",
 * between Save and Load. In these cases a miss, a damaged entry or an unusable folder gives null,
 * while a name that could point elsewhere throws.
 */
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests.Storage;

public sealed class BlobCacheTests : IDisposable
{
    private static readonly byte[] Key = [1, 2, 3];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kadrel-blobs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some cases end without making the folder, and deleting a missing one throws.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_array_comes_back_only_under_its_own_name_key_and_type()
    {
        var cache = new BlobCache(folder);
        // The smallest positive float is included to show that values survive exactly.
        float[] samples = [0.5f, -1f, 0.25f, float.Epsilon];
        cache.Save<float>("music", Key, samples);

        Assert.Equal(samples, cache.Load<float>("music", Key, 4));
        Assert.Null(cache.Load<float>("other", Key, 4));
        Assert.Null(new BlobCache(folder).Load<float>("music", [1, 2, 4], 4));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("one bit")]
    [InlineData("longer than allowed")]
    [InlineData("other item size")]
    public void A_damaged_entry_is_not_used_and_is_removed(string damage)
    {
        var cache = new BlobCache(folder);
        cache.Save<float>("music", Key, new float[16]);
        var path = Path.Combine(folder, "music.bin");
        var bytes = File.ReadAllBytes(path);
        // "longer than allowed" has no case here: its file is written back unchanged, and the load
        // below allows 15 items where 16 were saved.
        switch (damage)
        {
            case "truncated":
                bytes = bytes[..^3];
                break;
            case "one bit":
                bytes[60] ^= 1;
                break;
            case "other item size":
                // Claims items of 8 bytes where a float takes 4.
                bytes[4] = 8;
                break;
        }

        File.WriteAllBytes(path, bytes);

        Assert.Null(cache.Load<float>("music", Key, damage == "longer than allowed" ? 15 : 16));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_pipe_at_the_entry_is_not_opened_and_an_unwritable_folder_is_no_error()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Directory.CreateDirectory(folder);
        System.Diagnostics.Process.Start("mkfifo", [Path.Combine(folder, "music.bin")]).WaitForExit();
        // Must return null without opening the pipe, which would wait for a writer.
        Assert.Null(new BlobCache(folder).Load<float>("music", Key, 16));

        var blocked = Path.Combine(folder, "file");
        File.WriteAllText(blocked, "x");
        // The cache's folder would lie beneath a regular file, so it cannot be made; Save must
        // stay quiet and Load must find nothing.
        var cache = new BlobCache(Path.Combine(blocked, "sub"));
        cache.Save<float>("music", Key, new float[4]);
        Assert.Null(cache.Load<float>("music", Key, 4));
    }

    /// <summary>
    /// The name becomes part of a file path, so separators are refused with an exception and not
    /// treated as a miss.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Entry_names_cannot_leave_the_folder(string name) =>
        Assert.Throws<ArgumentException>(() => new BlobCache(folder).Load<float>(name, Key, 4));
}
