using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;
using Svg.Skia.TypefaceProviders;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Pixels of one rasterised picture: RGBA, 8 bits each, unpremultiplied, rows top to bottom, at
/// the start of a buffer with room for its mipmaps after them. The buffer is native memory, let
/// go by <see cref="Dispose"/> the moment the picture is a texture: held by the collector until
/// some later collection, the pixels of every picture loaded at start would lie beside their
/// textures all at once. Opaque when every pixel is fully opaque.
/// </summary>
internal sealed unsafe class RasterImage : IDisposable
{
    private readonly int size;
    private byte* data;

    /// <summary>A picture of this size, its pixels not yet written.</summary>
    public RasterImage(int width, int height, bool opaque = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Opaque = opaque;
        size = MipChain.Size(width, height, 4);
        data = (byte*)NativeMemory.Alloc((nuint)size);
    }

    /// <summary>A picture with these pixels at its full size, copied in.</summary>
    public RasterImage(ReadOnlySpan<byte> level0, int width, int height, bool opaque = false)
        : this(width, height, opaque)
    {
        level0[..(width * height * 4)].CopyTo(Level0);
    }

    ~RasterImage() => Free();

    public int Width { get; }

    public int Height { get; }

    public bool Opaque { get; set; }

    /// <summary>Mipmap levels held in <see cref="Pixels"/> one after another (see <see cref="MipChain"/>); 1 is the picture alone.</summary>
    public int Levels { get; private set; } = 1;

    /// <summary>The whole buffer: the picture, then room for (or the bytes of) its smaller levels.</summary>
    public Span<byte> Pixels => new(Data, size);

    /// <summary>The picture at its full size, without the smaller levels.</summary>
    public Span<byte> Level0 => new(Data, Width * Height * 4);

    /// <summary>Where the buffer starts, for uploading; valid until <see cref="Dispose"/>.</summary>
    public byte* Data => data != null ? data : throw new ObjectDisposedException(nameof(RasterImage));

    /// <summary>Makes the smaller levels in place; the picture then is ready to upload.</summary>
    public RasterImage WithMipmaps()
    {
        if (Levels == 1)
        {
            MipChain.Build(Pixels, Width, Height, 4);
            Levels = MipChain.Levels(Width, Height);
        }

        return this;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        var held = data;
        data = null;
        if (held != null)
        {
            NativeMemory.Free(held);
        }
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

            var image = new RasterImage(width, height);
            var readInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                if (!surface.ReadPixels(readInfo, (IntPtr)image.Data, width * 4, 0, 0))
                {
                    image.Dispose();
                    error = "Skia could not read the pixels back";
                    return null;
                }
            }

            var pixels = image.Level0;
            image.Opaque = IsOpaque(pixels);
            if (!image.Opaque)
            {
                AlphaBleed.Apply(pixels, width, height);
            }

            return image;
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
