/*
 * Checks that a texture loaded through TextureStorage draws exactly as raylib's own upload of the
 * same image. For each size and pixel format a mip chain is built from random pixels, uploaded
 * both ways, given the same sampling and drawn at several scales into one shared render target,
 * whose bytes are then compared. The fixed random seed keeps the pixels the same from run to run.
 */
using System.Numerics;
using Kadrel.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>Textures whose storage is made once for all their levels, against raylib's own upload.</summary>
[Collection("Raylib")]
public sealed class TextureStorageTests(RaylibWindow window)
{
    [WindowFact]
    public unsafe void A_texture_draws_as_raylibs_upload_of_the_same_levels_at_every_scale()
    {
        _ = window.Host;
        var target = Rl.LoadRenderTexture(400, 300);
        var random = new Random(11);
        try
        {
            // The channel count must agree with the format, as it sets the bytes per pixel; 75×41
            // covers sides that do not halve evenly.
            foreach (var (width, height, format, channels) in new[] { (96, 64, PixelFormat.UncompressedR8G8B8A8, 4), (75, 41, PixelFormat.UncompressedR8G8B8A8, 4), (64, 48, PixelFormat.UncompressedGrayscale, 1), (50, 30, PixelFormat.UncompressedGrayAlpha, 2) })
            {
                var chain = new byte[MipChain.Size(width, height, channels)];
                // Only the full-size level is random, 24,576 bytes for 96×64 with 4 channels;
                // Build makes the smaller levels from it.
                random.NextBytes(chain.AsSpan(0, width * height * channels));
                MipChain.Build(chain, width, height, channels);
                // The image holds a bare pointer, so the array stays pinned until both uploads
                // have read it.
                fixed (byte* data = chain)
                {
                    var image = new Image { Data = data, Width = width, Height = height, Mipmaps = MipChain.Levels(width, height), Format = format };
                    var ours = TextureStorage.Load(image);
                    var theirs = Rl.LoadTextureFromImage(image);
                    try
                    {
                        Assert.NotEqual(0u, ours.Id);
                        Assert.Equal((width, height, image.Mipmaps, format), (ours.Width, ours.Height, ours.Mipmaps, ours.Format));
                        foreach (var texture in new[] { ours, theirs })
                        {
                            TextureSampling.SmoothWithMipmaps(texture);
                        }

                        // Scales below 1 bring in the smaller levels: at 0.1 the 96-pixel side
                        // covers about 10 pixels.
                        foreach (var scale in new[] { 2.5f, 1f, 0.6f, 0.3f, 0.1f })
                        {
                            Assert.True(
                                Render(target, ours, scale).AsSpan().SequenceEqual(Render(target, theirs, scale)),
                                $"a {width}×{height} {format} texture drawn at {scale} differs from raylib's");
                        }
                    }
                    finally
                    {
                        Rl.UnloadTexture(ours);
                        Rl.UnloadTexture(theirs);
                    }
                }
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    private static byte[] Render(RenderTexture2D target, Texture2D texture, float scale)
    {
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new Raylib_cs.Color(40, 60, 80, 255));
        // A position off the pixel grid and a turned copy make the sampler blend texels instead of
        // copying them.
        Rl.DrawTextureEx(texture, new Vector2(3.25f, 5.5f), 0f, scale, Raylib_cs.Color.White);
        Rl.DrawTextureEx(texture, new Vector2(200f, 150f), 30f, scale, Raylib_cs.Color.White);
        Rl.EndTextureMode();
        return TargetPixels.Read(target);
    }
}
