/*
 * Exercises a folder of stored pixel images and the raster job that reads and fills it. Tests save
 * or plant something at the path the store gives for an SVG and a size, then load it: a sound
 * entry must come back byte for byte, and a bad one as null rather than as an exception. Each test
 * has a temporary folder of its own, removed by Dispose. The helpers at the end make repeatable
 * pixels and damaged copies of an entry's bytes.
 */
using System.Diagnostics;
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>The on-disk cache of rasterised pictures: what it gives back, and what it refuses.</summary>
public sealed class PictureStoreTests : IDisposable
{
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="4"><rect width="8" height="4" fill="#F5A524"/></svg>""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a fresh GUID here keeps cases
    /// from seeing one another's entries.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kadrel-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write leave no folder, and Directory.Delete throws when there is none.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_fingerprint_changes_with_the_rasteriser_libraries_it_names()
    {
        // Read from this code's references rather than the loaded libraries: they must be found.
        var fingerprint = PictureStore.RasterFingerprint();

        // The bars on both sides make the whole version match: 1.2 would not pass for 1.2.3.
        Assert.Contains("|" + typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version + "|", fingerprint, StringComparison.Ordinal);
        Assert.Contains("|" + typeof(Svg.Skia.SKSvg).Assembly.GetName().Version + "|", fingerprint, StringComparison.Ordinal);
    }

    [Fact]
    public void Pixels_come_back_as_stored_only_for_the_same_picture_size_and_rasteriser()
    {
        var store = new PictureStore(folder, () => "test 1");
        var image = Image(8, 4, seed: 7, opaque: true);
        store.Save(Svg, 8, 4, image);

        var loaded = store.Load(Svg, 8, 4);
        Assert.NotNull(loaded);
        // The random alpha bytes do not look opaque, so true here must be the flag that was saved,
        // not one worked out from the pixels.
        Assert.Equal((8, 4, true), (loaded.Width, loaded.Height, loaded.Opaque));
        Assert.Equal(image.Level0.ToArray(), loaded.Level0.ToArray());

        // Each of these changes one part of what identifies an entry: the size, one digit of the
        // SVG's colour, then the rasteriser's fingerprint over the same folder.
        Assert.Null(store.Load(Svg, 16, 8));
        Assert.Null(store.Load(Svg.Replace("F5A524", "F5A525", StringComparison.Ordinal), 8, 4));
        Assert.Null(new PictureStore(folder, () => "test 2").Load(Svg, 8, 4));
    }

