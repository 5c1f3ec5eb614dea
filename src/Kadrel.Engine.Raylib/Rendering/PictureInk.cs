using System.Numerics;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Where a rasterised picture draws anything: the box of its texels with any alpha (right and
/// bottom exclusive) and the radius about the texture's middle within which they all lie. A gun's
/// silhouette or a bullet hole fills much less than its square, so a change to it needs only this
/// much of the screen drawn again; the radius bounds round pictures tightly when they turn.
/// </summary>
internal readonly record struct PictureInk(int Left, int Top, int Right, int Bottom, float Radius)
{
    public bool IsEmpty => Right <= Left || Bottom <= Top;

    /// <summary>The ink of unpremultiplied RGBA pixels, rows top to bottom.</summary>
    public static PictureInk Of(ReadOnlySpan<byte> rgba, int width, int height, bool opaque)
    {
        var halfW = width / 2f;
        var halfH = height / 2f;
        if (opaque)
        {
            return new PictureInk(0, 0, width, height, MathF.Sqrt((halfW * halfW) + (halfH * halfH)));
        }

        int left = width, top = height, right = 0, bottom = 0;
        var farthest = 0f;
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            var first = 0;
            while (first < width && row[(first * 4) + 3] == 0)
            {
                first++;
            }

            if (first == width)
            {
                continue;
            }

            var last = width - 1;
            while (row[(last * 4) + 3] == 0)
            {
                last--;
            }

            left = Math.Min(left, first);
            right = Math.Max(right, last + 1);
            top = Math.Min(top, y);
            bottom = y + 1;

            // A row's farthest texel from the middle is one of its ends; its far corner counts.
            var dy = MathF.Max(MathF.Abs(y - halfH), MathF.Abs(y + 1 - halfH));
            var dx = MathF.Max(MathF.Abs(first - halfW), MathF.Abs(last + 1 - halfW));
            farthest = MathF.Max(farthest, (dx * dx) + (dy * dy));
        }

        return right > left ? new PictureInk(left, top, right, bottom, MathF.Sqrt(farthest)) : new PictureInk(0, 0, 0, 0, 0f);
    }

    /// <summary>
    /// The canvas box this ink may touch when the <paramref name="width"/> × <paramref name="height"/>
    /// texture is drawn in <paramref name="quad"/> at <paramref name="pixelsPerCanvasPixel"/>.
    /// Filtering spreads ink past its texels: a texel at full size, and more from the mipmap a
    /// picture drawn smaller samples, whose texels each blend several of the picture's.
    /// </summary>
    public CanvasBox Bounds(in DrawQuad quad, int width, int height, float pixelsPerCanvasPixel)
    {
        if (IsEmpty)
        {
            return CanvasBox.Empty;
        }

        if (width < 1 || height < 1 || !(pixelsPerCanvasPixel > 0f))
        {
            return FrameDiff.QuadBox(quad);
        }

        // Texels per window pixel along each side, and the mipmap level the sampler may pick.
        var shrink = MathF.Max(width / (quad.Size.X * pixelsPerCanvasPixel), height / (quad.Size.Y * pixelsPerCanvasPixel));
        var level = shrink > 1f ? (int)MathF.Floor(MathF.Log2(shrink) + 0.5f) : 0;
        if (level > 6)
        {
            return FrameDiff.QuadBox(quad);
        }

        // Each level's texels are made from a little more than two of the level above.
        var spread = level == 0 ? 2f : (3 << level) + 1f;
        var perTexelX = quad.Size.X / width;
        var perTexelY = quad.Size.Y / height;
        var from = new Vector2(MathF.Max(0f, Left - spread) * perTexelX, MathF.Max(0f, Top - spread) * perTexelY);
        var to = new Vector2(MathF.Min(width, Right + spread) * perTexelX, MathF.Min(height, Bottom + spread) * perTexelY);
        var box = FrameDiff.QuadBox(quad with { Size = to - from, Origin = quad.Origin - from });

        // The disc the ink lies in, stretched with the quad and turned about the pivot.
        var a = (Radius + spread) * perTexelX;
        var b = (Radius + spread) * perTexelY;
        var (sin, cos) = MathF.SinCos(quad.Rotation * MathF.PI / 180f);
        var mx = (quad.Size.X / 2f) - quad.Origin.X;
        var my = (quad.Size.Y / 2f) - quad.Origin.Y;
        var cx = quad.Pivot.X + (mx * cos) - (my * sin);
        var cy = quad.Pivot.Y + (mx * sin) + (my * cos);
        var ex = MathF.Sqrt((a * a * cos * cos) + (b * b * sin * sin));
        var ey = MathF.Sqrt((a * a * sin * sin) + (b * b * cos * cos));
        return box.Intersect(new CanvasBox(cx - ex, cy - ey, cx + ex, cy + ey));
    }
}
