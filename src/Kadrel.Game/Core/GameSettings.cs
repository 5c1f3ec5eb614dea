using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Game.UI;

namespace Kadrel.Game.Core;

/// <summary>Tuning constants of the economy, and what the game tells the engine and the window about itself.</summary>
public static class GameSettings
{
    /// <summary>The portrait canvas every layout of the game is made for; the window fits it.</summary>
    public const float CanvasWidth = 1080f;

    public const float CanvasHeight = 1920f;

    /// <summary>
    /// Frames the loading screen's background load spends before "main" shows, so the screen is
    /// seen: with the pass that builds "main" and its first update, about a tenth of a second.
    /// </summary>
    public const int LoadingFrames = 2;

    /// <summary>Length of one economy tick in seconds.</summary>
    public static readonly float pointUpdateInterval = 0.2f;

    public static Vector2 CanvasSize => new(CanvasWidth, CanvasHeight);

    /// <summary>The engine's settings for this game: its canvas, its clear colour, its loading delay.</summary>
    public static EngineSettings Engine { get; } = new(CanvasSize, Theme.Background, LoadingFrames);
}
