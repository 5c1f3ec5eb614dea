/*
 * Checks the game's CPU mipmap builder twice: its level count and total size against figures
 * worked out by hand, and its bytes against the levels OpenGL generates. For the second check,
 * each size gets random level 0 bytes, and the same bytes go to MipChain.From and to DriverChain,
 * which uploads them, lets the driver fill the smaller levels and reads them all back. Both
 * results hold the levels back to back, largest first, so one index compares them. The driver half
 * needs a real window's graphics context.
 */
using System.Runtime.InteropServices;
using Kadrel.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>Mipmaps made on the CPU against the ones the graphics driver makes.</summary>
[Collection("Raylib")]
public sealed class MipChainTests(RaylibWindow window)
{
    /// <summary>
    /// OpenGL's own enum values, needed because DriverChain calls two native functions through raw
    /// pointers.
    /// </summary>
    private const int TextureTarget2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Rg = 0x8227;
    private const int UnsignedByte = 0x1401;
    private const int PackAlignment = 0x0D05;

    /// <summary>
    /// For 360 × 180 the levels are 360×180, 180×90, 90×45, 45×22, 22×11, 11×5, 5×2, 2×1 and 1×1:
    /// nine levels, 86350 pixels. A side that reaches 1 stays there while the other goes on
    /// halving.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 1, 2, 2 + 1)]
    [InlineData(256, 256, 9, 87381)]
    [InlineData(360, 180, 9, 86350)]
    [InlineData(1, 5, 3, 5 + 2 + 1)]
    public void A_chain_runs_down_to_one_pixel_each_level_half_the_last_rounded_down(int width, int height, int levels, int pixels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(pixels * 4, MipChain.Size(width, height, 4));
    }

    [WindowFact]
    public void Every_level_is_the_one_the_driver_makes_for_pictures_and_text_of_any_size()
    {
        _ = window.Host;
        var exact = SoftwareRenderer.Name()?.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) == true;
        // A fixed seed gives the same bytes on each run, so a mismatch can be reproduced.
        var random = new Random(7);
        foreach (var (width, height, channels) in new[] { (256, 256, 4), (360, 180, 4), (333, 177, 4), (540, 960, 4), (64, 32, 2), (97, 50, 2), (1, 7, 4) })
        {
            var levelZero = new byte[width * height * channels];
            random.NextBytes(levelZero);
            var chain = MipChain.From(levelZero, width, height, channels);
            var driver = DriverChain(levelZero, width, height, channels);

            Assert.Equal(driver.Length, chain.Length);
            var worst = 0;
            for (var i = 0; i < chain.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(chain[i] - driver[i]));
            }

            // Mesa's software renderer to the bit; another driver's filter may round or place
            // its samples a little differently, which no one would see.
            Assert.True(exact ? worst == 0 : worst <= 48, $"{width}×{height}×{channels}: a byte differs from the driver's by {worst}");
        }
    }

    /// <summary>The driver's levels for level 0 as the game used to ask for them: uploaded alone, then generated.</summary>
    private static unsafe byte[] DriverChain(byte[] levelZero, int width, int height, int channels)
    {
        Texture2D texture;
        // The array is pinned only for the upload: afterwards the texture has its own copy, and
        // the Image, which merely points into managed memory, must not be unloaded.
        fixed (byte* p = levelZero)
        {
            var format = channels == 4 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha;
            texture = Rl.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = format });
        }

        try
        {
            Rl.GenTextureMipmaps(ref texture);
            var gl = NativeLibrary.Load("libGL.so.1");
            var pixelStore = (delegate* unmanaged<int, int, void>)NativeLibrary.GetExport(gl, "glPixelStorei");
            var getTexImage = (delegate* unmanaged<int, int, int, int, byte*, void>)NativeLibrary.GetExport(gl, "glGetTexImage");
            var chain = new byte[MipChain.Size(width, height, channels)];
            Rlgl.EnableTexture(texture.Id);
            // OpenGL pads each row it writes to four bytes by default. A 97-pixel row of two
            // channels is 194 bytes and would take 196, shifting all that follows.
            pixelStore(PackAlignment, 1);
            var (w, h, offset) = (width, height, 0);
            fixed (byte* p = chain)
            {
                // Offset and size must advance exactly as MipChain lays levels out: for 97×50×2,
                // level 1 starts at byte 9700 and level 2, after 48×25×2 bytes, at 12100.
                for (var level = 0; level < MipChain.Levels(width, height); level++)
                {
                    getTexImage(TextureTarget2D, level, channels == 4 ? Rgba : Rg, UnsignedByte, p + offset);
                    offset += w * h * channels;
                    (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
                }
            }

            Rlgl.DisableTexture();
            return chain;
        }
        finally
        {
            Rl.UnloadTexture(texture);
        }
    }
}
