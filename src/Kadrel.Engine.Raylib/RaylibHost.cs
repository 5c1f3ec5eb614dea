using System.Numerics;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Hosting;
using Kadrel.Engine.Input;
using Kadrel.Engine.Raylib.Audio;
using Kadrel.Engine.Raylib.Rendering;
using Kadrel.Engine.Rendering;
using Raylib_cs;
using Color = Kadrel.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window showing the 1080 × 1920 canvas letterboxed,
/// mouse and keys mapped to canvas coordinates, the sound card, and frame pacing. raylib has one
/// window per process, so only one host may be open at a time.
/// </summary>
public sealed class RaylibHost : IPlatformHost
{
    /// <summary>The longest frame the game is told about; longer stalls (a dragged window) are cut.</summary>
    public const float MaxDeltaTime = 0.25f;

    private static int openHosts;

    private readonly RaylibGraphics graphics;
    private readonly RaylibAudioDevice audio;
    private readonly SignalWatcher signals;
    private readonly InputPoller poller = new();
    private readonly FocusTracker focus = new();
    private CanvasViewport viewport;
    private float deltaTime;
    private bool quitRequested;
    private bool antiAliasingNoted;
    private bool disposed;

    /// <summary>Opens the window.</summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open a window on.</exception>
    public RaylibHost(string title, int width = 540, int height = 960)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            throw new DisplayUnavailableException(problem);
        }

        if (Interlocked.Exchange(ref openHosts, 1) != 0)
        {
            throw new InvalidOperationException("A raylib window is already open in this process.");
        }

        try
        {
            RaylibLogBridge.Install();
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);

            // No vsync and no multisampling: the frame limiter paces frames, and MSAA costs
            // too much on software renderers.
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
            Rl.InitWindow(width, height, title);
            if (!Rl.IsWindowReady())
            {
                throw new DisplayUnavailableException("Could not open a window: the display offers no OpenGL 3.3 context.");
            }
        }
        catch
        {
            Interlocked.Exchange(ref openHosts, 0);
            throw;
        }

        try
        {
            Rl.SetWindowMinSize(135, 240);
            Rl.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out.
            Rl.SetTargetFPS(30);
            viewport = CurrentViewport();
            graphics = new RaylibGraphics { RasterScale = RasterScaleFor(viewport.Scale) };
            audio = new RaylibAudioDevice();
            signals = new SignalWatcher();
        }
        catch
        {
            graphics?.Dispose();
            audio?.Dispose();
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
        var frame = Rl.GetFrameTime();
        deltaTime = float.IsFinite(frame) ? Math.Clamp(frame, 0f, MaxDeltaTime) : 0f;
        focus.Update(Rl.IsWindowMinimized(), Rl.IsWindowFocused());

        viewport = CurrentViewport();
        poller.Poll(input, viewport);
        if (poller.FullscreenToggle)
        {
            // Borderless rather than exclusive: exclusive fullscreen would switch the monitor
            // to the window's small size.
            Rl.ToggleBorderlessWindowed();
        }
    }

    public void BeginDraw(Color clear)
    {
        viewport = CurrentViewport();
        graphics.RasterScale = RasterScaleFor(viewport.Scale);
        Rl.BeginDrawing();

        // The whole window takes the canvas colour; EndDraw lays the bars over the rest.
        Rl.ClearBackground(RaylibGraphics.ToRaylib(clear));
        Rl.BeginMode2D(new Camera2D(viewport.Offset, Vector2.Zero, 0f, viewport.Scale));
    }

    public void EndDraw()
    {
        Rl.EndMode2D();
        LetterboxBars.Draw(viewport);
        Rl.EndDrawing();
    }

    public void SetTargetFrameRate(int framesPerSecond) => Rl.SetTargetFPS(Math.Max(0, framesPerSecond));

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

            var image = Rl.LoadImageFromScreen();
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
                TryDelete(temporary);
            }
        }
    }

    public void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Rasterises pictures ahead of their first draw, the SVG work spread over worker threads,
    /// so the first frame that shows them does not stall. Call between frames.
    /// </summary>
    public void WarmUp(IEnumerable<Sprite> sprites) => graphics.WarmUp(sprites);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        signals.Dispose();
        audio.Dispose();
        graphics.Dispose();
        Rl.CloseWindow();
        Interlocked.Exchange(ref openHosts, 0);
    }

    /// <summary>Pictures are rasterised at least at canvas size, and finer when the window shows the canvas larger.</summary>
    private static float RasterScaleFor(float canvasScale) => Math.Clamp(MathF.Ceiling(canvasScale * 4f) / 4f, 1f, 2f);

    private static CanvasViewport CurrentViewport() => CanvasFit.Fit(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless.
        }
    }
}
