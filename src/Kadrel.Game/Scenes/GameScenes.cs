using Kadrel.Engine.Core;
using Kadrel.Game.Content;

namespace Kadrel.Game;

/// <summary>The game's scenes by name, and their registration with the engine.</summary>
public static class GameScenes
{
    public const string Loading = "loading";
    public const string Main = "main";

    /// <summary>Registers every scene; the game starts with <see cref="Loading"/>.</summary>
    public static void Register(GameEngine engine, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Loading, scene => Scenes.LoadingScene.Build(scene, content));
        engine.Scenes.Register(Main, scene => Scenes.Main.MainScene.Build(scene, content));
    }
}
