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
    /// <summary>Side by side columns of the texture whose ink rows are kept apart (see <see cref="Columns"/>).</summary>
    public const int ColumnCount = 8;

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    /// <summary>
    /// For each of <see cref="ColumnCount"/> equal columns of the texture, its first and last
    /// ink row (exclusive) in turn; none where the picture is too narrow to be worth it. A
    /// knife's blade lies much lower than the box round its hilt and blade.
    /// </summary>
    public int[]? Columns { get; init; }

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
        var columns = new int[2 * ColumnCount];
        for (var c = 0; c < ColumnCount; c++)
        {
            columns[2 * c] = height;
        }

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

            // Each column the row's ink spans, gaps and all, has ink on this row.
            for (int c = first * ColumnCount / width, end = last * ColumnCount / width; c <= end; c++)
            {
                columns[2 * c] = Math.Min(columns[2 * c], y);
                columns[(2 * c) + 1] = y + 1;
            }

            top = Math.Min(top, y);
            bottom = y + 1;

            // A row's farthest texel from the middle is one of its ends; its far corner counts.
            var dy = MathF.Max(MathF.Abs(y - halfH), MathF.Abs(y + 1 - halfH));
            var dx = MathF.Max(MathF.Abs(first - halfW), MathF.Abs(last + 1 - halfW));
            farthest = MathF.Max(farthest, (dx * dx) + (dy * dy));
        }

        return right > left
            ? new PictureInk(left, top, right, bottom, MathF.Sqrt(farthest)) { Columns = width >= 4 * ColumnCount ? columns : null }
            : new PictureInk(0, 0, 0, 0, 0f);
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

        var spread = Spread(quad, width, height, pixelsPerCanvasPixel);
        if (spread < 0)
        {
            return FrameDiff.QuadBox(quad);
        }

        return Part(quad, width, height, Left - spread, Top - spread, Right + spread, Bottom + spread).Intersect(Disc(quad, width, height, spread));
    }

    /// <summary>
    /// The boxes of the ink of each of the picture's <see cref="Columns"/>, drawn as for
    /// <see cref="Bounds"/>, written to <paramref name="boxes"/> (room for
    /// <see cref="ColumnCount"/>); how many, or −1 when the columns are not known. Together
    /// they cover what <see cref="Bounds"/> covers, and less besides the ink.
    /// </summary>
    public int ColumnBounds(in DrawQuad quad, int width, int height, float pixelsPerCanvasPixel, Span<CanvasBox> boxes)
    {
        var spread = Spread(quad, width, height, pixelsPerCanvasPixel);
        if (Columns is not { } columns || spread < 0 || IsEmpty)
        {
            return -1;
        }

        var count = 0;
        var disc = Disc(quad, width, height, spread);
        for (var c = 0; c < ColumnCount; c++)
        {
            int top = columns[2 * c], bottom = columns[(2 * c) + 1];
            if (bottom > top)
            {
                // The column's share of the ink box, and the spread round it.
                var x0 = Math.Max(Left, c * width / ColumnCount) - spread;
                var x1 = Math.Min(Right, (((c + 1) * width) + ColumnCount - 1) / ColumnCount) + spread;
                boxes[count++] = Part(quad, width, height, x0, top - spread, x1, bottom + spread).Intersect(disc);
            }
        }

        return count;
    }

    /// <summary>
    /// How many texels past its ink filtering may carry a picture drawn in <paramref name="quad"/>;
    /// −1 when that cannot be told.
    /// </summary>
    private static int Spread(in DrawQuad quad, int width, int height, float pixelsPerCanvasPixel)
    {
        if (width < 1 || height < 1 || !(pixelsPerCanvasPixel > 0f))
        {
            return -1;
        }

        // Texels per window pixel along each side, and the mipmap level the sampler may pick.
        var shrink = MathF.Max(width / (quad.Size.X * pixelsPerCanvasPixel), height / (quad.Size.Y * pixelsPerCanvasPixel));
        var level = shrink > 1f ? MathF.Floor(MathF.Log2(shrink) + 0.5f) : 0f;
        if (!(level <= 6f))
        {
            return -1;
        }

        // Each level's texels are made from a little more than two of the level above.
        return level == 0f ? 2 : (3 << (int)level) + 1;
    }

    /// <summary>The box of the texels from (x0, y0) to (x1, y1), kept within the texture, drawn in the quad.</summary>
    private static CanvasBox Part(in DrawQuad quad, int width, int height, int x0, int y0, int x1, int y1)
    {
        var perTexel = new Vector2(quad.Size.X / width, quad.Size.Y / height);
        var from = new Vector2(Math.Max(0, x0), Math.Max(0, y0)) * perTexel;
        var to = new Vector2(Math.Min(width, x1), Math.Min(height, y1)) * perTexel;
        return FrameDiff.QuadBox(quad with { Size = to - from, Origin = quad.Origin - from });
    }

    /// <summary>The box of the disc the ink and its spread lie in, stretched with the quad and turned about its pivot.</summary>
    private CanvasBox Disc(in DrawQuad quad, int width, int height, int spread)
    {
        var a = (Radius + spread) * quad.Size.X / width;
        var b = (Radius + spread) * quad.Size.Y / height;
        var (sin, cos) = MathF.SinCos(quad.Rotation * MathF.PI / 180f);
        var mx = (quad.Size.X / 2f) - quad.Origin.X;
        var my = (quad.Size.Y / 2f) - quad.Origin.Y;
        var cx = quad.Pivot.X + (mx * cos) - (my * sin);
        var cy = quad.Pivot.Y + (mx * sin) + (my * cos);
        var ex = MathF.Sqrt((a * a * cos * cos) + (b * b * sin * sin));
        var ey = MathF.Sqrt((a * a * sin * sin) + (b * b * cos * cos));
        return new CanvasBox(cx - ex, cy - ey, cx + ex, cy + ey);
    }
}
