using Kadrel.Engine.Core;
using Kadrel.Game.Content;
using Kadrel.Game.Platform;
using Kadrel.Game.UI;

namespace Kadrel.Game;

/// <summary>Sets the game up on an engine: the one wiring that the app and the test harness share.</summary>
public static class KadrelGame
{
    /// <summary>
    /// Hangs <paramref name="services"/> on the engine, registers the scenes and sets the game's
    /// look; the caller then loads <see cref="GameScenes.Loading"/>. A missing service fails here.
    /// </summary>
    public static void Attach(GameEngine engine, GameContent content, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(services);
        services.Validate();
        engine.Services.Set(services);
        engine.Renderer.ClearColor = Theme.Background;
        GameScenes.Register(engine, content);
    }
}
