using System.Diagnostics;
using System.Numerics;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Hosting;
using Kadrel.Engine.Input;
using Kadrel.Engine.Raylib.Audio;
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Storage;
using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window showing the game's canvas letterboxed,
/// mouse and keys mapped to canvas coordinates, the sound card, and frame pacing. raylib has one
/// window per process, so only one host may be open at a time.
/// </summary>
public sealed class RaylibHost : IPlatformHost
{
    /// <summary>The longest frame the game is told about; longer stalls (a dragged window) are cut.</summary>
    public const float MaxDeltaTime = 0.25f;


    private static int openHosts;

    private readonly TextureCache textures = new();
    private readonly RaylibGraphics graphics;
    private readonly FramePresenter presenter = new();
    private readonly RaylibAudioDevice audio;
    private readonly SignalWatcher signals;
    private readonly InputPoller poller = new(RawButtonListener.TryOpen());
    private readonly FocusTracker focus = new();
    private readonly FramePacer pacer = new() { FramesPerSecond = 30 };
    private readonly Vector2 canvas;
    private int framesPerSecond = 30;
    private CanvasViewport viewport;
    private Color clearColour;
    private readonly Stopwatch frameClock = Stopwatch.StartNew();
    private double? lastPoll;
    private InputState? polled;
    private long inputSeen;
    private float deltaTime;
    private bool quitRequested;
    private bool antiAliasingNoted;
    private bool disposed;

    // raylib reads the window's events right after each frame is shown. A poll with no frame shown
    // since the last one (the pass in which a new scene is built) reads them itself: else a key
    // pressed while the scene was being built would reach the game only with its second frame,
    // after its first had been shown, as a press on the new screen rather than during the load.
    private bool eventsRead;

    /// <summary>Opens the window.</summary>
    /// <param name="title">The window's title.</param>
    /// <param name="canvas">The game's canvas, in canvas pixels; the window shows it letterboxed.</param>
    /// <param name="width">The window's first width in pixels.</param>
    /// <param name="height">The window's first height in pixels.</param>
    /// <param name="preload">
    /// Pictures to rasterise on worker threads from now on, while the window opens and the game
    /// starts, so that their first draw does not stall.
    /// </param>
    /// <param name="pictureCache">
    /// A folder where rasterised pictures are kept between runs, so later starts read pixels
    /// instead of drawing SVG; null keeps none.
    /// </param>
    /// <exception cref="DisplayUnavailableException">There is no display to open a window on.</exception>
    public RaylibHost(string title, Vector2 canvas, int width = 540, int height = 960, IEnumerable<Sprite>? preload = null, string? pictureCache = null)
        : this(title, canvas, width, height, preload, takeFocus: true, pictureCache)
    {
    }

