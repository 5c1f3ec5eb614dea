using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>The textures made for one sprite; kept in <see cref="Sprite.BackendHandle"/>.</summary>
internal sealed class SpriteTexture(TextureCache owner, Sprite sprite)
{
    public TextureCache Owner { get; } = owner;

    public Sprite Sprite { get; } = sprite;

    /// <summary>Id 0 when the picture could not be made; the sprite then draws nothing.</summary>
    public Texture2D Colour { get; private set; }

    /// <summary>The desaturated copy, made the first time the sprite is drawn grey.</summary>
    public Texture2D? Grey { get; set; }

    /// <summary>Texture pixels per natural pixel of the picture.</summary>
    public float Scale { get; private set; }

    /// <summary>Every pixel fully opaque: whatever lies under the picture cannot show through.</summary>
    public bool Opaque { get; private set; }

    /// <summary>Where the colour texture draws anything.</summary>
    public PictureInk Ink { get; private set; }

    /// <summary>A sharper copy being rasterised in the background.</summary>
    public RasterJob? Upgrade { get; set; }

    public bool Usable => Colour.Id != 0;

    /// <summary>Whether the colour texture holds its smaller mipmap levels; it starts with its picture alone.</summary>
    public bool HasLevels { get; private set; }

    /// <summary>
    /// Which colour texture this is, a number no other texture of the cache had (0 before the
    /// first): a picture kept drawn with another one is out of date.
    /// </summary>
    public int Generation { get; private set; }

    /// <summary>Takes a new colour texture, unloading the old one and its grey copy.</summary>
    public void Replace(Texture2D colour, float scale, bool opaque, PictureInk ink)
    {
        Generation = Owner.NextGeneration();
        Unload();
        Colour = colour;
        Scale = scale;
        Opaque = opaque && colour.Id != 0;
        Ink = ink;
        HasLevels = false;
    }

    /// <summary>
    /// Takes the same picture with its smaller levels: what is drawn where only the picture itself
    /// is sampled stays the same, so the texture keeps its generation and its grey copy.
    /// </summary>
    public void TakeLevels(Texture2D withLevels)
    {
        if (Colour.Id != 0 && Colour.Id != Grey?.Id)
        {
            Rl.UnloadTexture(Colour);
        }

        Colour = withLevels;
        HasLevels = true;
    }

    public void Unload()
    {
        if (Grey is { Id: not 0 } grey && grey.Id != Colour.Id)
        {
            Rl.UnloadTexture(grey);
        }

        if (Colour.Id != 0)
        {
            Rl.UnloadTexture(Colour);
        }

        Grey = null;
        Colour = default;
    }
}

