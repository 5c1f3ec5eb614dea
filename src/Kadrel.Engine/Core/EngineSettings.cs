using System.Numerics;
using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Core;

/// <summary>What a game tells the engine about itself: the engine holds no game's numbers.</summary>
/// <param name="CanvasSize">The reference canvas every layout is made for, in canvas pixels; the window fits it.</param>
/// <param name="ClearColor">The colour behind everything drawn.</param>
/// <param name="BackgroundLoadFrames">Frames a background load spends before it switches, so a loading screen is seen.</param>
public sealed record EngineSettings(Vector2 CanvasSize, Color ClearColor, int BackgroundLoadFrames)
{
    public float CanvasWidth => CanvasSize.X;

    public float CanvasHeight => CanvasSize.Y;
}
