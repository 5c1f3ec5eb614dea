using Kadrel.Engine.Core;
using Kadrel.Game.Content;

namespace Kadrel.Game.Scenes.MiniGames;

/// <summary>The scene "flappy": the shared practice frame; the grenade game itself fills its play area.</summary>
public static class FlappyScene
{
    public static readonly MiniGameInfo Info = new(
        "Flappy Grenade",
        "Click to push the grenade up and fly it through the gaps. Touch anything and it blows.",
        "minigames/flappy_card",
        HasLives: false);

    public static void Build(Scene scene, GameContent content) => MiniGameFrame.Build(scene, content, Info);
}
