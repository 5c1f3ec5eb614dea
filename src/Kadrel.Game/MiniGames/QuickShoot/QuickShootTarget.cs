using Kadrel.Engine.Core;

namespace Kadrel.Game.MiniGames.QuickShoot;

/// <summary>Subscriber signature of <see cref="QuickShootTarget.OnHit"/> and <see cref="QuickShootTarget.OnMiss"/>.</summary>
public delegate void QuickShootEvent();

/// <summary>
/// One quick-shoot target: tapped in time it is a hit; when its time runs out it is a miss. Either
/// way it goes: back to its controller's pool when it has one, else destroyed.
/// </summary>
public class QuickShootTarget : Component
{
    public float aliveTimer = 2.0f;

    /// <summary>Takes the finished target back for the next spawn; without it the target is destroyed.</summary>
    public Action<QuickShootTarget>? release;

    private bool done;
    private int shownFrame = -1;

    /// <summary>A target was tapped; shared by every target.</summary>
    [field: ThreadStatic]
    public static event QuickShootEvent? OnHit;

    /// <summary>A target ran out; shared by every target.</summary>
    [field: ThreadStatic]
    public static event QuickShootEvent? OnMiss;

    /// <summary>Gives the target its time; its clock starts on the frame after it appears, reused or new.</summary>
    public void SetDuration(float duration)
    {
        aliveTimer = duration;
        done = false;
        shownFrame = Time.FrameCount;
    }

    /// <summary>The target's own button.</summary>
    public void OnClick()
    {
        // A second click in the same frame finds it already gone.
        if (done)
        {
            return;
        }

        Finish();
        OnHit?.Invoke();
    }

    protected override void Update()
    {
        // A reused target updates in the very frame it is shown again; a new one only from the next.
        if (done || Time.FrameCount == shownFrame)
        {
            return;
        }

        aliveTimer -= Time.DeltaTime;
        if (aliveTimer < 0)
        {
            Finish();
            OnMiss?.Invoke();
        }
    }

    private void Finish()
    {
        done = true;
        if (release is not null)
        {
            release(this);
        }
        else
        {
            Engine.Destroy(SceneObject);
        }
    }
}
