/*
 * Plays a short script in the app's window and checks the result from two screenshots and the
 * saved score. The script takes one picture before a burst of taps and one after; the test then
 * looks for the accent colours in the first and for changed pixels between the two. CountNear and
 * Differences do the pixel work on fixed label rectangles, which fit only a 540 × 960 window.
 */
using Kadrel.Game.Persistence;
using SkiaSharp;

namespace Kadrel.App.Tests;

/// <summary>The real window: the game opens, draws its top bar, takes clicks and quits through its teardown.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kadrel-smoke-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DisplayFact]
    public void The_window_shows_the_top_bar_and_clicks_on_the_play_area_raise_the_skill_points()
    {
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        var script = Path.Combine(dir, "smoke.txt");
        File.WriteAllText(script, $"""
            # first frame of main, then a burst of clicks in the middle of the play area
            wait 1
            screenshot {before}
            taps 12 6 540 1100
            wait 1
            screenshot {after}
            """);

        // Run returns its exit code once the game has quit, so both pictures and the score file
        // can be read below. On failure stderr becomes the assertion's message.
        var (code, _, stderr) = AppProcess.Run(["--frames", "150", "--data-dir", dir, "--script", script, "--now", "2026-12-23T12:00:00Z"]);
        Assert.True(code == 0, $"exit {code}: {stderr}");

        using var first = SKBitmap.Decode(before);
        using var second = SKBitmap.Decode(after);
        // The label areas are fixed window pixels, so the size is checked before any pixel is
        // read.
        Assert.Equal(540, first.Width);
        Assert.Equal(960, first.Height);

        // The top bar's totals are drawn in their accents: amber skill points, green cash.
        Assert.True(CountNear(first, SpTotalArea, new SKColor(245, 165, 36)) > 40, "the SP total is drawn in amber");
        Assert.True(CountNear(first, CashTotalArea, new SKColor(52, 199, 123)) > 40, "the cash total is drawn in green");

        // The clicks changed the SP total's digits, and the balance reached the score file.
        Assert.True(Differences(first, second, SpTotalArea) > 20, "the SP total changed after the clicks");
        // A lower bound: the twelve taps must have saved at least one point each.
        Assert.True(new SaveFileStore(dir).LoadScoreData()!.totalSP >= 12);
    }

    // Window pixels of the labels at the default 540 × 960 (half the canvas).
    private static readonly SKRectI SpTotalArea = new(156, 56, 320, 100);
    /// <summary>
    /// The same 164 × 44 size as the SP area, moved 186 pixels to the right. Right and Bottom are
    /// exclusive in the loops below.
    /// </summary>
    private static readonly SKRectI CashTotalArea = new(342, 56, 506, 100);

    /// <summary>
    /// Counts pixels whose red, green and blue differences from the colour add up to less than 60,
    /// so slightly blended edges of the digits still count. Against amber (245, 165, 36), a pixel
    /// (235, 150, 50) gives 10 + 15 + 14 = 39 and counts, while white gives 10 + 90 + 219 = 319 and
    /// does not.
    /// </summary>
    private static int CountNear(SKBitmap bitmap, SKRectI area, SKColor color)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (Math.Abs(c.Red - color.Red) + Math.Abs(c.Green - color.Green) + Math.Abs(c.Blue - color.Blue) < 60)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Compares exactly, so a pixel that is off by one in a single channel counts; the caller's
    /// threshold decides how much change matters. Both bitmaps must cover the area.
    /// </summary>
    private static int Differences(SKBitmap a, SKBitmap b, SKRectI area)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                if (a.GetPixel(x, y) != b.GetPixel(x, y))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
