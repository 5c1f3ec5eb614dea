using System.Numerics;
using Kadrel.Engine.Rendering;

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
}
