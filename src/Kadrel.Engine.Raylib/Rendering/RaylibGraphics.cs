using System.Numerics;
using Kadrel.Engine.Rendering;
using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// The game's drawing commands on raylib. A frame's commands are recorded first and drawn by
/// <see cref="Replay"/>, so the host can tell a frame that draws what the last one drew and skip
/// it. Coordinates are canvas pixels: the replay runs under a camera that maps the canvas into
/// the window, so nothing here knows the window's size.
/// </summary>
public sealed class RaylibGraphics : IGraphics, IDisposable
{
    private readonly TextureCache textures;
    private readonly RoundedRectPainter rounded = new();
    private readonly PlainPictureShader plainShader = new();
    private readonly FontSet fonts;
    private readonly Func<string, float, bool, CanvasBox> cover;
    private readonly List<PixelRect> clips = [];
    private DrawList current = new();
    private DrawList previous = new();

    // What each of the frame's commands may touch, found once for all the boxes a frame redraws.
    private CanvasBox[] commandBounds = new CanvasBox[256];
    private int frameNumber;
    private int boundsFrame = -1;
    private float boundsScale;
    private PixelRect region;
    private float pixelsPerCanvasPixel = 1f;
    private Vector2 viewOffset;

    // Textures now sampled at their nearest texel, for they were last drawn texel for pixel.
    private readonly HashSet<uint> nearestSampled = [];

    /// <summary>How far from a whole pixel a picture's edge may lie and still count as on it.</summary>
    private const float PixelTolerance = 1e-3f;

    /// <param name="textures">The pictures' textures.</param>
    /// <param name="canvas">The game's canvas, in canvas pixels.</param>
    /// <param name="fonts">The text faces as <see cref="FontSet.Prepare"/> began them; null loads them now.</param>
    internal RaylibGraphics(TextureCache textures, Vector2 canvas, Task<FontSet.Prepared?>? fonts = null)
    {
        this.textures = textures;
        Canvas = canvas;
        this.fonts = fonts is null ? FontSet.Load() : FontSet.Load(fonts);
        cover = CoverText;
        textures.GpuReady = true;
    }

    /// <summary>The game's canvas, in canvas pixels.</summary>
    internal Vector2 Canvas { get; }

    /// <summary>Pixels per canvas pixel for pictures rasterised from now on (see <see cref="TextureCache.RasterScale"/>).</summary>
    internal float RasterScale
    {
        get => textures.RasterScale;
        set => textures.RasterScale = value;
    }

    /// <summary>This frame's commands so far.</summary>
    internal DrawList Current => current;

    /// <summary>The commands of the frame before.</summary>
    internal DrawList Previous => previous;

    /// <summary>Moves on whenever a texture a kept frame may show has been replaced.</summary>
    internal int TextureVersion => textures.Version;

    /// <summary>Where the text faces came from, for diagnostics.</summary>
    public string FontSource => fonts.Source;

    public void FillRect(in DrawQuad quad, Color color, float cornerRadius)
    {
        if (color.A == 0 || !(quad.Size.X > 0f) || !(quad.Size.Y > 0f))
        {
            return;
        }

        ref var c = ref current.Add();
        c.Kind = DrawCommandKind.Rect;
        c.Quad = quad;
        c.Color = color;
        c.Size = cornerRadius > 0f ? cornerRadius : 0f;
    }

    public void DrawSprite(Sprite sprite, in DrawQuad quad, Color tint, bool grey)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (tint.A == 0 || !(quad.Size.X > 0f) || !(quad.Size.Y > 0f))
        {
            return;
        }

