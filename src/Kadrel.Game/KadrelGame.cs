using Kadrel.Engine.Core;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Platform;

namespace Kadrel.Game;

/// <summary>Sets the game up on an engine: the one wiring that the app and the test harness share.</summary>
public static class KadrelGame
{
    /// <summary>
    /// Hangs <paramref name="services"/> on the engine and registers the scenes; the caller then
    /// loads <see cref="GameScenes.Loading"/>. A missing service fails here.
    /// </summary>
    public static void Attach(GameEngine engine, GameContent content, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(services);
        services.Validate();
        if (engine.Settings != GameSettings.Engine)
        {
            throw new InvalidOperationException("The game runs on an engine made with GameSettings.Engine: its canvas and loading delay.");
        }

        engine.Services.Set(services);
        GameScenes.Register(engine, content);
    }
}
