using Kadrel.Engine.Core;

namespace Kadrel.Game.Core;

/// <summary>A short notice that removes its object after <see cref="countdownSeconds"/>.</summary>
public sealed class OfflineNotifier : Component
{
    public float countdownSeconds = 5f;

    protected override void Update()
    {
        countdownSeconds -= Time.DeltaTime;
        if (countdownSeconds < 0)
        {
            Engine.Destroy(SceneObject);
        }
    }
}