        ref var c = ref current.Add();
        c.Kind = DrawCommandKind.Sprite;
        c.Quad = quad;
        c.Color = tint;
        c.Flag = grey;
        c.Sprite = sprite;
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || !(fontSize > 0f))
        {
            return;
        }

        ref var c = ref current.Add();
        c.Kind = DrawCommandKind.Text;
        c.Quad = new DrawQuad(topLeft, Vector2.Zero, Vector2.Zero, 0f);
        c.Color = color;
        c.Size = fontSize;
        c.Flag = bold;
        c.Text = text;
    }

    public void BeginClip(Vector2 topLeft, Vector2 size)
    {
        ref var c = ref current.Add();
        c.Kind = DrawCommandKind.ClipBegin;
        c.Quad = new DrawQuad(topLeft, size, Vector2.Zero, 0f);
    }

    public void EndClip() => current.Add().Kind = DrawCommandKind.ClipEnd;

    public Vector2 MeasureText(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
        {
            return new Vector2(0f, fontSize > 0f ? fontSize : 0f);
        }

        return (bold ? fonts.Bold : fonts.Regular).Measure(text, fontSize);
    }

    /// <summary>The box, from a text's top left, whose pixels drawing it may change: its glyphs' quads.</summary>
    internal CanvasBox CoverText(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
        {
            return CanvasBox.Empty;
        }

        var face = bold ? fonts.Bold : fonts.Regular;
        if (face.Cover(text, fontSize) is { } c)
        {
            return new CanvasBox(c.MinX, c.MinY, c.MaxX, c.MaxY);
        }

        // Glyph quads not known: the measured line, and room for glyphs that overhang their advance.
        var size = face.Measure(text, fontSize);
        var pad = fontSize * 0.25f;
        return new CanvasBox(-pad, -pad, size.X + pad, size.Y + pad);
    }

    /// <summary>Starts rasterising pictures ahead of their first draw, on worker threads; the textures are uploaded between frames.</summary>
    public void WarmUp(IEnumerable<Sprite> sprites) => textures.Preload(sprites);

    public void Dispose()
    {
        textures.Dispose();
        rounded.Dispose();
        plainShader.Dispose();
        fonts.Dispose();
    }

    /// <summary>
    /// The frame just recorded was not shown: the next frame is to be compared with the frame
    /// before it, which the window still shows, so that frame stays the frame before.
    /// </summary>
    internal bool HoldsPrevious { get; set; }

    /// <summary>Starts recording a new frame; the one just recorded becomes the frame before, unless it was not shown.</summary>
    internal void BeginFrame()
    {
        if (!HoldsPrevious)
        {
            (previous, current) = (current, previous);
        }

        current.Clear();
        frameNumber++;
    }

    /// <summary>Uploads pictures the workers have finished; between frames.</summary>
    internal void Pump() => textures.Pump();

    /// <summary>
    /// Notes in the recorded frame's commands which texture each picture has now: before the
    /// frame is compared with the one before (a picture made sharper since is a change where it
    /// is drawn), and after it is drawn (a picture drawn for the first time got its texture).
    /// </summary>
    internal void StampPictures()
    {
        for (var i = 0; i < current.Count; i++)
        {
            ref var c = ref current[i];
            if (c.Kind == DrawCommandKind.Sprite)
            {
                c.Picture = c.Sprite!.BackendHandle is SpriteTexture t && t.Owner == textures ? t.Generation : 0;
            }
        }
    }

    /// <summary>What the recorded frame changed from the one before: the canvas rectangles to draw again.</summary>
    internal RedrawKind Changes(in CanvasViewport view, Span<CanvasBox> boxes, out int count) =>
        FrameDiff.Find(previous, current, cover, Canvas, view.Scale, boxes, out count);

    /// <summary>What drawing <paramref name="after"/> changes from <paramref name="before"/>, as for two frames.</summary>
    internal RedrawKind Changes(in CanvasViewport view, DrawList before, DrawList after, Span<CanvasBox> boxes, out int count) =>
        FrameDiff.Find(before, after, cover, Canvas, view.Scale, boxes, out count);

    /// <summary>
    /// The opaque panel of the recorded frame, from <paramref name="from"/> on, that hides a
    /// quarter or more of <paramref name="part"/>: its index, and in <paramref name="hidden"/> the
    /// pixels of the part it paints over whole; -1 when there is none. Of the panels that hide
    /// nearly the most, the topmost: a card's face over its border hides as much, and whatever
    /// lies between them (the border) is then hidden as well.
    /// </summary>
    internal int PanelOver(PixelRect part, in CanvasViewport view, int from, out PixelRect hidden)
    {
        hidden = default;
        var most = 0L;
        var best = -1;

        // Twice over: the most any panel hides, then the topmost that hides nearly as much.
        for (var pass = 0; pass < 2; pass++)
        {
            var depth = 0;
            var items = current.Items;
            for (var i = 0; i < items.Length; i++)
            {
                ref readonly var c = ref items[i];
                depth += c.Kind == DrawCommandKind.ClipBegin ? 1 : c.Kind == DrawCommandKind.ClipEnd ? -1 : 0;
                if (i < Math.Max(from, 1) || depth != 0 || c.Kind != DrawCommandKind.Rect || c.Color.A != 255 || c.Quad.Rotation != 0f)
                {
                    continue;
                }

                // Less its rounded corners and its soft edge, as the redraw boxes take it.
                var inset = MathF.Max(0f, c.Size) + FrameDiff.EdgeMargin;
                var box = FrameDiff.QuadBox(c.Quad);
                var inside = PixelRect.Inside(new CanvasBox(box.MinX + inset, box.MinY + inset, box.MaxX - inset, box.MaxY - inset), view).Intersect(part);
                var area = (long)inside.Width * inside.Height;
                if (pass == 0)
                {
                    most = Math.Max(most, area);
                }
                else if (area * 10 >= most * 9)
                {
                    best = i;
                    hidden = inside;
                }
            }

            if (most == 0 || most * 4 < (long)part.Width * part.Height)
            {
                return -1;
            }
        }

        return best;
    }

    /// <summary>
    /// How many of the recorded frame's first commands lie under its topmost translucent layer
    /// over the whole canvas (the shade under a popup or an announcement), that layer included,
    /// when more is drawn over it; 0 when there is no such layer or an opaque one hides it.
    /// </summary>
    internal int BackdropLayers()
    {
        var items = current.Items;
        var layers = 0;
        var depth = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            depth += c.Kind == DrawCommandKind.ClipBegin ? 1 : c.Kind == DrawCommandKind.ClipEnd ? -1 : 0;
            if (depth == 0 && c.Quad.Rotation == 0f && CoversCanvas(c.Quad))
            {
                if (IsOpaqueCover(c))
                {
                    layers = 0;
                }
                else if (c.Kind == DrawCommandKind.Rect && c.Size == 0f)
                {
                    layers = i + 1;
                }
            }
        }

        return layers < items.Length ? layers : 0;
    }

    /// <summary>
    /// Draws the recorded frame under the camera of <paramref name="view"/>, into a framebuffer
    /// <paramref name="framebufferHeight"/> pixels high, over <paramref name="clear"/>; with
    /// <paramref name="part"/>, only what falls in that scissored pixel rectangle.
    /// </summary>
    /// <param name="view">How the canvas maps into the framebuffer.</param>
    /// <param name="framebufferHeight">The framebuffer's height in pixels.</param>
    /// <param name="part">The pixels to draw; null for all.</param>
    /// <param name="clear">The colour under everything.</param>
    /// <param name="from">The first command to draw; above 0 (at clip depth 0), what lies under it is already there and nothing is cleared.</param>
    /// <param name="to">The end of the commands to draw, at clip depth 0.</param>
    internal void Replay(in CanvasViewport view, int framebufferHeight, PixelRect? part, Color clear, int from = 0, int to = int.MaxValue)
    {
        pixelsPerCanvasPixel = view.Scale;
        fonts.Regular.PixelsPerUnit = view.Scale;
        fonts.Bold.PixelsPerUnit = view.Scale;
        viewOffset = view.Offset;
        region = part ?? PixelRect.Unbounded;
        var cull = part is { } p ? p.ToCanvas(view) : CanvasBox.Everything;
        clips.Clear();
        var items = current.Items[..Math.Min(to, current.Count)];
        var covered = true;
        var first = from > 0 ? from : FirstVisible(items, out covered);

        // Under an opaque layer over the whole canvas the clear colour cannot show (the letterbox
        // bars cover the rest of the window), and clearing costs a software renderer a full pass.
        if (!covered)
        {
            Rl.ClearBackground(ToRaylib(clear));
        }

        Rl.BeginMode2D(new Camera2D(view.Offset, Vector2.Zero, 0f, view.Scale));
        PrepareNewPictures(items[first..]);
        for (var i = first; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawCommandKind.ClipBegin:
                    var box = new CanvasBox(c.Quad.Pivot.X, c.Quad.Pivot.Y, c.Quad.Pivot.X + c.Quad.Size.X, c.Quad.Pivot.Y + c.Quad.Size.Y);
                    var clip = PixelRect.Round(box, view).Intersect(clips.Count > 0 ? clips[^1] : region);
                    clips.Add(clip);
                    Scissor(clip, framebufferHeight);
                    continue;
                case DrawCommandKind.ClipEnd:
                    if (clips.Count > 0)
                    {
                        clips.RemoveAt(clips.Count - 1);
                    }

                    Scissor(clips.Count > 0 ? clips[^1] : region, framebufferHeight);
                    continue;
            }

            if (part is not null && !BoundsOfCommand(i, view.Scale).Intersects(cull))
            {
                continue;
            }

            Draw(c, cull);
        }

        plainShader.Use(false);
        if (clips.Count > 0)
        {
            clips.Clear();
            Scissor(region, framebufferHeight);
        }

        Rl.EndMode2D();
    }

    /// <summary>What the frame's command at <paramref name="index"/> may touch; worked out for all of them once a frame.</summary>
    internal CanvasBox BoundsAt(int index, float scale) => BoundsOfCommand(index, scale);

    private CanvasBox BoundsOfCommand(int index, float scale)
    {
        if (boundsFrame != frameNumber || boundsScale != scale)
        {
            if (commandBounds.Length < current.Count)
            {
                // Grows only until the busiest screen fits, like the list itself.
                Array.Resize(ref commandBounds, current.Count * 2);
            }

            var items = current.Items;
            for (var i = 0; i < items.Length; i++)
            {
                commandBounds[i] = FrameDiff.BoundsOf(items[i], cover, scale);
            }

            boundsFrame = frameNumber;
            boundsScale = scale;
        }

        return commandBounds[index];
    }

    internal static RlColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Sets the scissor to a pixel rectangle, or switches it off for the unbounded one.</summary>
    internal static void Scissor(PixelRect rect, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        if (rect.IsUnbounded)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        Rlgl.EnableScissorTest();

        // GL counts scissor rows from the bottom.
        Rlgl.Scissor(rect.X, framebufferHeight - (rect.Y + rect.Height), rect.Width, rect.Height);
    }

    /// <summary>
    /// The first command worth drawing: everything under an opaque layer that covers the whole
    /// canvas (a full-screen background picture) cannot show, so drawing starts there;
    /// <paramref name="covered"/> says whether there is such a layer.
    /// </summary>
    private int FirstVisible(ReadOnlySpan<DrawCommand> items, out bool covered)
    {
        covered = false;
        var first = 0;
        var depth = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            depth += c.Kind == DrawCommandKind.ClipBegin ? 1 : c.Kind == DrawCommandKind.ClipEnd ? -1 : 0;
            if (depth == 0 && c.Quad.Rotation == 0f && CoversCanvas(c.Quad) && IsOpaqueCover(c))
            {
                first = i;
                covered = true;
            }
        }

        return first;
    }

    /// <summary>Whether nothing under the command shows where it is drawn: an opaque square rectangle or picture.</summary>
    private bool IsOpaqueCover(in DrawCommand c) =>
        c.Color.A == 255
        && ((c.Kind == DrawCommandKind.Rect && c.Size == 0f)
            || (c.Kind == DrawCommandKind.Sprite && c.Sprite!.BackendHandle is SpriteTexture { Opaque: true } t && t.Owner == textures));

    /// <summary>
    /// Hands every picture the frame shows for the first time to the rasterising workers before
    /// drawing starts, so a screen full of new pictures costs one picture's time, not their sum.
    /// </summary>
    private void PrepareNewPictures(ReadOnlySpan<DrawCommand> items)
    {
        foreach (ref readonly var c in items)
        {
            if (c.Kind == DrawCommandKind.Sprite && !textures.Has(c.Sprite!))
            {
                textures.Prepare(c.Sprite!, PixelsPerNaturalPixel(c.Sprite!, c.Quad));
            }
        }
    }

    /// <summary>Texels of the texture per window pixel along the side it is squeezed most.</summary>
    private float TexelsPerPixel(in Texture2D t, in DrawQuad quad) =>
        MathF.Max(t.Width / (MathF.Abs(quad.Size.X) * pixelsPerCanvasPixel), t.Height / (MathF.Abs(quad.Size.Y) * pixelsPerCanvasPixel));

    /// <summary>How many window pixels each of the picture's own pixels covers: this decides its texture's size.</summary>
    private float PixelsPerNaturalPixel(Sprite sprite, in DrawQuad quad) =>
        (sprite.Width > 0 && sprite.Height > 0 ? MathF.Max(quad.Size.X / sprite.Width, quad.Size.Y / sprite.Height) : 1f) * pixelsPerCanvasPixel;

    private bool CoversCanvas(in DrawQuad q)
    {
        var topLeft = q.TopLeft;
        return topLeft.X <= 0f && topLeft.Y <= 0f && topLeft.X + q.Size.X >= Canvas.X && topLeft.Y + q.Size.Y >= Canvas.Y;
    }

    /// <summary>Draws a command; of a text, only the glyphs that reach into <paramref name="cull"/>.</summary>
    private void Draw(in DrawCommand c, CanvasBox cull)
    {
        switch (c.Kind)
        {
            case DrawCommandKind.Rect:
                plainShader.Use(false);
                DrawRect(c.Quad, ToRaylib(c.Color), c.Size);
                break;
            case DrawCommandKind.Sprite:
                DrawPicture(c.Sprite!, c.Quad, c.Color, c.Flag);
                break;
            case DrawCommandKind.Text:
                plainShader.Use(false);
                (c.Flag ? fonts.Bold : fonts.Regular).Draw(c.Text!, c.Quad.Pivot, c.Size, ToRaylib(c.Color), cull);
                break;
        }
    }

    private void DrawRect(in DrawQuad quad, RlColor c, float cornerRadius)
    {
        if (!(cornerRadius > 0f))
        {
            Rl.DrawRectanglePro(new Rectangle(quad.Pivot.X, quad.Pivot.Y, quad.Size.X, quad.Size.Y), quad.Origin, quad.Rotation, c);
            return;
        }

        if (quad.Rotation == 0f)
        {
            FillRounded(quad.TopLeft, quad.Size, cornerRadius, c);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(quad.Pivot.X, quad.Pivot.Y, 0f);
        Rlgl.Rotatef(quad.Rotation, 0f, 0f, 1f);
        FillRounded(-quad.Origin, quad.Size, cornerRadius, c);
        Rlgl.PopMatrix();
    }

    private void DrawPicture(Sprite sprite, in DrawQuad quad, Color tint, bool grey)
    {
        var texture = textures.Get(sprite, PixelsPerNaturalPixel(sprite, quad));
        if (!texture.Usable)
        {
            return;
        }

        if (!texture.HasLevels)
        {
            var before = texture.Colour.Id;
            TextureCache.EnsureLevels(texture, TexelsPerPixel(texture.Colour, quad));
            if (texture.Colour.Id != before)
            {
                nearestSampled.Remove(before); // a later texture may get its number
            }
        }

        var t = grey ? TextureCache.GetGrey(texture) : texture.Colour;

        // An opaque picture hides whatever lies under it, so blending it gives just its own
        // colours: drawn without, a software renderer neither reads nor mixes the pixels under
        // it (the full-screen background under every redrawn box, most of all).
        var solid = texture.Opaque && tint.A == 255;
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }

        var plain = tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255;
        plain &= PictureShortcuts;
        SampleTexelPerPixel(t, plain && solid && quad.Rotation == 0f && TexelPerPixel(t, quad));
        plainShader.Use(plain);
        Rl.DrawTexturePro(
            t,
            new Rectangle(0f, 0f, t.Width, t.Height),
            new Rectangle(quad.Pivot.X, quad.Pivot.Y, quad.Size.X, quad.Size.Y),
            quad.Origin,
            quad.Rotation,
            ToRaylib(tint));
        if (solid)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>
    /// Draws pictures shown as they are through the plain shader, and those of them that are
    /// opaque and drawn texel for pixel at their nearest texel; off only for tests, to compare
    /// with raylib's own drawing.
    /// </summary>
    internal bool PictureShortcuts { get; set; } = true;

    /// <summary>Whether the plain shader compiled and has been used, for tests.</summary>
    internal bool PlainShaderLoaded => plainShader.Loaded;

    /// <summary>Whether the texture is now sampled at its nearest texel, for tests.</summary>
    internal bool SamplesNearest(in Texture2D texture) => nearestSampled.Contains(texture.Id);

    /// <summary>
    /// Whether the picture's texture lands on the framebuffer texel for pixel: unscaled, and
    /// its corners on pixel corners. Every pixel centre then falls on a texel centre.
    /// </summary>
    private bool TexelPerPixel(in Texture2D t, in DrawQuad quad)
    {
        var scale = pixelsPerCanvasPixel;
        var topLeft = (quad.TopLeft * scale) + viewOffset;
        return OnWhole(topLeft.X) && OnWhole(topLeft.Y)
            && MathF.Abs((quad.Size.X * scale) - t.Width) < PixelTolerance
            && MathF.Abs((quad.Size.Y * scale) - t.Height) < PixelTolerance;

        static bool OnWhole(float v) => MathF.Abs(v - MathF.Round(v)) < PixelTolerance;
    }

    /// <summary>
    /// Samples a texture drawn texel for pixel at its nearest texel, and goes back to smooth
    /// sampling once it is drawn otherwise. Where each pixel centre is a texel centre, smooth
    /// sampling reads that one texel and gives the same colours; a software renderer then
    /// skips the filtering (the background under every redrawn box, above all).
    /// </summary>
    private void SampleTexelPerPixel(in Texture2D t, bool texelPerPixel)
    {
        if (texelPerPixel == nearestSampled.Contains(t.Id))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (texelPerPixel)
        {
            Rl.SetTextureFilter(t, TextureFilter.Point);
            nearestSampled.Add(t.Id);
        }
        else
        {
            TextureSampling.SmoothWithMipmaps(t);
            nearestSampled.Remove(t.Id);
        }
    }

    private void FillRounded(Vector2 topLeft, Vector2 size, float radius, RlColor color)
    {
        if (rounded.Ready)
        {
            rounded.Fill(topLeft, size, radius, color);
            return;
        }

        // raylib's own shape: corners without anti-aliasing, roundness as a share of half the shorter side.
        var roundness = Math.Clamp(2f * radius / MathF.Min(size.X, size.Y), 0f, 1f);
        Rl.DrawRectangleRounded(new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y), roundness, 0, color);
    }
}

