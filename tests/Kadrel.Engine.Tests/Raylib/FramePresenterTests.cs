using System.Diagnostics;
using System.Numerics;
using Kadrel.Engine.Raylib;
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>In a real window: frames that draw only their changes look exactly like frames drawn in full.</summary>
[Collection("Raylib")]
public sealed class FramePresenterTests(RaylibWindow window)
{
    private static readonly Color Clear = new(22, 28, 45);

    private static readonly Sprite Badge = new(
        "badge",
        "<svg xmlns='http://www.w3.org/2000/svg' width='120' height='120'><circle cx='60' cy='60' r='50' fill='#F5A524' stroke='#0D1120' stroke-width='6'/></svg>",
        120,
        120);

    private static readonly Sprite Backdrop = new(
        "backdrop",
        "<svg xmlns='http://www.w3.org/2000/svg' width='1080' height='1920'><rect width='1080' height='1920' fill='#1B2238'/><circle cx='540' cy='900' r='400' fill='#243052'/></svg>",
        1080,
        1920);

    // Opaque, with stripes two canvas pixels wide both ways: sampling that mixes neighbouring
    // texels shows along every stripe's edge.
    private static readonly Sprite Stripes = new(
        "stripes",
        "<svg xmlns='http://www.w3.org/2000/svg' width='400' height='400'><rect width='400' height='400' fill='#1B2238'/>"
            + string.Concat(Enumerable.Range(0, 100).Select(i => $"<rect x='{i * 4}' width='2' height='400' fill='#F5A524'/><rect y='{i * 4}' width='400' height='2' fill='#34C77B' fill-opacity='0.5'/>"))
            + "</svg>",
        400,
        400);

    // A knife in a wide, mostly transparent picture, like a gun's frame: a tall hilt, a thin blade.
    private static readonly Sprite Blade = new(
        "blade",
        "<svg xmlns='http://www.w3.org/2000/svg' width='300' height='120'><rect x='20' y='20' width='50' height='80' rx='8' fill='#5A6272'/><rect x='70' y='50' width='210' height='20' rx='10' fill='#C8D0E0'/></svg>",
        300,
        120);

    [WindowFact]
    public void Every_frame_kept_in_the_back_buffer_shows_what_drawing_it_in_full_would() => EveryFrameAsInFull(keepInTexture: false);

    [WindowFact]
    public void Every_frame_kept_in_a_texture_shows_what_drawing_it_in_full_would() => EveryFrameAsInFull(keepInTexture: true);

    [WindowFact]
    public void A_screenshot_of_a_frame_kept_in_the_back_buffer_shows_it() => ScreenshotShowsFrame(keepInTexture: false, idle: false);

    [WindowFact]
    public void A_screenshot_of_a_frame_kept_in_a_texture_shows_it_opaque() => ScreenshotShowsFrame(keepInTexture: true, idle: false);

    [WindowFact]
    public void A_screenshot_while_idle_shows_the_frame_drawn_even_when_it_waited() => ScreenshotShowsFrame(keepInTexture: false, idle: true);

    [WindowFact]
    public void Idle_frames_kept_in_the_back_buffer_show_every_change_when_shown_and_wait_only_when_small() => IdleFramesAsInFull(keepInTexture: false);

    [WindowFact]
    public void Idle_frames_kept_in_a_texture_show_every_change_when_shown_and_wait_only_when_small() => IdleFramesAsInFull(keepInTexture: true);

