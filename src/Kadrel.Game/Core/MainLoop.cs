using Kadrel.Engine.Core;

namespace Kadrel.Game.Core;

/// <summary>Drives the idle economy: one tick of per-second income every 0.2 s of frame time.</summary>
public sealed class MainLoop : Component
{
    private float secondCounter;

    protected override void Start()
    {
        Engine.SetTargetFrameRate(30);
        Engine.SetAntiAliasing(0);
    }

    protected override void Update()
    {
        secondCounter += Time.DeltaTime;

        // At most one tick a frame: whole intervals beyond the first in a long frame are dropped.
        if (secondCounter > GameSettings.pointUpdateInterval)
        {
            secondCounter %= GameSettings.pointUpdateInterval;
            ManagerHelper.ScoreManager?.OnSecond();
        }
    }
}
