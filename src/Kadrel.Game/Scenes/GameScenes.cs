using Kadrel.Engine.Core;
using Kadrel.Game.Content;

namespace Kadrel.Game;

/// <summary>The game's scenes by name, and their registration with the engine.</summary>
public static class GameScenes
{
    public const string Loading = "loading";
    public const string Main = "main";
    public const string Flappy = "flappy";
    public const string Reflex = "reflex";
    public const string QuickShooter = "quickShooter";

    /// <summary>The three practice scenes, in the order of the practice menu.</summary>
    public static readonly IReadOnlyList<string> Practice = [Flappy, Reflex, QuickShooter];

    /// <summary>Registers every scene; the game starts with <see cref="Loading"/>.</summary>
    public static void Register(GameEngine engine, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Loading, scene => Scenes.LoadingScene.Build(scene, content));
        engine.Scenes.Register(Main, scene => Scenes.Main.MainScene.Build(scene, content));
        engine.Scenes.Register(Flappy, scene => Scenes.MiniGames.FlappyScene.Build(scene, content));
        engine.Scenes.Register(Reflex, scene => Scenes.MiniGames.ReflexScene.Build(scene, content));
        engine.Scenes.Register(QuickShooter, scene => Scenes.MiniGames.QuickShootScene.Build(scene, content));
    }
}