/// <summary>
/// Rasterises sprites into GPU textures at the size they are shown: ahead of time on worker
/// threads (<see cref="Preload"/>), else on first draw. A picture shown larger than its texture
/// (the window grew, or the game scales it up) is rasterised again in the background and swapped
/// in when ready. Everything is unloaded at the end.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Texture scales go in quarter steps, so a window dragged larger re-rasterises a few times, not every frame.</summary>
    public const float ScaleStep = 0.25f;

    public const float MinScale = 0.25f;

    public const float MaxScale = 2f;

    /// <summary>
    /// Texels per window pixel, along a picture's most squeezed side, from which its texture
    /// needs its smaller mipmap levels: sampling takes the nearest level, and the second is
    /// nearest from √2 on. A tenth of a level short of that.
    /// </summary>
    public static readonly float LevelsFrom = MathF.Pow(2f, 0.4f);

    private readonly List<SpriteTexture> owned = [];
    private readonly Dictionary<Sprite, RasterJob> preloading = new(ReferenceEqualityComparer.Instance);
    private readonly RasterWorkers workers = new(RasterWorkers.DefaultCount);
    private bool disposed;
    private int generations;

    /// <summary>Where pictures rasterised in earlier runs are kept; null keeps none.</summary>
    public PictureStore? Store { get; set; }

    /// <summary>
    /// Texture pixels per canvas pixel that new textures get at least: how large the window
    /// shows the canvas, in <see cref="ScaleStep"/>s.
    /// </summary>
    public float RasterScale { get; set; } = 1f;

    /// <summary>
    /// Counts textures swapped for sharper ones. A frame drawn with the old ones is out of date
    /// when this has moved on; a texture made for a sprite's first draw does not count.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>A number for a new colour texture, never given before.</summary>
    public int NextGeneration() => ++generations;

    /// <summary>Textures can be uploaded: the window (and its graphics context) is open.</summary>
    public bool GpuReady { get; set; }

    /// <summary>The scale, in steps, for a picture shown at <paramref name="pixelsPerNaturalPixel"/>.</summary>
    public static float ScaleFor(float pixelsPerNaturalPixel)
    {
        if (!float.IsFinite(pixelsPerNaturalPixel))
        {
            return 1f;
        }

        // A hair's tolerance, so an exact half does not round up to the next step through float error.
        var steps = MathF.Ceiling((pixelsPerNaturalPixel / ScaleStep) - 0.02f);
        return Math.Clamp(steps * ScaleStep, MinScale, MaxScale);
    }

    /// <summary>
    /// Starts rasterising the pictures on worker threads at the current <see cref="RasterScale"/>;
    /// needs no graphics context. The textures are uploaded by <see cref="Pump"/>, or on first draw.
    /// </summary>
    public void Preload(IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        foreach (var sprite in sprites)
        {
            if (sprite is not null)
            {
                Prepare(sprite, 0f);
            }
        }
    }

    /// <summary>
    /// Starts rasterising one picture on a worker, at least at <see cref="RasterScale"/> and as
    /// sharp as it is shown, unless it has a texture or is under way already.
    /// </summary>
    public void Prepare(Sprite sprite, float pixelsPerNaturalPixel)
    {
        if (Has(sprite) || preloading.ContainsKey(sprite) || disposed)
        {
            return;
        }

        var job = new RasterJob(sprite, Math.Max(RasterScale, ScaleFor(pixelsPerNaturalPixel)), Store);
        preloading.Add(sprite, job);
        workers.Enqueue(job);
    }

    /// <summary>Whether the sprite has its texture here already.</summary>
    public bool Has(Sprite sprite) => sprite.BackendHandle is SpriteTexture t && t.Owner == this;

    /// <summary>
    /// The sprite's textures, drawn at <paramref name="pixelsPerNaturalPixel"/>: made now if this is
    /// its first draw, and a sharper copy started if it is shown larger than its texture.
    /// </summary>
    public SpriteTexture Get(Sprite sprite, float pixelsPerNaturalPixel)
    {
        var wanted = ScaleFor(pixelsPerNaturalPixel);
        if (sprite.BackendHandle is SpriteTexture texture && texture.Owner == this)
        {
            SharpenIfNeeded(texture, wanted);
            return texture;
        }

        // Ahead-of-time work serves the first draw even if it came out a little small: a
        // sharper copy follows in the background rather than stalling this frame.
        if (!preloading.Remove(sprite, out var job))
        {
            job = new RasterJob(sprite, Math.Max(RasterScale, wanted), Store);
        }

        job.RunOrWait();
        job.Taken = true;
        var made = Adopt(sprite, job);
        SharpenIfNeeded(made, wanted);
        return made;
    }

    /// <summary>
    /// Gives the sprite's colour texture its smaller levels before it is drawn at
    /// <paramref name="texelsPerPixel"/> or more texels a window pixel along a side, where they
    /// are sampled. Most pictures are shown at the size they are rasterised and never need them
    /// (the background alone would hold 0.7 MB of them); the first smaller draw makes them from
    /// the texture's own pixels, as the raster job would have. Pictures queued with the old
    /// texture are drawn first.
    /// </summary>
    public static void EnsureLevels(SpriteTexture texture, float texelsPerPixel)
    {
        if (texture.HasLevels || !texture.Usable || !(texelsPerPixel >= LevelsFrom))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var made = WithLevels(texture.Colour);
        if (made.Id == 0)
        {
            Log.Warning("Graphics", $"Picture '{texture.Sprite.Name}' could not get its smaller levels; drawn small, it is a little rough.");
            made = texture.Colour; // drawn as it is from now on, not tried again each frame
        }
        else
        {
            Log.Debug("Graphics", $"Picture '{texture.Sprite.Name}' is drawn {texelsPerPixel:0.##} texels a pixel: its smaller levels are made.");
        }

        texture.TakeLevels(made);
    }

    /// <summary>Uploads what the workers have finished, and lets the textures of retired pictures go; call between frames.</summary>
    public void Pump()
    {
        if (!GpuReady)
        {
            return;
        }

        while (workers.Finished.TryDequeue(out var job))
        {
            if (job.Taken || disposed)
            {
                job.Release();
                continue; // the frame thread waited for it and has used it already
            }

            job.Taken = true;
            var sprite = job.Sprite;
            if (sprite.BackendHandle is SpriteTexture texture && texture.Owner == this)
            {
                if (ReferenceEquals(texture.Upgrade, job))
                {
                    texture.Upgrade = null;
                    if (job.Image is not null && job.Scale > texture.Scale)
                    {
                        var colour = Upload(sprite, job.Image);
                        if (colour.Id != 0)
                        {
                            texture.Replace(colour, job.Scale, job.Image.Opaque, job.Ink);
                            Version++;
                        }
                    }
                }
            }
            else if (preloading.Remove(sprite))
            {
                Adopt(sprite, job);
            }

            // Uploaded or outdated: either way its pixels are done with.
            job.Release();
        }

        for (var i = owned.Count - 1; i >= 0; i--)
        {
            var texture = owned[i];
            if (texture.Sprite.Retired)
            {
                texture.Sprite.Retired = false;
                texture.Unload();
                texture.Upgrade?.Release();
                texture.Upgrade = null;
                if (ReferenceEquals(texture.Sprite.BackendHandle, texture))
                {
                    texture.Sprite.BackendHandle = null;
                }

                owned.RemoveAt(i);
            }
        }
    }

    /// <summary>The grey copy of a sprite's texture, made on first use.</summary>
    public static Texture2D GetGrey(SpriteTexture texture)
    {
        if (texture.Grey is { } grey)
        {
            return grey;
        }

        var made = MakeGrey(texture.Colour);
        texture.Grey = made;
        return made;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        workers.Dispose();
        foreach (var texture in owned)
        {
            texture.Unload();
        }

        owned.Clear();
        foreach (var job in preloading.Values)
        {
            job.Taken = true;
            job.Release();
        }

        preloading.Clear();
    }

    private void SharpenIfNeeded(SpriteTexture texture, float wanted)
    {
        if (wanted > texture.Scale && texture.Upgrade is null && texture.Usable && !disposed)
        {
            texture.Upgrade = new RasterJob(texture.Sprite, wanted, Store);
            workers.Enqueue(texture.Upgrade);
        }
    }

    private SpriteTexture Adopt(Sprite sprite, RasterJob job)
    {
        var texture = new SpriteTexture(this, sprite);
        if (job.Image is not { } image)
        {
            Log.Warning("Graphics", $"Picture '{sprite.Name}' cannot be drawn ({job.Error}); it is left out.");
        }
        else
        {
            texture.Replace(Upload(sprite, image), job.Scale, image.Opaque, job.Ink);
        }

        job.Release();
        sprite.BackendHandle = texture;
        owned.Add(texture);
        return texture;
    }

    /// <summary>Uploads a raster job's picture, without its smaller levels (<see cref="EnsureLevels"/> makes them).</summary>
    private static Texture2D Upload(Sprite sprite, RasterImage image)
    {
        var colour = Upload(image);
        if (colour.Id == 0)
        {
            Log.Warning("Graphics", $"Picture '{sprite.Name}' could not be uploaded as a {image.Width}×{image.Height} texture; it is left out.");
        }

        return colour;
    }

    /// <summary>
    /// Uploads a picture with the levels it holds: the smaller levels keep a picture drawn smaller
    /// than rasterised smooth, and wait until it is (<see cref="EnsureLevels"/>).
    /// </summary>
    private static unsafe Texture2D Upload(RasterImage picture)
    {
        var image = new Image
        {
            Data = picture.Data,
            Width = picture.Width,
            Height = picture.Height,
            Mipmaps = picture.Levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = TextureStorage.Load(image);

        if (texture.Id == 0)
        {
            return texture;
        }

        TextureSampling.SmoothWithMipmaps(texture);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The colour texture's picture read back with its smaller levels made from it; id 0 when it cannot be read.</summary>
    private static unsafe Texture2D WithLevels(Texture2D colour)
    {
        var image = Rl.LoadImageFromTexture(colour);
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Rl.UnloadImage(image);
            return default;
        }

        using var pixels = new RasterImage(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        Rl.UnloadImage(image);
        return Upload(pixels.WithMipmaps());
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

        // Its mipmaps are made from the grey picture, as the colour ones were from the colour one.
        using var pixels = new RasterImage(new ReadOnlySpan<byte>(image.Data, count * 4), image.Width, image.Height);
        Rl.UnloadImage(image);
        var grey = Upload(pixels.WithMipmaps());
        return grey.Id != 0 ? grey : colour;
    }
}
