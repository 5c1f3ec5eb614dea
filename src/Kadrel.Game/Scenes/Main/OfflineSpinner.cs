using Kadrel.Engine.Core;

namespace Kadrel.Game.Scenes.Main;

/// <summary>Turns its object clockwise in steps of one dot, the way a busy indicator ticks.</summary>
public sealed class OfflineSpinner : Component
{
    public const float StepDegrees = 30f;
    public const float StepSeconds = 0.08f;

    private float timer;

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer < 0)
        {
            timer = StepSeconds;
            Transform.Rotation = (Transform.Rotation + StepDegrees) % 360f;
        }
    }
}