    private void IdleFramesAsInFull(bool keepInTexture)
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture);
        var input = new Kadrel.Engine.Input.InputState();
        var shown = new List<int>();
        var waitedBefore = host.Presenter.Waited;
        try
        {
            host.PollInput(input);
            for (var frame = 0; frame < 36; frame++)
            {
                if (frame == 2)
                {
                    // Away from now on, once the first frames have settled where frames are kept.
                    host.Presenter.IdleRate.Delay = 0;
                }

                host.BeginDraw(Clear);
                DrawIdleScene(host.Graphics, frame);
                if (frame == 30)
                {
                    // A click (as a script gives it, after the poll) shows its frame at once, and
                    // the frames after it for as long as the delay, which the frames before it outlasted.
                    input.Click(new Vector2(500, 900));
                    host.Presenter.IdleRate.Delay = 0.5;
                }

                host.EndDraw();
                if (host.Presenter.Waiting)
                {
                    continue;
                }

                shown.Add(frame);
                var differing = host.Presenter.DifferencesFromFullRedraw(host.RaylibGraphics, Clear);
                Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ from a full redraw ({host.Presenter.KeptIn})");
            }
        }
        finally
        {
            host.Presenter.IdleRate.Delay = double.PositiveInfinity;
        }

        // Every other small change waits; the panel's frames (20 to 24, when it goes) and the
        // click's (30 on) are shown as they come.
        int[] expected = [0, 1, 3, 5, 7, 9, 11, 13, 15, 17, 19, 20, 21, 22, 23, 24, 26, 28, 30, 31, 32, 33, 34, 35];
        Assert.Equal(expected, shown);
        Assert.Equal(36 - expected.Length, host.Presenter.Waited - waitedBefore);
    }

    /// <summary>
    /// A screen at rest: a ring pulses on every frame, a label ticks on every fifth; for frames 20
    /// to 23 a panel over a third of the screen slides in.
    /// </summary>
    private static void DrawIdleScene(IGraphics g, int frame)
    {
        g.DrawSprite(Backdrop, new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), Color.White, grey: false);
        g.DrawText($"CASH {frame / 5}", new Vector2(80, 90), 64f, new Color(52, 199, 123), bold: true);
        var size = 120f * (1f - (0.2f * MathF.Abs(MathF.Sin(frame * 0.4f))));
        g.DrawSprite(Badge, new DrawQuad(new Vector2(540, 1100), new Vector2(size, size), new Vector2(size / 2f, size / 2f), 0f), new Color(245, 165, 36), grey: false);
        if (frame is >= 20 and < 24)
        {
            g.FillRect(new DrawQuad(new Vector2(100 + ((23 - frame) * 40), 500), new Vector2(880, 800), Vector2.Zero, 0f), new Color(33, 42, 64), 24f);
        }
    }

    private void EveryFrameAsInFull(bool keepInTexture)
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture);
        (int, int) resized;
        (long Full, long Part, long Kept) counts;
        try
        {
            for (var frame = 0; frame < 40; frame++)
            {
                if (frame == 25)
                {
                    // The window is resized (as by the player, or fullscreen): what was kept no longer fits.
                    Raylib_cs.Raylib.SetWindowSize(720, 900);
                }

                var fullBefore = host.FrameCounts.Full;
                host.BeginDraw(Clear);
                DrawScene(host.Graphics, frame);
                host.EndDraw();
                if (frame == 25)
                {
                    // raylib hears of the new size only after this frame. A back buffer that was
                    // resized lost what it kept, so the frame is drawn in full (a kept texture is
                    // still whole). Its layout is the old size's, so it is not compared.
                    Assert.True(keepInTexture || host.FrameCounts.Full == fullBefore + 1, "the frame after a resize is drawn in full");
                    continue;
                }

                var differing = host.Presenter.DifferencesFromFullRedraw(host.RaylibGraphics, Clear);
                Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ from a full redraw ({host.Presenter.KeptIn})");
            }

            resized = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            counts = host.FrameCounts;
            if (SoftwareRenderer.KeepsBackBuffer())
            {
                // What the display server says of the drawable is what raylib heard since.
                Assert.Equal(resized, SoftwareRenderer.DrawableSize());
            }
        }
        finally
        {
            // Back to the size the other tests expect; the window hears of it over a frame or two.
            Raylib_cs.Raylib.SetWindowSize(640, 960);
            for (var frame = 0; frame < 3; frame++)
            {
                host.BeginDraw(Clear);
                host.EndDraw();
            }
        }

        // The scene changes on every third frame: the first frame and the frame after the resize
        // are drawn in full, the other changes in part, and the frames between are shown again.
        Assert.Equal((720, 900), resized);
        var (full, part, kept) = counts;
        Assert.True(part >= 8, $"{part} frames drawn in part, {full} in full");
        Assert.True(full is >= 2 and <= 4, $"{full} frames drawn in full");
        Assert.InRange(kept, 24, 26);
        if (keepInTexture)
        {
            Assert.Equal("Texture", host.Presenter.KeptIn);
        }
    }

    [WindowFact]
    public void Frames_over_a_shade_kept_in_the_back_buffer_show_what_drawing_them_in_full_would() => EveryFrameOverShadeAsInFull(keepInTexture: false);

    [WindowFact]
    public void Frames_over_a_shade_kept_in_a_texture_show_what_drawing_them_in_full_would() => EveryFrameOverShadeAsInFull(keepInTexture: true);

    // The bar over the canvas one row thinner than the one under it: a shade drawn into the copy
    // upside down would miss the canvas's top row there.
    [WindowFact]
    public void Frames_over_a_shade_between_bars_of_uneven_height_show_what_drawing_them_in_full_would() => EveryFrameOverShadeAsInFull(keepInTexture: false, windowSize: (540, 963));

    private void EveryFrameOverShadeAsInFull(bool keepInTexture, (int Width, int Height)? windowSize = null)
    {
        var host = window.Host;
        try
        {
            if (windowSize is { } size)
            {
                // The window hears of a new size over a frame or two.
                Raylib_cs.Raylib.SetWindowSize(size.Width, size.Height);
                for (var frame = 0; frame < 30 && (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()) != size; frame++)
                {
                    host.BeginDraw(Clear);
                    host.EndDraw();
                    Thread.Sleep(10);
                }

                Assert.Equal(size, (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
            }

            host.Presenter.Restart(keepInTexture);
            var overBefore = host.Presenter.FramesOverBackdrop;
            for (var frame = 0; frame < 48; frame++)
            {
                host.BeginDraw(Clear);
                DrawShadedScene(host.Graphics, frame);
                host.EndDraw();
                var differing = host.Presenter.DifferencesFromFullRedraw(host.RaylibGraphics, Clear);
                Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ from a full redraw ({host.Presenter.KeptIn})");
            }

            // The frames after the shade's fade, and before and after it goes, are drawn over its kept copy.
            Assert.InRange(host.Presenter.FramesOverBackdrop - overBefore, 24, 40);
        }
        finally
        {
            if (windowSize is not null)
            {
                Raylib_cs.Raylib.SetWindowSize(640, 960);
                for (var frame = 0; frame < 3; frame++)
                {
                    host.BeginDraw(Clear);
                    host.EndDraw();
                }
            }
        }
    }

    [WindowFact]
    public void A_mark_going_from_under_a_shade_kept_in_the_back_buffer_is_caught_up_only_where_it_lay() => MarksGoFromUnderShade(keepInTexture: false);

    [WindowFact]
    public void A_mark_going_from_under_a_shade_kept_in_a_texture_is_caught_up_only_where_it_lay() => MarksGoFromUnderShade(keepInTexture: true);

    /// <summary>
    /// Marks under a shade go one by one (bullet holes fading under a panel) while rays turn over
    /// it, and then while a card fades over the rays, which hold still and so join the copy:
    /// each mark moves the shade's place in the frame's list, and the copy must still take just
    /// what it held, catching up where the mark lay, not the turning rays or the fading card.
    /// </summary>
    private void MarksGoFromUnderShade(bool keepInTexture)
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture);
        var windowPixels = (long)Raylib_cs.Raylib.GetRenderWidth() * Raylib_cs.Raylib.GetRenderHeight();
        var overBefore = host.Presenter.FramesOverBackdrop;
        for (var frame = 0; frame < 20; frame++)
        {
            host.BeginDraw(Clear);
            host.Graphics.DrawSprite(Backdrop, new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), Color.White, grey: false);
            for (var mark = 0; mark < 4; mark++)
            {
                if (frame < 8 + (2 * mark))
                {
                    host.Graphics.FillRect(new DrawQuad(new Vector2(100 + (200 * mark), 300), new Vector2(60, 60), Vector2.Zero, 0f), new Color(200, 200, 210), 0f);
                }
            }

            host.Graphics.FillRect(new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), new Color(6, 9, 18, 150), 0f);
            for (var ray = 0; ray < 6; ray++)
            {
                host.Graphics.FillRect(new DrawQuad(new Vector2(540, 960), new Vector2(40, 1400), new Vector2(20, 700), (ray * 30f) + (Math.Min(frame, 11) * 2f)), new Color(245, 165, 36, 40), 20f);
            }

            if (frame >= 11)
            {
                host.Graphics.FillRect(new DrawQuad(new Vector2(540, 960), new Vector2(900, 1300), new Vector2(450, 650), 0f), new Color(33, 42, 64, (byte)(250 - ((frame - 11) * 20))), 60f);
            }

            var caughtBefore = host.Presenter.PixelsCaughtUpUnderShade;
            host.EndDraw();
            var caught = host.Presenter.PixelsCaughtUpUnderShade - caughtBefore;
            var differing = host.Presenter.DifferencesFromFullRedraw(host.RaylibGraphics, Clear);
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ from a full redraw ({host.Presenter.KeptIn})");
            if (frame >= 3)
            {
                // A mark is 30 × 30 window pixels; a turning ray's box or the card, much of the window.
                Assert.True(caught < windowPixels / 50, $"frame {frame}: {caught} pixels caught up under the shade");
            }
        }

        Assert.True(host.Presenter.FramesOverBackdrop - overBefore >= 15, "the frames are drawn over the shade's copy");
    }

    [WindowFact]
    public void A_hint_pulsing_over_layers_kept_in_the_back_buffer_shows_what_drawing_it_in_full_would() => PulseOverStillLayersAsInFull(keepInTexture: false);

    [WindowFact]
    public void A_hint_pulsing_over_layers_kept_in_a_texture_shows_what_drawing_it_in_full_would() => PulseOverStillLayersAsInFull(keepInTexture: true);

    private void PulseOverStillLayersAsInFull(bool keepInTexture)
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture);
        var overBefore = host.Presenter.PartsOverUnderlay;
        var overAt = new long[48];
        for (var frame = 0; frame < 48; frame++)
        {
            host.BeginDraw(Clear);
            DrawPulseScene(host.Graphics, frame);
            host.EndDraw();
            var differing = host.Presenter.DifferencesFromFullRedraw(host.RaylibGraphics, Clear);
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ from a full redraw ({host.Presenter.KeptIn})");
            overAt[frame] = host.Presenter.PartsOverUnderlay - overBefore;
        }

        // The ring is drawn over the copy of what lies under it once it has pulsed two frames in
        // one place, and again after each change under it (frames 14, 17, 24 and 28) has passed.
        Assert.True(overAt[13] >= 8, $"{overAt[13]} parts over the copy by frame 13");
        Assert.True(overAt[47] - overAt[29] >= 12, $"{overAt[47] - overAt[29]} parts over the copy from frame 30");
    }

    /// <summary>
    /// The gun's hint: a ring pulses on every frame over a knife lying on the background, while a
    /// label under it in drawing order ticks elsewhere. The knife greys for frames 14 to 16 and a
    /// glow comes between it and the ring for frames 24 to 27: changes under the ring.
    /// </summary>
    private static void DrawPulseScene(IGraphics g, int frame)
    {
        g.DrawSprite(Backdrop, new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), Color.White, grey: false);
        g.DrawText($"CASH {frame / 5}", new Vector2(80, 90), 64f, new Color(52, 199, 123), bold: true);
        g.DrawSprite(Blade, new DrawQuad(new Vector2(540, 1100), new Vector2(300, 120), new Vector2(150, 60), 0f), Color.White, grey: frame is >= 14 and < 17);
        if (frame is >= 24 and < 28)
        {
            g.FillRect(new DrawQuad(new Vector2(470, 1060), new Vector2(140, 80), Vector2.Zero, 0f), new Color(245, 165, 36, 90), 20f);
        }

        var size = 240f * (1f - (0.2f * (0.5f - (0.5f * MathF.Cos(frame * 0.7f)))));
        g.DrawSprite(Badge, new DrawQuad(new Vector2(540, 1100), new Vector2(size, size), new Vector2(size / 2f, size / 2f), 0f), new Color(245, 165, 36, 200), grey: false);
    }

    [WindowFact]
    public void A_picture_under_a_shade_drawn_sharper_later_shows_as_drawn_in_full() => PictureDrawnSharperLater(underShade: true);

    [WindowFact]
    public void A_picture_drawn_sharper_later_is_drawn_again_only_where_it_shows() => PictureDrawnSharperLater(underShade: false);

    private void PictureDrawnSharperLater(bool underShade)
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture: false);
        var growing = new Sprite("growing-" + underShade, Badge.Svg, 120, 120);
        var frame = 0;
        void Frame()
        {
            host.BeginDraw(Clear);
            host.Graphics.DrawSprite(Backdrop, new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), Color.White, grey: false);

            // Shown small first, then large: a sharper texture is made in the background and arrives frames later.
            var size = frame < 3 ? 60f : 480f;
            host.Graphics.DrawSprite(growing, new DrawQuad(new Vector2(300, 700), new Vector2(size, size), Vector2.Zero, 0f), Color.White, grey: false);
            if (underShade)
            {
                host.Graphics.FillRect(new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), new Color(6, 9, 18, 150), 0f);
                host.Graphics.FillRect(new DrawQuad(new Vector2(540, 960), new Vector2(40, 1400), new Vector2(20, 700), frame * 3f), new Color(245, 165, 36, 40), 20f);
            }

            host.EndDraw();
            frame++;
        }

        Frame();
        var version = host.RaylibGraphics.TextureVersion;
        var overBefore = host.Presenter.FramesOverBackdrop;
        var fullBefore = host.FrameCounts.Full;
        var waited = Stopwatch.StartNew();
        var after = 0;
        while (after < 3 && waited.Elapsed < TimeSpan.FromSeconds(15))
        {
            Frame();
            Thread.Sleep(10);
            after += host.RaylibGraphics.TextureVersion != version ? 1 : 0;
            var differing = host.Presenter.DifferencesFromFullRedraw(host.RaylibGraphics, Clear);
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ from a full redraw");
        }

        Assert.Equal(3, after);
        if (underShade)
        {
            Assert.True(host.Presenter.FramesOverBackdrop - overBefore >= frame - 3, "the frames are drawn over the shade's copy");
        }
        else
        {
            // The sharper texture changes the picture's pixels only: nothing else is drawn again.
            Assert.Equal(fullBefore, host.FrameCounts.Full);
        }
    }

    [WindowFact]
    public void Unchanged_frames_kept_in_the_back_buffer_are_not_swapped_yet_keep_time() => UnchangedFramesNotSwapped(keepInTexture: false);

    [WindowFact]
    public void Unchanged_frames_kept_in_a_texture_are_not_swapped_yet_keep_time() => UnchangedFramesNotSwapped(keepInTexture: true);

    private void UnchangedFramesNotSwapped(bool keepInTexture)
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture);
        var input = new Kadrel.Engine.Input.InputState();
        void Frame()
        {
            host.PollInput(input);
            host.BeginDraw(Clear);
            DrawScene(host.Graphics, 0);
            host.EndDraw();
        }

        // At 30 frames a second, two frames to settle where frames are kept; then the same frame again and again.
        host.SetTargetFrameRate(30);
        Frame();
        Frame();
        var swapsBefore = host.Presenter.Swaps;
        var clock = Stopwatch.StartNew();
        var time = 0f;
        const int Refreshes = 3;
        var frames = Refreshes * (FramePresenter.FramesWithoutSwap(30) + 1);
        for (var frame = 0; frame < frames; frame++)
        {
            Frame();
            time += host.DeltaTime;
        }

        // A swap every few frames all the same, so a part of the window another window uncovered gets the picture back soon.
        Assert.Equal(Refreshes, host.Presenter.Swaps - swapsBefore);
        Assert.Equal(0, host.Presenter.DifferencesFromFullRedraw(host.RaylibGraphics, Clear));

        // Frame time still follows the clock (raylib times only the frames it swaps).
        Assert.InRange(time, (clock.Elapsed.TotalSeconds - 0.2) * 0.9, clock.Elapsed.TotalSeconds + 0.05);

        // A window that comes back to the front is refreshed at once.
        host.Presenter.RefreshWindow();
        Frame();
        Assert.Equal(Refreshes + 1, host.Presenter.Swaps - swapsBefore);
    }

    [WindowFact]
    public void In_the_background_unchanged_frames_ask_the_display_server_nothing_and_a_resize_is_still_drawn_in_full()
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture: false);
        void Frame(int frame)
        {
            host.BeginDraw(Clear);
            DrawScene(host.Graphics, frame);
            host.EndDraw();
        }

        Frame(0);
        Frame(0);
        host.Presenter.InBackground = true;
        try
        {
            var asked = host.Presenter.SizeChecks;
            for (var frame = 0; frame < 6; frame++)
            {
                Frame(0);
            }

            Assert.Equal(asked, host.Presenter.SizeChecks);

            // A frame that draws still asks, for a resized back buffer has lost what it kept.
            Frame(3);
            Assert.Equal(asked + 1, host.Presenter.SizeChecks);

            Raylib_cs.Raylib.SetWindowSize(720, 900);
            for (var frame = 0; frame < 30 && (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()) != (720, 900); frame++)
            {
                Frame(3);
                Thread.Sleep(10);
            }

            Frame(3);
            Assert.Equal((720, 900), (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
            Assert.Equal(0, host.Presenter.DifferencesFromFullRedraw(host.RaylibGraphics, Clear));
        }
        finally
        {
            host.Presenter.InBackground = false;
            Raylib_cs.Raylib.SetWindowSize(640, 960);
            for (var frame = 0; frame < 3; frame++)
            {
                host.BeginDraw(Clear);
                host.EndDraw();
            }
        }
    }

    [WindowFact]
    public void Pictures_are_rasterised_at_the_shown_size_and_again_sharper_when_the_window_grows()
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture: false);
        var sprite = new Sprite("growing", Badge.Svg, 120, 120);
        void Frame()
        {
            host.BeginDraw(Clear);
            host.Graphics.DrawSprite(sprite, new DrawQuad(new Vector2(480, 900), new Vector2(120, 120), Vector2.Zero, 0f), Color.White, grey: false);
            host.EndDraw();
        }

        Frame();
        var texture = Assert.IsType<SpriteTexture>(sprite.BackendHandle);
        Assert.Equal(60, texture.Colour.Width); // half the canvas, half the pixels a side

        try
        {
            // 1100 × 1000 shows the canvas at 0.52: the next quarter step is 0.75.
            Raylib_cs.Raylib.SetWindowSize(1100, 1000);
            // The new size is rasterised off the frame thread, at a low priority that a busy
            // machine serves late: frames go on until it arrives or a deadline far past that.
            var version = host.RaylibGraphics.TextureVersion;
            var waited = Stopwatch.StartNew();
            while (host.RaylibGraphics.TextureVersion == version && waited.Elapsed < TimeSpan.FromSeconds(15))
            {
                Frame();
                Thread.Sleep(10);
            }

            Assert.Equal(90, texture.Colour.Width);
            Assert.Same(texture, sprite.BackendHandle);
        }
        finally
        {
            Raylib_cs.Raylib.SetWindowSize(640, 960);
            for (var frame = 0; frame < 3; frame++)
            {
                Frame();
            }
        }
    }

    [WindowFact]
    public void An_opaque_picture_hides_what_is_under_it_and_what_is_drawn_over_it_or_faded_still_blends()
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture: false);
        host.BeginDraw(Clear);
        var g = host.Graphics;
        g.FillRect(new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), new Color(255, 0, 0), 0f);
        g.DrawSprite(Backdrop, new DrawQuad(Vector2.Zero, new Vector2(1080, 960), Vector2.Zero, 0f), Color.White, grey: false);
        g.FillRect(new DrawQuad(new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero, 0f), new Color(255, 255, 255, 128), 0f);
        g.DrawSprite(Backdrop, new DrawQuad(new Vector2(0, 960), new Vector2(1080, 960), Vector2.Zero, 0f), new Color(255, 255, 255, 128), grey: false);
        host.EndDraw();
        var image = host.Presenter.CaptureFrame();
        try
        {
            // Window pixels: the canvas at half size, right of a 50 px bar.
            var picture = Raylib_cs.Raylib.GetImageColor(image, 100, 25); // canvas (100, 50)
            var overIt = Raylib_cs.Raylib.GetImageColor(image, 150, 100); // canvas (200, 200)
            var faded = Raylib_cs.Raylib.GetImageColor(image, 100, 900); // canvas (100, 1800)
            Assert.Equal((27, 34, 56), (picture.R, picture.G, picture.B));
            Assert.InRange(overIt.R, 135, 147); // half white over the picture
            Assert.InRange(overIt.G - overIt.R, 2, 6);
            Assert.InRange(faded.R, 135, 147); // half the picture over red
            Assert.InRange((int)faded.G, 14, 20);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Pictures_drawn_through_the_shortcuts_look_as_raylibs_own_drawing_draws_them()
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture: false);
        var graphics = host.RaylibGraphics;

        // Canvas position, size, turn and tint of the stripes, and whether they are then
        // sampled at the nearest texel. The window shows the canvas at half size right of a
        // 50 px bar; the badge, translucent at its rim, is drawn over them as it is.
        (Vector2 At, float Size, float Turn, Color Tint, bool Nearest)[] cases =
        [
            (new Vector2(100, 100), 400f, 0f, Color.White, true), // on whole pixels, unscaled
            (new Vector2(101, 100), 400f, 0f, Color.White, false), // half a pixel off across
            (new Vector2(100, 301), 400f, 0f, Color.White, false), // half a pixel off down
            (new Vector2(100, 100), 402f, 0f, Color.White, false), // a pixel larger
            (new Vector2(100, 100), 400f, 10f, Color.White, false), // turned
            (new Vector2(300, 500), 400f, 0f, new Color(255, 200, 200), false), // tinted
            (new Vector2(300, 500), 400f, 0f, new Color(255, 255, 255, 128), false), // faded
            (new Vector2(0, 0), 400f, 0f, Color.White, true), // in the corner, back on whole pixels
        ];
        try
        {
            foreach (var (at, size, turn, tint, nearest) in cases)
            {
                var what = $"at {at}, {size}, {turn}°, {tint}";
                graphics.PictureShortcuts = true;
                host.BeginDraw(Clear);
                host.Graphics.DrawSprite(Stripes, new DrawQuad(at, new Vector2(size, size), Vector2.Zero, turn), tint, grey: false);
                host.Graphics.DrawSprite(Badge, new DrawQuad(new Vector2(160, 160), new Vector2(120, 120), Vector2.Zero, 0f), Color.White, grey: false);
                host.EndDraw();
                var texture = Assert.IsType<SpriteTexture>(Stripes.BackendHandle).Colour;
                Assert.True(nearest == graphics.SamplesNearest(texture), $"{what}: sampled at the nearest texel {!nearest}");

                // The same frame drawn again in full the way raylib draws it.
                graphics.PictureShortcuts = false;
                var differing = host.Presenter.DifferencesFromFullRedraw(graphics, Clear);
                Assert.True(differing == 0, $"{what}: {differing} pixels differ from raylib's drawing");
            }
        }
        finally
        {
            graphics.PictureShortcuts = true;
        }

        Assert.True(graphics.PlainShaderLoaded, "the plain shader compiled");
    }

    [WindowFact]
    public void Frames_drawn_in_part_or_shown_again_allocate_nothing()
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture: false);
        var scores = Enumerable.Range(0, 10).Select(i => $"SCORE {i}").ToArray();
        void Frame(int i)
        {
            host.BeginDraw(Clear);
            host.Graphics.DrawSprite(Backdrop, new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), Color.White, grey: false);
            host.Graphics.DrawText(scores[i / 2 % scores.Length], new Vector2(80, 90), 64f, Color.White, bold: true);
            host.Graphics.DrawSprite(Badge, new DrawQuad(new Vector2(300 + (i / 2 % 7 * 20), 1200), new Vector2(120, 120), new Vector2(60, 60), 0f), Color.White, grey: false);
            host.EndDraw();
        }

        // The first frames make the textures and size the buffers.
        for (var i = 0; i < 20; i++)
        {
            Frame(i);
        }

        var counts = host.FrameCounts;
        var bytes = ThreadAllocations.Count(() =>
        {
            for (var i = 20; i < 60; i++)
            {
                Frame(i);
            }
        });

        Assert.Equal(0, bytes);
        Assert.Equal(20, host.FrameCounts.Part - counts.Part); // every other frame changes
        Assert.Equal(20, host.FrameCounts.Kept - counts.Kept);
    }

    private void ScreenshotShowsFrame(bool keepInTexture, bool idle)
    {
        var host = window.Host;
        host.Presenter.Restart(keepInTexture);
        var path = Path.Combine(Path.GetTempPath(), $"kadrel-presenter-{Environment.ProcessId}.png");
        try
        {
            for (var frame = 0; frame < 3; frame++)
            {
                // Away from the second frame on: the last one, a small change, waits.
                host.Presenter.IdleRate.Delay = idle && frame == 2 ? 0 : double.PositiveInfinity;
                host.BeginDraw(Clear);
                host.Graphics.FillRect(new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), Clear, 0f);

                // Only this square changes, on every frame (so the last, white, is motion that may wait).
                var colour = frame == 2 ? Color.White : new Color(200, (byte)(30 + (frame * 40)), 30);
                host.Graphics.FillRect(new DrawQuad(new Vector2(400, 800), new Vector2(200, 200), Vector2.Zero, 0f), colour, 0f);
                host.Graphics.FillRect(new DrawQuad(new Vector2(400, 1300), new Vector2(200, 200), Vector2.Zero, 0f), new Color(255, 255, 255, 100), 0f);
                host.EndDraw();
            }

            Assert.Equal(idle, host.Presenter.Waiting);
            Assert.True(host.SaveScreenshot(path));
            Assert.False(host.Presenter.Waiting);
            var image = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                Assert.Equal((640, 960), (image.Width, image.Height));
                var centre = Raylib_cs.Raylib.GetImageColor(image, 300, 450); // canvas (500, 900), right of a 50 px bar
                var outside = Raylib_cs.Raylib.GetImageColor(image, 100, 50);
                var translucentPanel = Raylib_cs.Raylib.GetImageColor(image, 300, 700);
                Assert.Equal((255, 255, 255), (centre.R, centre.G, centre.B));
                Assert.Equal((22, 28, 45, 255), (outside.R, outside.G, outside.B, outside.A));
                Assert.Equal(255, translucentPanel.A); // what the window shows is opaque, however it was blended
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            host.Presenter.IdleRate.Delay = double.PositiveInfinity;
            File.Delete(path);
        }
    }

    /// <summary>
    /// An announcement over the screen: a shade fades in, bringing a label under it, over a screen whose counter ticks for
    /// a while and whose badge moves under an opaque card (a border and its face) that pops up; rays turn over the shade, stop and
    /// turn again after the counter stopped, the card fades out late, showing the badge where it
    /// has gone, the shade fades out and is gone for a few frames, and comes back at once.
    /// </summary>
    private static void DrawShadedScene(IGraphics g, int frame)
    {
        g.DrawSprite(Backdrop, new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), Color.White, grey: false);
        g.FillRect(new DrawQuad(new Vector2(40, 40), new Vector2(1000, 260), Vector2.Zero, 0f), new Color(33, 42, 64), 24f);
        g.DrawText($"SCORE {Math.Min(frame, 26) / 4 * 7}", new Vector2(80, 90), 64f, new Color(245, 165, 36), bold: true);
        g.DrawSprite(Badge, new DrawQuad(new Vector2(420 + (frame % 9 * 10), 900), new Vector2(120, 120), new Vector2(60, 60), frame * 5f), Color.White, grey: false);
        if (frame is < 6 or (>= 36 and < 42))
        {
            return;
        }

        // A label under the shade that comes with it (a toast moved aside as a popup opens):
        // the frame the shade appears in has more under it than the whole frame before.
        g.DrawText("+7", new Vector2(120, 1500), 64f, new Color(245, 165, 36, 200), bold: true);

        var shade = frame switch
        {
            < 10 => (byte)((frame - 5) * 30),
            >= 33 and < 36 => (byte)(150 - ((frame - 32) * 40)),
            _ => (byte)150,
        };
        g.FillRect(new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), new Color(6, 9, 18, shade), 0f);
        for (var i = 0; i < 6; i++)
        {
            var turn = (i * 30f) + (frame < 30 ? MathF.Min(frame, 20) : MathF.Min(frame, 34) - 10) * 2f;
            g.FillRect(new DrawQuad(new Vector2(540, 960), new Vector2(40, 1400), new Vector2(20, 700), turn), new Color(245, 165, 36, 40), 20f);
        }

        var card = (byte)Math.Clamp(255 - ((frame - 27) * 30), 0, 255);
        // The card grows as it pops up, to over half the window.
        var cardSize = new Vector2(900, 1300) * MathF.Min(1f, 0.5f + ((frame - 6) * 0.06f));
        g.FillRect(new DrawQuad(new Vector2(540, 960), cardSize, cardSize / 2f, 0f), new Color(33, 42, 64, card), 60f);

        // Its face, inside its border and as large less the rim: the redraws may take either as the panel that hides what lies under.
        var faceSize = cardSize - new Vector2(8, 8);
        g.FillRect(new DrawQuad(new Vector2(540, 960), faceSize, faceSize / 2f, 0f), new Color(44, 56, 86, card), 56f);
        g.DrawText("RANK UP!", new Vector2(400, 720), 64f, new Color(245, 165, 36, card), bold: true);
    }

    /// <summary>A screen that changes a little on most frames: a counter, a moving and turning badge, a panel that comes and goes.</summary>
    private static void DrawScene(IGraphics g, int frame)
    {
        g.DrawSprite(Backdrop, new DrawQuad(Vector2.Zero, new Vector2(1080, 1920), Vector2.Zero, 0f), Color.White, grey: false);
        g.FillRect(new DrawQuad(new Vector2(40, 40), new Vector2(1000, 260), Vector2.Zero, 0f), new Color(33, 42, 64), 24f);

        // The counter changes every third frame; on the others the frame repeats.
        var step = frame / 3;
        g.DrawText($"SCORE {step * 7}", new Vector2(80, 90), 64f, new Color(245, 165, 36), bold: true);
        g.DrawText("per second", new Vector2(80, 190), 36f, Color.White, bold: false);

        var badgeAt = new Vector2(200 + ((step % 5) * 90), 1200);
        g.DrawSprite(Badge, new DrawQuad(badgeAt, new Vector2(120, 120), new Vector2(60, 60), step * 15f), Color.White, grey: step % 4 == 1);
        // A translucent bar across the badge's path that changes colour: its box and the badge's
        // overlap without being worth one box, so the overlap is drawn in both.
        g.FillRect(new DrawQuad(new Vector2(100, 1230), new Vector2(900, 40), Vector2.Zero, 0f), new Color(245, 165, 36, (byte)(60 + (step % 4 * 40))), 0f);
        if (step % 3 == 2)
        {
            g.FillRect(new DrawQuad(new Vector2(540, 1600), new Vector2(500, 160), new Vector2(250, 80), 5f), new Color(52, 199, 123, 200), 30f);
        }

        // The blade thrusts and turns, redrawn only about its ink; drawn at a third of its size
        // now and then, it is sampled from mipmaps, which spread its ink further.
        var bladeSize = step % 3 == 1 ? new Vector2(100, 40) : new Vector2(300, 120);
        g.DrawSprite(Blade, new DrawQuad(new Vector2(540 - (step % 4 * 12), 700), bladeSize, bladeSize * new Vector2(0.3f, 0.5f), -(step % 3) * 4f), Color.White, grey: false);

        // Something off the canvas, under the bars.
        g.FillRect(new DrawQuad(new Vector2(-200 + step, 500), new Vector2(100, 100), Vector2.Zero, 0f), Color.White, 0f);
    }
}

/// <summary>
/// One window for all the tests that need one: raylib has one per process, and opening it again
/// after closing is not something the game does.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string Title = "Kadrel engine tests";

    private RaylibHost? host;

    // Wider than the canvas, so letterbox bars are part of every frame. The tests give no input,
    // so frames would go to the idle rate a few seconds in: only the tests of it turn it on.
    public RaylibHost Host => host ??= Open();

    private static RaylibHost Open()
    {
        var host = new RaylibHost(Title, new System.Numerics.Vector2(1080, 1920), 640, 960, preload: null, takeFocus: false);
        host.Presenter.IdleRate.Delay = double.PositiveInfinity;
        return host;
    }

    public void Dispose() => host?.Dispose();
}
