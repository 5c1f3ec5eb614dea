using Kadrel.Engine.Core;
using Kadrel.Engine.Physics;

namespace Kadrel.Game.MiniGames.Flappy;

/// <summary>The scoring zone in an obstacle's gap: the grenade entering it scores a point.</summary>
public class Obstacle : Component, ITriggerListener
{
    public void OnTriggerEnter(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var character = other.SceneObject.GetComponent<FlappyCharacter>() ?? other.AttachedBody?.GetComponent<FlappyCharacter>();
        if (character is not null)
        {
            GameControl.instance?.CharacterScored();
        }
    }
}
