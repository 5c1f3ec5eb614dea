using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Tweening;

namespace Kadrel.Game.Tapping;

/// <summary>Makes its object pulse between full size and 80 % every half second for as long as it exists.</summary>
public sealed class TapAnimation : Component
{
    public const float HalfPeriod = 0.5f;
    public const float SmallScale = 0.8f;

    public bool animationGoingUp;

    private Action? reverse;

    protected override void Start()
    {
        // The pulse is decoration: a player who has stopped does not follow it frame by frame.
        SceneObject.Ambient = true;
        reverse = ReverseDirection;
        Pulse();
    }

    private void Pulse()
    {
        var s = animationGoingUp ? SmallScale : 1f;
        Engine.Tweens.Scale(SceneObject, new Vector2(s, s), HalfPeriod, Ease.Linear, reverse);
    }

    private void ReverseDirection()
    {
        if (SceneObject.IsDestroyed)
        {
            return;
        }

        animationGoingUp = !animationGoingUp;
        Pulse();
    }
}