    // Each way a file can be wrong: it is not used, it is removed, and the next write makes it sound.
    [Theory]
    [InlineData("truncated")]
    [InlineData("longer")]
    [InlineData("pixel flipped")]
    [InlineData("checksum flipped")]
    [InlineData("magic")]
    [InlineData("another picture's key")]
    [InlineData("huge size")]
    [InlineData("empty")]
    public void A_damaged_entry_is_not_used_and_is_made_again(string damage)
    {
        var store = new PictureStore(folder, () => "test");
        var image = Image(8, 4, seed: 3, opaque: false);
        store.Save(Svg, 8, 4, image);
        var path = store.PathFor(Svg, 8, 4);
        var bytes = File.ReadAllBytes(path);
        // The offsets follow the entry's layout and must move with it: magic at byte 0, a size at
        // 4, the key across byte 20, pixels from 48 and the checksum at the end. An 8×4 picture
        // has 128 bytes of pixels, so 48 + 17 lands well inside them.
        var damaged = damage switch
        {
            "truncated" => bytes[..^9],
            "longer" => [.. bytes, 0],
            "pixel flipped" => Flip(bytes, 48 + 17),
            "checksum flipped" => Flip(bytes, bytes.Length - 1),
            "magic" => Flip(bytes, 0),
            "another picture's key" => Flip(bytes, 20),
            "huge size" => SetInt(bytes, 4, 60000),
            _ => [],
        };
        File.WriteAllBytes(path, damaged);

        // One load must both refuse the entry and delete it; the save after it then has to produce
        // a file that loads.
        Assert.Null(store.Load(Svg, 8, 4));
        Assert.False(File.Exists(path));
        store.Save(Svg, 8, 4, image);
        Assert.Equal(image.Level0.ToArray(), store.Load(Svg, 8, 4)?.Level0.ToArray());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public async Task Something_other_than_a_regular_file_at_an_entry_is_never_read(string what)
    {
        if (OperatingSystem.IsWindows() && what != "folder")
        {
            return;
        }

        var store = new PictureStore(folder, () => "test");
        var path = store.PathFor(Svg, 8, 4);
        Directory.CreateDirectory(folder);
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                Process.Start("mkfifo", [path]).WaitForExit();
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // A FIFO opened for reading would block this thread until a writer came.
        var load = Task.Run(() => store.Load(Svg, 8, 4));
        // If the load hangs, the delay finishes first after 10 seconds and the test fails instead
        // of stalling the run.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Null(await load);

        // Writing over it either replaces it or fails quietly; either way the game goes on.
        store.Save(Svg, 8, 4, Image(8, 4, seed: 1, opaque: true));
    }

    [Fact]
    public void A_store_that_cannot_be_written_costs_only_the_time_it_would_have_saved()
    {
        // A file where the folder should be: nothing can be made there, not even by root.
        Directory.CreateDirectory(folder);
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var store = new PictureStore(Path.Combine(blocked, "pictures"), () => "test");

        store.Save(Svg, 8, 4, Image(8, 4, seed: 1, opaque: true));

        Assert.Null(store.Load(Svg, 8, 4));
    }

    [Fact]
    public void A_write_cut_short_by_a_kill_leaves_no_entry_and_its_leftovers_are_swept()
    {
        var store = new PictureStore(folder, () => "test");
        var path = store.PathFor(Svg, 8, 4);
        Directory.CreateDirectory(folder);

        // What a killed writer leaves: a part-written temporary beside the entry's name, not the entry.
        var leftover = path + ".0123456789abcdef.tmp";
        File.WriteAllBytes(leftover, [1, 2, 3]);
        // Age is what should tell the two temporaries apart: this one is an hour old and must go,
        // the one below is new and must stay.
        File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow.AddHours(-1));
        var fresh = path + ".fedcba9876543210.tmp";
        File.WriteAllBytes(fresh, [1, 2, 3]);

        Assert.Null(store.Load(Svg, 8, 4));
        store.Save(Svg, 8, 4, Image(8, 4, seed: 2, opaque: true));

        Assert.NotNull(store.Load(Svg, 8, 4));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(fresh), "a temporary another running game may still be writing was removed");
    }

    [Fact]
    public void A_raster_job_with_a_store_reads_what_an_earlier_run_stored_and_stores_what_it_makes()
    {
        var store = new PictureStore(folder, () => "test");
        var sprite = new Sprite("swatch", Svg, 8, 4);

        // At scale 1 the job's picture is 8×4, the size under which the store is asked for it
        // below.
        var first = new RasterJob(sprite, 1f, store);
        Assert.True(first.TryRun());
        Assert.NotNull(first.Image);
        Assert.Equal(first.Image.Level0.ToArray(), store.Load(Svg, 8, 4)?.Level0.ToArray());

        // Pixels no rasteriser would make from this SVG prove that the second job read them.
        var planted = Image(8, 4, seed: 9, opaque: false);
        // Saving under the same key replaces what the first job stored.
        store.Save(Svg, 8, 4, planted);
        var second = new RasterJob(sprite, 1f, store);
        Assert.True(second.TryRun());
        Assert.Equal(planted.Level0.ToArray(), second.Image?.Level0.ToArray());
    }

    [Fact]
    public void The_checksum_sees_any_one_byte_changed()
    {
        var data = Image(13, 7, seed: 5, opaque: false).Level0.ToArray();
        var sum = PictureStore.Checksum(data);
        for (var i = 0; i < data.Length; i++)
        {
            // XOR with 0x10 flips one bit and the second XOR puts it back, so each of the 364
            // positions is tested with the rest intact.
            data[i] ^= 0x10;
            Assert.NotEqual(sum, PictureStore.Checksum(data));
            data[i] ^= 0x10;
        }
    }

    private static RasterImage Image(int width, int height, int seed, bool opaque)
    {
        // Four bytes a pixel, so 8×4 takes 128; the fixed seed lets a failure be repeated with the
        // same bytes.
        var pixels = new byte[width * height * 4];
        new Random(seed).NextBytes(pixels);
        return new RasterImage(pixels, width, height, opaque);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero value changes the byte whatever it held, and the clone leaves the
        // caller's array as it was.
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] SetInt(byte[] bytes, int at, int value)
    {
        var copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, at);
        return copy;
    }
}
