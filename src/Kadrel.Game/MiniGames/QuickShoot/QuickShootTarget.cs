using Kadrel.Engine.Core;

namespace Kadrel.Game.MiniGames.QuickShoot;

/// <summary>Subscriber signature of <see cref="QuickShootTarget.OnHit"/> and <see cref="QuickShootTarget.OnMiss"/>.</summary>
public delegate void QuickShootEvent();

/// <summary>One quick-shoot target: tapped in time it is a hit; when its time runs out it is a miss. Either way it goes.</summary>
public class QuickShootTarget : Component
{
    public float aliveTimer = 2.0f;

    private bool done;

    /// <summary>A target was tapped; shared by every target.</summary>
    [field: ThreadStatic]
    public static event QuickShootEvent? OnHit;

    /// <summary>A target ran out; shared by every target.</summary>
    [field: ThreadStatic]
    public static event QuickShootEvent? OnMiss;

    public void SetDuration(float duration) => aliveTimer = duration;

    /// <summary>The target's own button.</summary>
    public void OnClick()
    {
        // A second click before the end of the frame finds it already gone.
        if (done)
        {
            return;
        }

        done = true;
        OnHit?.Invoke();
        Engine.Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (done)
        {
            return;
        }

        aliveTimer -= Time.DeltaTime;
        if (aliveTimer < 0)
        {
            done = true;
            OnMiss?.Invoke();
            Engine.Destroy(SceneObject);
        }
    }
}
