using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Pixels of one rasterised picture: RGBA, 8 bits each, unpremultiplied, rows top to bottom,
/// at the start of <see cref="Pixels"/>, which may be longer to leave room for its mipmaps.
/// Opaque when every pixel is fully opaque.
/// </summary>
internal sealed record RasterImage(byte[] Pixels, int Width, int Height, bool Opaque = false)
{
    /// <summary>Mipmap levels held in <see cref="Pixels"/> one after another (see <see cref="MipChain"/>); 1 is the picture alone.</summary>
    public int Levels { get; private init; } = 1;

    /// <summary>The picture at its full size, without the smaller levels.</summary>
    public ReadOnlySpan<byte> Level0 => Pixels.AsSpan(0, Width * Height * 4);

    /// <summary>
    /// A buffer for a picture of this size with room for its mipmaps after it: pictures made in
    /// it get their levels without a second copy of their pixels.
    /// </summary>
    public static byte[] NewBuffer(int width, int height) => new byte[MipChain.Size(width, height, 4)];

    /// <summary>The same picture with all its mipmap levels, ready to upload: made in place when there is room.</summary>
    public RasterImage WithMipmaps()
    {
        if (Levels > 1)
        {
            return this;
        }

        var pixels = Pixels;
        if (pixels.Length >= MipChain.Size(Width, Height, 4))
        {
            MipChain.Build(pixels, Width, Height, 4);
        }
        else
        {
            pixels = MipChain.From(Level0, Width, Height, 4);
        }

        return this with { Pixels = pixels, Levels = MipChain.Levels(Width, Height) };
    }
}

/// <summary>
/// Turns SVG text into pixels with Skia. Safe to call from several threads at once: every call
/// parses its own document and draws on its own surface.
/// </summary>
internal static class SvgRasterizer
{
    /// <summary>Largest texture side we ask of the graphics card.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Rasterises <paramref name="svg"/> stretched to <paramref name="width"/> × <paramref name="height"/>
    /// (the picture's natural size times the raster scale); null with a reason when it cannot.
    /// </summary>
    public static RasterImage? Rasterize(string svg, int width, int height, out string? error)
    {
        error = null;
        try
        {
            using var document = new SKSvg();

            // Skia as we ship it finds no system fonts by itself: without this, <text> draws nothing.
            if (SvgTypefaces.Shared is { } typefaces)
            {
                document.Settings.TypefaceProviders?.Insert(0, typefaces);
            }

            var picture = document.FromSvg(svg);
            if (picture is null)
            {
                error = "the SVG text has no drawable content";
                return null;
            }

            var bounds = picture.CullRect;
            if (width <= 0 || height <= 0)
            {
                // No natural size given: fall back to the document's own.
                width = (int)MathF.Ceiling(bounds.Width);
                height = (int)MathF.Ceiling(bounds.Height);
            }

            if (width <= 0 || height <= 0 || bounds.Width <= 0 || bounds.Height <= 0)
            {
                error = "the SVG has no size";
                return null;
            }

            var fit = MathF.Min(1f, (float)MaxSide / Math.Max(width, height));
            width = Math.Max(1, (int)(width * fit));
            height = Math.Max(1, (int)(height * fit));

            // Skia draws premultiplied; reading back into an unpremultiplied buffer converts.
            var drawInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(drawInfo);
            if (surface is null)
            {
                error = $"Skia could not make a {width}×{height} surface";
                return null;
            }

            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();

            var buffer = RasterImage.NewBuffer(width, height);
            var pixels = buffer.AsSpan(0, width * height * 4);
            var readInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    if (!surface.ReadPixels(readInfo, (IntPtr)p, width * 4, 0, 0))
                    {
                        error = "Skia could not read the pixels back";
                        return null;
                    }
                }
            }

            var opaque = IsOpaque(pixels);
            if (!opaque)
            {
                AlphaBleed.Apply(pixels, width, height);
            }

            return new RasterImage(buffer, width, height, opaque);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Svg and its XML parser throw many kinds of exception on damaged text.
            error = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>Whether every pixel's alpha is 255.</summary>
    internal static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }

        return true;
    }
}
