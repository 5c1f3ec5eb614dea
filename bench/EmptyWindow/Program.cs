// The floor of the game's window budgets: an empty raylib window at the game's size and frame
// rate, which clears and presents every frame and does nothing else. It is paced the way the
// game paces itself, sleeping until each frame is due (the game's own pacer, linked in), and
// waits before the swap as the game does; --raylib-limiter paces it with raylib's own limiter
// instead, which spins on the clock and so costs more than the game's way. On Mesa's software
// renderer it draws with as many rasteriser threads as the game does.
//
//   empty-window [FRAMES] [--raylib-limiter]
//
// At exit it prints one JSON line: frames and the seconds from process start to its first frame.
using System.Diagnostics;
using Kadrel.Engine.Raylib;
using Kadrel.Engine.Raylib.Rendering;
using Raylib_cs;

var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
var raylibLimiter = args.Contains("--raylib-limiter");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
RasterThreads.Limit();
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Empty window");
Raylib.SetTargetFPS(raylibLimiter ? 30 : 0);
var pacer = new FramePacer { FramesPerSecond = raylibLimiter ? 0 : 30 };
double? firstFrame = null;
var drawn = 0;
for (; drawn < frames && !Raylib.WindowShouldClose(); drawn++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(22, 28, 45, 255));
    pacer.Wait();
    Raylib.EndDrawing();
    firstFrame ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}

Raylib.CloseWindow();
Console.WriteLine($"{{\"frames\":{drawn},\"first_frame_seconds\":{firstFrame ?? 0:F4}}}");
