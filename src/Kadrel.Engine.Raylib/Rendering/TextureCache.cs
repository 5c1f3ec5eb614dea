using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>The textures made for one sprite; kept in <see cref="Sprite.BackendHandle"/>.</summary>
internal sealed class SpriteTexture(TextureCache owner, Texture2D colour)
{
    public TextureCache Owner { get; } = owner;

    /// <summary>Id 0 when the picture could not be made; the sprite then draws nothing.</summary>
    public Texture2D Colour { get; } = colour;

    /// <summary>The desaturated copy, made the first time the sprite is drawn grey.</summary>
    public Texture2D? Grey { get; set; }

    public bool Usable => Colour.Id != 0;
}

/// <summary>
/// Rasterises sprites into GPU textures on first use (or ahead of time through
/// <see cref="WarmUp"/>) and unloads them all at the end.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<Sprite> owned = [];

    /// <summary>
    /// Pixels per canvas pixel for new textures. At least one, so a window made larger later
    /// still looks sharp; more only when the window shows the canvas above its natural size.
    /// </summary>
    public float RasterScale { get; set; } = 1f;

    /// <summary>The sprite's textures, rasterising it now if this is its first draw.</summary>
    public SpriteTexture Get(Sprite sprite)
    {
        if (sprite.BackendHandle is SpriteTexture texture && texture.Owner == this)
        {
            return texture;
        }

        var (w, h) = RasterSize(sprite);
        var image = SvgRasterizer.Rasterize(sprite.Svg, w, h, out var error);
        return Adopt(sprite, image, error);
    }

    /// <summary>The grey copy of a sprite's texture, made on first use.</summary>
    public Texture2D GetGrey(SpriteTexture texture)
    {
        if (texture.Grey is { } grey)
        {
            return grey;
        }

        var made = MakeGrey(texture.Colour);
        texture.Grey = made;
        return made;
    }

    /// <summary>
    /// Rasterises the pictures on worker threads and uploads them here, on the thread that owns
    /// the window, so the first frame that shows them does not stall.
    /// </summary>
    public void WarmUp(IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var pending = new List<Sprite>();
        var seen = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var sprite in sprites)
        {
            if (sprite is not null && seen.Add(sprite) && !(sprite.BackendHandle is SpriteTexture t && t.Owner == this))
            {
                pending.Add(sprite);
            }
        }

        var images = new RasterImage?[pending.Count];
        var errors = new string?[pending.Count];
        Parallel.For(0, pending.Count, i =>
        {
            var (w, h) = RasterSize(pending[i]);
            images[i] = SvgRasterizer.Rasterize(pending[i].Svg, w, h, out errors[i]);
        });

        for (var i = 0; i < pending.Count; i++)
        {
            Adopt(pending[i], images[i], errors[i]);
        }
    }

    public void Dispose()
    {
        foreach (var sprite in owned)
        {
            if (sprite.BackendHandle is SpriteTexture texture && texture.Owner == this)
            {
                if (texture.Usable)
                {
                    Rl.UnloadTexture(texture.Colour);
                }

                if (texture.Grey is { Id: not 0 } grey && grey.Id != texture.Colour.Id)
                {
                    Rl.UnloadTexture(grey);
                }

                sprite.BackendHandle = null;
            }
        }

        owned.Clear();
    }

    private (int Width, int Height) RasterSize(Sprite sprite) =>
        (Math.Max(0, (int)MathF.Ceiling(sprite.Width * RasterScale)), Math.Max(0, (int)MathF.Ceiling(sprite.Height * RasterScale)));

    private SpriteTexture Adopt(Sprite sprite, RasterImage? image, string? error)
    {
        var colour = default(Texture2D);
        if (image is null)
        {
            Log.Warning("Graphics", $"Picture '{sprite.Name}' cannot be drawn ({error}); it is left out.");
        }
        else
        {
            colour = Upload(image.Pixels, image.Width, image.Height);
            if (colour.Id == 0)
            {
                Log.Warning("Graphics", $"Picture '{sprite.Name}' could not be uploaded as a {image.Width}×{image.Height} texture; it is left out.");
            }
        }

        var texture = new SpriteTexture(this, colour);
        sprite.BackendHandle = texture;
        owned.Add(sprite);
        return texture;
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            return Upload(p, width, height);
        }
    }

    private static unsafe Texture2D Upload(byte* rgba, int width, int height)
    {
        var image = new Image
        {
            Data = rgba,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Rl.LoadTextureFromImage(image);
        if (texture.Id == 0)
        {
            return texture;
        }

        // Pictures are mostly drawn smaller than rasterised; mipmaps keep them smooth.
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static unsafe Texture2D MakeGrey(Texture2D colour)
    {
        if (colour.Id == 0)
        {
            return colour;
        }

        var image = Rl.LoadImageFromTexture(colour);
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Rl.UnloadImage(image);
            Log.Warning("Graphics", "Could not read a texture back to make it grey; it draws in colour.");
            return colour;
        }

        var p = (byte*)image.Data;
        var count = image.Width * image.Height;
        for (var i = 0; i < count; i++, p += 4)
        {
            // Rec. 601 luma, in integer steps of 1/256.
            var luma = (byte)(((77 * p[0]) + (150 * p[1]) + (29 * p[2])) >> 8);
            p[0] = luma;
            p[1] = luma;
            p[2] = luma;
        }

        var grey = Upload((byte*)image.Data, image.Width, image.Height);
        Rl.UnloadImage(image);
        return grey.Id != 0 ? grey : colour;
    }
}
