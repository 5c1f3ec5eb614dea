/*
 * Proves that adding a cached picture's mipmap levels late does not change how it is drawn. The
 * same sprite is rasterised twice at scale 1: once by a job whose full chain is uploaded as the
 * reference, once through TextureCache, whose texture starts with the picture alone. Both textures
 * are drawn into one render target at several sizes and turns, and the pixels read back must match
 * byte for byte. The order matters: the first round of draws has to run before EnsureLevels is
 * asked for a scale that makes the levels.
 */
using System.Numerics;
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>In a real window: a picture's texture gets its smaller mipmap levels only once it is drawn small enough to sample them.</summary>
[Collection("Raylib")]
public sealed class PictureLevelsTests(RaylibWindow window)
{
    // Fine stripes and a gradient, so a level that is missing or made differently shows.
    private const string Stripes = "<svg xmlns='http://www.w3.org/2000/svg' width='120' height='90'>"
        + "<defs><linearGradient id='g'><stop offset='0' stop-color='#F5A524'/><stop offset='1' stop-color='#3060E0' stop-opacity='0.5'/></linearGradient></defs>"
        + "<rect width='120' height='90' fill='url(#g)'/>"
        + "<path d='M0 0h3v90h-3zM7 0h2v90h-2zM13 0h5v90h-5zM25 0h1v90h-1zM40 0h7v90h-7zM60 0h2v90h-2z' fill='#102030'/>"
        + "<circle cx='85' cy='45' r='30' fill='none' stroke='#fff' stroke-width='3'/></svg>";

    [WindowFact]
    public unsafe void A_picture_draws_as_with_all_its_levels_before_and_after_they_are_made()
    {
        _ = window.Host;
        var sprite = new Sprite("stripes", Stripes, 120, 90);
        using var cache = new TextureCache { GpuReady = true };
        var target = Rl.LoadRenderTexture(400, 300);
        var job = new RasterJob(sprite, 1f);
        job.RunOrWait();
        var image = job.Image!.WithMipmaps();
        var reference = TextureStorage.Load(new Image { Data = image.Data, Width = image.Width, Height = image.Height, Mipmaps = image.Levels, Format = PixelFormat.UncompressedR8G8B8A8 });
        // Only after the upload may the job's pixels go; from here on just the level count is read
        // from the image.
        job.Release();
        try
        {
            // Guards the test itself: with too few levels, the small draws below would prove
            // little.
            Assert.True(image.Levels > 3);
            TextureSampling.SmoothWithMipmaps(reference);
            Rl.SetTextureWrap(reference, TextureWrap.Clamp);

            var texture = cache.Get(sprite, 1f);
            Assert.True(texture.Usable);
            Assert.False(texture.HasLevels, "a picture shown at its size starts without levels");

            // At its size, turned, and a little smaller: only the picture itself is sampled.
            TextureCache.EnsureLevels(texture, 1.25f);
            Assert.False(texture.HasLevels);
            // The smallest scale here, 0.8, is 1 / 0.8 = 1.25 texels a pixel, the same figure
            // EnsureLevels was just given without making levels.
            foreach (var (scale, turn) in new[] { (1f, 0f), (1f, 30f), (0.8f, 0f), (0.8f, 45f), (1.6f, 10f) })
            {
                Assert.True(Render(target, texture.Colour, scale, turn).AsSpan().SequenceEqual(Render(target, reference, scale, turn)), $"drawn at {scale}, turned {turn}°, without its levels it differs");
            }

            // Taken before the levels are made, to show that making them leaves Generation as it
            // was.
            var generation = texture.Generation;
            TextureCache.EnsureLevels(texture, 2.5f);
            Assert.True(texture.HasLevels, "drawn at 2.5 texels a pixel, it needs its levels");
            Assert.Equal(generation, texture.Generation);
            // Scale 0.4 is the 2.5 texels a pixel asked for above, and 0.25 goes on to 4, so
            // deeper levels must be there too. Full size comes last, to show that the new levels
            // leave it unchanged.
            foreach (var (scale, turn) in new[] { (0.4f, 0f), (0.6f, 20f), (0.25f, 0f), (1f, 0f) })
            {
                Assert.True(Render(target, texture.Colour, scale, turn).AsSpan().SequenceEqual(Render(target, reference, scale, turn)), $"drawn at {scale}, turned {turn}°, its levels differ from the raster job's");
            }
        }
        finally
        {
            Rl.UnloadTexture(reference);
            Rl.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Draws the texture turned about its own middle on an opaque background and returns the
    /// target's pixels. The centre lies off whole pixels, so filtering blends neighbouring texels
    /// and small differences show. Clearing first keeps one draw from leaking into the next, and
    /// the read must follow EndTextureMode, which flushes the batched quad.
    /// </summary>
    private static byte[] Render(RenderTexture2D target, Texture2D texture, float scale, float turn)
    {
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new Raylib_cs.Color(40, 60, 80, 255));
        var size = new Vector2(texture.Width, texture.Height) * scale;
        Rl.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(200.25f, 150.5f, size.X, size.Y), size / 2f, turn, Raylib_cs.Color.White);
        Rl.EndTextureMode();
        return TargetPixels.Read(target);
    }
}
