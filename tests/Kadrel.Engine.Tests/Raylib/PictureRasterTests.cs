/*
 * Covers the way from SVG text to pixels ready for a texture: the choice of texture scale, the
 * rasteriser, the job that runs it once, the store that can spare the drawing, and the worker
 * threads that run queued jobs. A RasterJob takes its pixel size from the sprite's size times the
 * scale, then exposes either an Image or an Error. Jobs are run directly by the calling threads in
 * some tests and through RasterWorkers in the last one. None of these tests opens a window.
 */
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class PictureRasterTests
{
    /// <summary>
    /// The scale is rounded up to a quarter and kept between 0.25 and 2. 0.5333 is 2.13 quarters,
    /// so it becomes three, 0.75; 0.5000001 is also just over two quarters but must stay at two, so
    /// the rounding needs some slack. NaN falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)] // the window's first size: half the canvas
    [InlineData(0.5000001f, 0.5f)] // float noise does not buy the next step
    [InlineData(0.5333f, 0.75f)] // a 1280 × 1024 screen shows the canvas a little larger
    [InlineData(1f, 1f)]
    [InlineData(0.05f, 0.25f)] // tiny windows still get a usable texture
    [InlineData(3f, 2f)] // and huge ones a bounded one
    [InlineData(float.NaN, 1f)]
    public void Texture_scale_goes_up_in_quarter_steps_within_bounds(float shown, float scale) =>
        Assert.Equal(scale, TextureCache.ScaleFor(shown));

    [SystemFontFact]
    public void Text_inside_a_picture_is_drawn_with_the_system_font()
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" width="400" height="100" viewBox="0 0 400 100">
            <text x="10" y="75" font-family="Some Font We Do Not Have" font-weight="bold" font-size="70" fill="#FFFFFF">KADREL</text>
            </svg>
            """;

        var image = SvgRasterizer.Rasterize(svg, 400, 100, out var error);

        Assert.NotNull(image);
        Assert.Null(error);
        var inked = 0;
        // Starts at 3 and steps by 4 to visit only the alpha byte of each pixel; the threshold
        // leaves out faint edge pixels.
        for (var i = 3; i < image.Level0.Length; i += 4)
        {
            inked += image.Level0[i] > 128 ? 1 : 0;
        }

        // Six bold capitals 70 px high cover thousands of pixels; without a font, none.
        Assert.True(inked > 3000, $"{inked} pixels inked");
    }

    /// <summary>
    /// The shapes are measured against a 64 × 32 picture: the first covers it exactly, the second
    /// leaves four columns empty, and the third covers every pixel but with alpha below 255.
    /// </summary>
    [Theory]
    [InlineData("<rect width='64' height='32' fill='#123456'/>", true)]
    [InlineData("<rect x='4' width='60' height='32' fill='#123456'/>", false)] // a transparent strip
    [InlineData("<rect width='64' height='32' fill='#123456' fill-opacity='0.9'/>", false)]
    public void A_picture_is_opaque_only_when_every_pixel_is(string shape, bool opaque)
    {
        var svg = $"<svg xmlns='http://www.w3.org/2000/svg' width='64' height='32'>{shape}</svg>";

        var image = SvgRasterizer.Rasterize(svg, 64, 32, out _);

        Assert.NotNull(image);
        Assert.Equal(opaque, image.Opaque);
    }

    [Fact]
    public void A_raster_job_runs_once_however_many_threads_reach_for_it()
    {
        var sprite = new Sprite("dot", "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'><circle cx='4' cy='4' r='3'/></svg>", 8, 8);
        var job = new RasterJob(sprite, 2f);
        var ran = 0;

        // Each thread calls TryRun before RunOrWait, so the job is already claimed whenever
        // RunOrWait is reached and the count of successful TryRun calls is the count of runs. The
        // thread that won calls RunOrWait too, which must return without drawing again.
        Parallel.For(0, 16, _ =>
        {
            if (job.TryRun())
            {
                Interlocked.Increment(ref ran);
            }

            job.RunOrWait();

            // Whoever did not run it waited for the one who did.
            Assert.NotNull(job.Image);
        });

        Assert.Equal(1, ran);
        // An 8 × 8 sprite at scale 2.
        Assert.Equal((16, 16), (job.Image!.Width, job.Image.Height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_raster_job_hands_over_its_picture_alone_and_every_smaller_level_is_made_from_it(bool stored)
    {
        // The texture is uploaded as it comes, and given its levels when first drawn smaller: a
        // missing or unfilled level would draw the picture wrong wherever it is shown smaller.
        var folder = Path.Combine(Path.GetTempPath(), "kadrel-mip-jobs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sprite = new Sprite("dot", "<svg xmlns='http://www.w3.org/2000/svg' width='12' height='6'><circle cx='4' cy='3' r='3' fill='#F5A524'/></svg>", 12, 6);
            var store = new PictureStore(folder, () => "test");
            byte[]? storedPixels = null;
            if (stored)
            {
                // Pixels no drawing of the picture gives, so the job must have read them.
                storedPixels = [.. Enumerable.Range(0, 24 * 12 * 4).Select(i => (byte)(i * 37))];
                using var kept = new RasterImage(storedPixels, 24, 12);
                // Saved under the same SVG text and the same 24 × 12 size the job will ask for, 12
                // × 6 at scale 2; with another size the job would not find it.
                store.Save(sprite.Svg, 24, 12, kept);
            }

            var job = new RasterJob(sprite, 2f, store);
            Assert.True(job.TryRun());

            var image = job.Image!;
            if (storedPixels is not null)
            {
                Assert.Equal(storedPixels, image.Level0.ToArray());
            }

            Assert.Equal(1, image.Levels);
            // The return value can be dropped because the levels are added to this same image, as
            // the next lines read from it.
            image.WithMipmaps();
            Assert.Equal(MipChain.Levels(24, 12), image.Levels);
            // The expected chain starts with level 0 alone and Build fills the rest behind it:
            // 24×12, 12×6, 6×3, 3×1 and 1×1, 382 pixels or 1528 bytes.
            var chain = new byte[image.Pixels.Length];
            image.Level0.CopyTo(chain);
            MipChain.Build(chain, 24, 12, 4);
            Assert.Equal(chain, image.Pixels.ToArray());
            // Released last, since the comparisons above still read the image's pixels.
            job.Release();
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void Workers_finish_every_queued_picture_and_damaged_ones_report_why()
    {
        using var workers = new RasterWorkers(3);
        // Each sprite has its own width, 10 to 29, so an image handed to the wrong job would fail
        // the width check. Job 7 holds broken SVG among good ones, to show that a failure does not
        // stop the rest.
        var jobs = Enumerable.Range(0, 20)
            .Select(i => new RasterJob(new Sprite($"p{i}", i == 7 ? "<svg><broken" : $"<svg xmlns='http://www.w3.org/2000/svg' width='{10 + i}' height='10'><rect width='5' height='5'/></svg>", 10 + i, 10), 1f))
            .ToList();
        jobs.ForEach(workers.Enqueue);

        var finished = new List<RasterJob>();
        // A job that never comes back makes the count below fail after 20 seconds instead of
        // hanging the suite.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (finished.Count < jobs.Count && DateTime.UtcNow < deadline)
        {
            while (workers.Finished.TryDequeue(out var job))
            {
                finished.Add(job);
            }

            Thread.Sleep(5);
        }

        // The failed job must arrive in Finished as well, and Distinct keeps a job delivered twice
        // from standing in for a lost one.
        Assert.Equal(jobs.Count, finished.Distinct().Count());
        Assert.All(jobs.Where((_, i) => i != 7), j => Assert.Equal(j.Sprite.Width, j.Image!.Width));
        Assert.Null(jobs[7].Image);
        Assert.False(string.IsNullOrEmpty(jobs[7].Error));
    }
}
