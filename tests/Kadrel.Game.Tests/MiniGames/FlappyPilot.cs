using System.Numerics;
using Kadrel.Engine.Physics;
using Kadrel.Game.MiniGames.Flappy;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.MiniGames;

/// <summary>
/// Flies the grenade the way a steady player does: aims at the middle of the next gap not yet
/// passed, clicks whenever the grenade is about to sink below it, and keeps clicking while far
/// below. It allocates nothing, so allocation tests can fly with it.
/// </summary>
public sealed class FlappyPilot(GameHarness game)
{
    /// <summary>Where it clicks: the field, clear of the top bar and its back button.</summary>
    public static readonly Vector2 FieldPoint = new(540, 1400);

    private FlappyCharacter? grenade;

    public FlappyCharacter Grenade => grenade ??= game.Engine.Find(FlappyScene.GrenadeName)?.GetComponent<FlappyCharacter>()
        ?? throw new InvalidOperationException("no grenade in the scene");

    /// <summary>Runs one frame, with a click or without.</summary>
    public void Fly()
    {
        var control = GameControl.instance ?? throw new InvalidOperationException("no flappy game");
        var body = Grenade.rigidBody!;
        var at = Grenade.Transform.WorldPosition;
        var target = FlappyScene.FieldMiddle;
        var nearest = float.MaxValue;
        foreach (var obstacle in control.activeObstacles)
        {
            var x = obstacle.Transform.WorldPosition.X;
            var passed = x + (FlappyScene.BarrierWidth / 2) + FlappyScene.GrenadeRadius < at.X;
            if (!passed && x < nearest)
            {
                nearest = x;
                target = obstacle.Transform.WorldPosition.Y;
            }
        }

        // A click acts after the physics of its own frame, on a body drawn a step behind: aim
        // where the grenade will be by then.
        var below = at.Y + (body.Velocity.Y * 2 * GameHarness.Frame) - target;
        var rising = -body.Velocity.Y;
        if (below > 90 && rising < (below > 250 ? 700 : 0))
        {
            game.ClickAt(FieldPoint);
        }
        else
        {
            game.Step();
        }
    }
}
