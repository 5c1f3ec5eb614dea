// The CPU baseline for the game's window budgets: an empty raylib window at the game's size and
// frame rate, which clears and presents every frame and does nothing else.
using Raylib_cs;

var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Empty window");
Raylib.SetTargetFPS(30);
for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(22, 28, 45, 255));
    Raylib.EndDrawing();
}

Raylib.CloseWindow();