    /// <summary>Opens the window, taking the keyboard focus or not.</summary>
    /// <param name="title">The window's title.</param>
    /// <param name="canvas">The game's canvas, in canvas pixels.</param>
    /// <param name="width">The window's first width in pixels.</param>
    /// <param name="height">The window's first height in pixels.</param>
    /// <param name="preload">Pictures to rasterise ahead of their first draw.</param>
    /// <param name="takeFocus">
    /// False opens the window without taking the keyboard focus, so that windows opened by tests
    /// do not send another game window on the same screen to the background.
    /// </param>
    /// <param name="pictureCache">Where rasterised pictures are kept between runs; null keeps none.</param>
    internal RaylibHost(string title, Vector2 canvas, int width, int height, IEnumerable<Sprite>? preload, bool takeFocus, string? pictureCache = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        NativeHeap.GiveLargeBlocksBack();

        // The driver's and the sound server's settings go into the C environment before the
        // picture and font workers start: setting it while another thread reads it is unsafe.
        RasterThreads.Limit();
        RaylibAudioDevice.AskForServerLatency();
        ArgumentOutOfRangeException.ThrowIfLessThan(canvas.X, 1f, nameof(canvas));
        ArgumentOutOfRangeException.ThrowIfLessThan(canvas.Y, 1f, nameof(canvas));
        this.canvas = canvas;
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable, out var display) is { } problem)
        {
            poller.Dispose();
            throw new DisplayUnavailableException(problem);
        }

        Task<FontSet.Prepared?>? fonts = null;

        // The probe's connection stays open until raylib has its own.
        using (display)
        {
            if (Interlocked.Exchange(ref openHosts, 1) != 0)
            {
                throw new InvalidOperationException("A raylib window is already open in this process.");
            }

            try
            {
                // The SVG work needs no window: it overlaps the window's opening.
                textures.RasterScale = TextureCache.ScaleFor(CanvasFit.Fit(width, height, canvas).Scale);
                if (!string.IsNullOrEmpty(pictureCache))
                {
                    textures.Store = new PictureStore(pictureCache, PictureStore.RasterFingerprint);
                }
                if (preload is not null)
                {
                    textures.Preload(preload);
                }

                // So are the text faces' glyphs.
                fonts = FontSet.Prepare();

                RaylibLogBridge.Install();
                Rl.SetTraceLogLevel(TraceLogLevel.Warning);

                // No vsync and no multisampling: the frame pacer paces frames, and MSAA costs
                // too much on software renderers.
                Rl.SetConfigFlags(takeFocus ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.UnfocusedWindow);
                Rl.InitWindow(width, height, title);
                if (!Rl.IsWindowReady())
                {
                    throw new DisplayUnavailableException("Could not open a window: the display offers no OpenGL 3.3 context.");
                }
            }
            catch
            {
                textures.Dispose();
                poller.Dispose();
                Interlocked.Exchange(ref openHosts, 0);
                throw;
            }
        }

        try
        {
            Rl.SetWindowMinSize(135, 240);
            Rl.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out.
            Rl.SetTargetFPS(0); // the pacer holds frames back, sleeping
            viewport = CurrentViewport();
            graphics = new RaylibGraphics(textures, canvas, fonts) { RasterScale = TextureCache.ScaleFor(viewport.Scale) };
            audio = new RaylibAudioDevice();
            signals = new SignalWatcher();
        }
        catch
        {
            graphics?.Dispose();
            textures.Dispose();
            audio?.Dispose();
            poller.Dispose();
            Rl.CloseWindow();
            Interlocked.Exchange(ref openHosts, 0);
            throw;
        }
    }

    public bool IsHeadless => false;

    public IGraphics Graphics => graphics;

    public IAudioDevice Audio => audio;

    public bool QuitRequested => quitRequested || signals.StopRequested || (!disposed && Rl.WindowShouldClose());

    public bool InBackground => focus.InBackground;

    public float DeltaTime => deltaTime;

    /// <summary>Where the canvas sits in the window as of the last poll or draw.</summary>
    public CanvasViewport Viewport => viewport;

    public void PollInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!eventsRead)
        {
            Rl.PollInputEvents();
        }

        eventsRead = false;

        // Timed here, not by raylib: raylib times only the frames it swaps, and unchanged frames are not swapped.
        var now = frameClock.Elapsed.TotalSeconds;
        deltaTime = lastPoll is { } last ? Math.Clamp((float)(now - last), 0f, MaxDeltaTime) : 0f;
        lastPoll = now;
        var wasInBackground = focus.InBackground;
        focus.Update(Rl.IsWindowMinimized(), Rl.IsWindowFocused());
        presenter.InBackground = focus.InBackground;
        if (wasInBackground != focus.InBackground)
        {
            audio.SetSuspended(focus.InBackground);
            if (!focus.InBackground)
            {
                presenter.RefreshWindow();
                presenter.IdleRate.Input();
            }
        }

        pacer.FramesPerSecond = focus.FramesPerSecond(framesPerSecond);

        viewport = CurrentViewport();
        poller.Poll(input, viewport);
        if (Rl.IsFileDropped())
        {
            input.DropFiles(Rl.GetDroppedFiles());
        }

        NoteInput(input, Rl.GetMouseWheelMove() != 0f);
        if (poller.FullscreenToggle)
        {
            // Borderless rather than exclusive: exclusive fullscreen would switch the monitor
            // to the window's small size.
            Rl.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Puts <paramref name="text"/> on the system clipboard.</summary>
    public static void SetClipboardText(string text) => Rl.SetClipboardText(text);

    /// <summary>Starts recording the frame's drawing; nothing reaches the window before <see cref="EndDraw"/>.</summary>
    public void BeginDraw(Color clear)
    {
        viewport = CurrentViewport();
        graphics.RasterScale = TextureCache.ScaleFor(viewport.Scale);
        clearColour = clear;
        graphics.BeginFrame();
    }

    /// <summary>Draws what changed since the last frame and presents it.</summary>
    public void EndDraw()
    {
        // Input a script gave the frame after the poll counts as the player's.
        if (polled is not null)
        {
            NoteInput(polled, false);
        }

        graphics.Pump();
        presenter.Present(graphics, clearColour, pacer);
        eventsRead = true;
    }

    /// <summary>Any input since the last look (or a turn of the wheel, which the game does not read) brings the full frame rate back.</summary>
    private void NoteInput(InputState input, bool wheel)
    {
        if (input.Events != inputSeen || wheel || !ReferenceEquals(input, polled))
        {
            presenter.IdleRate.Input();
        }

        polled = input;
        inputSeen = input.Events;
    }

    /// <summary>Frames drawn in full, in part, and shown again unchanged so far.</summary>
    public (long Full, long Part, long Kept) FrameCounts => presenter.Counts;

    /// <summary>The presenter, for tests that check partial redraws against full ones.</summary>
    internal FramePresenter Presenter => presenter;

    internal RaylibGraphics RaylibGraphics => graphics;

    public void SetTargetFrameRate(int framesPerSecond)
    {
        this.framesPerSecond = Math.Max(0, framesPerSecond);
        pacer.FramesPerSecond = this.framesPerSecond;
    }

    public void SetAntiAliasing(int samples)
    {
        // raylib chooses multisampling when the window opens; it stays off.
        if (samples > 1 && !antiAliasingNoted)
        {
            antiAliasingNoted = true;
            Log.Info("Graphics", $"Anti-aliasing x{samples} asked for; it can only be set before the window opens, so it stays off.");
        }
    }

    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string? temporary = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // A frame that waited while the player was away is shown first: the screenshot is of the frame as drawn.
            presenter.ShowWaiting(graphics, clearColour);
            var image = presenter.CaptureFrame();
            bool exported;
            unsafe
            {
                if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                {
                    Rl.UnloadImage(image);
                    Log.Warning("Host", "Screenshot skipped: the window shows nothing to capture.");
                    return false;
                }

                // raylib picks the format from the extension, so write a .png and move it into place.
                temporary = full + ".tmp.png";
                exported = Rl.ExportImage(image, temporary);
                Rl.UnloadImage(image);
            }

            if (!exported)
            {
                Log.Warning("Host", $"Screenshot could not be written to '{full}'.");
                return false;
            }

            File.Move(temporary, full, overwrite: true);
            temporary = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("Host", $"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
        finally
        {
            if (temporary is not null)
            {
                RegularFile.TryDelete(temporary);
            }
        }
    }

    public void RequestQuit() => quitRequested = true;

    public void ReturnFreeMemory() => NativeHeap.GiveFreePagesBack();

    public void KeepFullRate() => presenter.IdleRate.Input();

    /// <summary>
    /// Starts rasterising pictures ahead of their first draw, the SVG work spread over worker
    /// threads, so the first frame that shows them does not stall; the textures are uploaded
    /// between frames.
    /// </summary>
    public void WarmUp(IEnumerable<Sprite> sprites) => graphics.WarmUp(sprites);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        var (full, part, kept) = presenter.Counts;
        var perPart = part > 0 ? presenter.PartPixels / part : 0;
        Log.Info("Graphics", $"Frames drawn in full: {full}, in part: {part} ({perPart} pixels each on average), shown again unchanged: {kept}, waited for the next while idle: {presenter.Waited}, parts drawn over a copy of what lies under them: {presenter.PartsOverUnderlay}; swapped to the window: {presenter.Swaps}.");
        signals.Dispose();
        poller.Dispose();
        audio.Dispose();
        presenter.Dispose();
        graphics.Dispose();
        Rl.CloseWindow();
        Interlocked.Exchange(ref openHosts, 0);
    }

    private CanvasViewport CurrentViewport() => CanvasFit.Fit(Rl.GetScreenWidth(), Rl.GetScreenHeight(), canvas);
}
