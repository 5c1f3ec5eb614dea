using System.Numerics;
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;
using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>In a real window: text from the glyph atlases.</summary>
[Collection("Raylib")]
public sealed class TextDrawingTests(RaylibWindow window)
{
    [WindowFact]
    public void Text_only_brightens_what_lies_under_it_and_is_white_where_its_glyphs_are()
    {
        // White text over orange: wherever a glyph's box, padding and all, lies, the window may
        // only get lighter. An atlas read without its coverage as alpha shows dark boxes instead.
        var host = window.Host;
        var under = new Color(200, 100, 50);
        var path = Path.Combine(Path.GetTempPath(), $"kadrel-text-{Environment.ProcessId}.png");
        try
        {
            for (var frame = 0; frame < 2; frame++)
            {
                host.BeginDraw(under);
                host.Graphics.FillRect(new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), under, 0f);
                host.Graphics.DrawText("-l:", new Vector2(200, 600), 300f, Color.White, bold: false);
                host.Graphics.DrawText("W.", new Vector2(200, 1100), 60f, Color.White, bold: true);
                host.EndDraw();
            }

            Assert.True(host.SaveScreenshot(path));
            var image = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                // The canvas is shown at half size, 50 px right of the window's edge.
                var white = 0;
                for (var y = 250; y < 650; y++)
                {
                    for (var x = 60; x < 580; x++)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                        Assert.True(c.R >= under.R && c.G >= under.G && c.B >= under.B, $"({x}, {y}) is ({c.R}, {c.G}, {c.B}), darker than what is under the text");
                        white += c is { R: 255, G: 255, B: 255 } ? 1 : 0;
                    }
                }

                Assert.True(white > 500, $"only {white} pixels of the text are white");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Text drawn glyph by glyph, as parts of the screen drawn again draw it, lands exactly where
    /// raylib's own line drawing puts it; limited to a part, it is the same there.
    /// </summary>
    [WindowFact]
    public void Text_drawn_glyph_by_glyph_is_raylibs_line_pixel_for_pixel_in_whole_and_in_part()
    {
        _ = window.Host;
        using var fonts = FontSet.Load();
        var target = Rl.LoadRenderTexture(900, 400);
        try
        {
            var parts = new[] { new PixelRect(0, 0, 900, 400), new PixelRect(130, 40, 97, 61), new PixelRect(0, 150, 900, 3), new PixelRect(500, 210, 40, 150) };
            foreach (var face in new[] { fonts.Regular, fonts.Bold })
            {
                foreach (var (text, size) in new[] { ("SCORE 1.600K", 61.5f), ("Gun multiplier ×2.0", 36f), ("two\nlines,  a\ttab", 47f), ("unknown ✓ and 😀 glyphs", 40f) })
                {
                    foreach (var part in parts)
                    {
                        var line = Render(target, part, () => face.Draw(text, new Vector2(23.25f, 30.5f), size, Raylib_cs.Color.White));
                        var glyphs = Render(target, part, () => face.Draw(text, new Vector2(23.25f, 30.5f), size, Raylib_cs.Color.White, new CanvasBox(part.X, part.Y, part.X + part.Width, part.Y + part.Height)));
                        Assert.True(line.AsSpan().SequenceEqual(glyphs), $"'{text}' at {size} in {part}: the glyphs differ from the line");
                        Assert.Contains(line, b => b != 0 && b != 255); // the text shows in every part
                    }
                }
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// The glyph atlas starts without its finest levels (the regular face's two, the bold's one),
    /// which only text near the base size samples: smaller text is the same pixel for pixel
    /// before and after a large text has brought them back, the levels made again included.
    /// </summary>
    [WindowFact]
    public void Text_below_the_finest_levels_reach_is_the_same_with_and_without_it()
    {
        _ = window.Host;
        using var fonts = FontSet.Load();
        var target = Rl.LoadRenderTexture(900, 400);
        try
        {
            var whole = new PixelRect(0, 0, 900, 400);
            foreach (var (face, held) in new[] { (fonts.Regular, 2), (fonts.Bold, 1) })
            {
                Assert.False(face.HasFinestLevel);
                var below = face.SharpBelow;
                Assert.Equal(FontFace.HeldLevelsUnusedBelow(FontSet.BaseSize, held), below);
                var sizes = new[] { 12f, 20f, 30f, 36f, 47f, MathF.Floor(below * 10f) / 10f }.Where(size => size < below).ToArray();
                var without = sizes.Select(size => Render(target, whole, () => face.Draw("Gun ×2.0 Wq", new Vector2(20.25f, 30.5f), size, Raylib_cs.Color.White))).ToList();
                Assert.False(face.HasFinestLevel);

                var large = Render(target, whole, () => face.Draw("Wq", new Vector2(20f, 30f), below + 1f, Raylib_cs.Color.White));
                Assert.True(face.HasFinestLevel);
                Assert.Contains(large, b => b != 0 && b != 255);

                for (var i = 0; i < sizes.Length; i++)
                {
                    var with = Render(target, whole, () => face.Draw("Gun ×2.0 Wq", new Vector2(20.25f, 30.5f), sizes[i], Raylib_cs.Color.White));
                    Assert.True(with.AsSpan().SequenceEqual(without[i]), $"text at {sizes[i]} px differs once the finest level is back");
                }
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    private static byte[] Render(RenderTexture2D target, PixelRect part, Action draw)
    {
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new Raylib_cs.Color(40, 60, 80, 255));
        RaylibGraphics.Scissor(part, target.Texture.Height);
        draw();
        RaylibGraphics.Scissor(PixelRect.Unbounded, target.Texture.Height);
        Rl.EndTextureMode();
        return TargetPixels.Read(target);
    }
}