/// <summary>A rectangle of whole framebuffer pixels, top-left origin.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>No limit: drawing is not scissored.</summary>
    public static readonly PixelRect Unbounded = new(int.MinValue / 2, int.MinValue / 2, int.MaxValue, int.MaxValue);

    public bool IsUnbounded => Width == int.MaxValue;

    /// <summary>The pixels a canvas box touches under the viewport, every partly touched pixel included, within the framebuffer.</summary>
    public static PixelRect Covering(CanvasBox box, in CanvasViewport view, int framebufferWidth, int framebufferHeight)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((box.MinX * view.Scale) + view.Offset.X));
        var y0 = Math.Max(0, (int)MathF.Floor((box.MinY * view.Scale) + view.Offset.Y));
        var x1 = Math.Min(framebufferWidth, (int)MathF.Ceiling((box.MaxX * view.Scale) + view.Offset.X));
        var y1 = Math.Min(framebufferHeight, (int)MathF.Ceiling((box.MaxY * view.Scale) + view.Offset.Y));
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The pixels a canvas box covers whole under the viewport.</summary>
    public static PixelRect Inside(CanvasBox box, in CanvasViewport view)
    {
        if (box.IsEmpty || !float.IsFinite(box.Area))
        {
            return default;
        }

        var x0 = (int)MathF.Ceiling((box.MinX * view.Scale) + view.Offset.X);
        var y0 = (int)MathF.Ceiling((box.MinY * view.Scale) + view.Offset.Y);
        var x1 = (int)MathF.Floor((box.MaxX * view.Scale) + view.Offset.X);
        var y1 = (int)MathF.Floor((box.MaxY * view.Scale) + view.Offset.Y);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// This rectangle less <paramref name="hole"/>, which lies inside it, as up to four bands
    /// written to <paramref name="bands"/>; returns how many.
    /// </summary>
    public int Around(PixelRect hole, Span<PixelRect> bands)
    {
        var count = 0;
        int right = X + Width, bottom = Y + Height, holeRight = hole.X + hole.Width, holeBottom = hole.Y + hole.Height;
        count = Add(bands, count, new PixelRect(X, Y, Width, hole.Y - Y));
        count = Add(bands, count, new PixelRect(X, holeBottom, Width, bottom - holeBottom));
        count = Add(bands, count, new PixelRect(X, hole.Y, hole.X - X, hole.Height));
        return Add(bands, count, new PixelRect(holeRight, hole.Y, right - holeRight, hole.Height));
    }

    private static int Add(Span<PixelRect> bands, int count, PixelRect band)
    {
        if (band.Width > 0 && band.Height > 0)
        {
            bands[count++] = band;
        }

        return count;
    }

    /// <summary>The pixels whose centres lie in a canvas box under the viewport: how a mask clips.</summary>
    public static PixelRect Round(CanvasBox box, in CanvasViewport view)
    {
        var x0 = (int)MathF.Round((box.MinX * view.Scale) + view.Offset.X);
        var y0 = (int)MathF.Round((box.MinY * view.Scale) + view.Offset.Y);
        var x1 = (int)MathF.Round((box.MaxX * view.Scale) + view.Offset.X);
        var y1 = (int)MathF.Round((box.MaxY * view.Scale) + view.Offset.Y);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Intersect(PixelRect other)
    {
        if (IsUnbounded)
        {
            return other;
        }

        if (other.IsUnbounded)
        {
            return this;
        }

        var x0 = Math.Max(X, other.X);
        var y0 = Math.Max(Y, other.Y);
        var x1 = Math.Min(X + Width, other.X + other.Width);
        var y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The canvas area these pixels show.</summary>
    public CanvasBox ToCanvas(in CanvasViewport view) => new(
        (X - view.Offset.X) / view.Scale,
        (Y - view.Offset.Y) / view.Scale,
        (X + Width - view.Offset.X) / view.Scale,
        (Y + Height - view.Offset.Y) / view.Scale);
}
