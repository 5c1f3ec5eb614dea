using System.Collections;
using Kadrel.Engine.Core;
using Kadrel.Engine.Routines;
using Kadrel.Engine.UI;

namespace Kadrel.Game.UI;

/// <summary>
/// The one dimming layer behind every popup. It fades in when a popup opens and out when one
/// closes; while it shows at all it takes every press, so nothing behind a popup is tapped.
/// </summary>
public class PopupBackground : Component
{
    public float transitionTime = 0.2f;
    public CanvasGroup? cg;

    public void Appear() => SetTransparency(1f);

    public void Disappear()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            SetTransparency(0f);
        }
    }

    /// <summary>Starts a fade towards <paramref name="target"/>; fades already running go on beside it.</summary>
    public void SetTransparency(float target)
    {
        if (cg is null || !IsActiveAndEnabled)
        {
            return;
        }

        if (target > 0)
        {
            cg.BlocksRaycasts = true;
        }

        StartCoroutine(Fade(target));
    }

    protected override void Awake() => cg ??= GetComponent<CanvasGroup>();

    private IEnumerator Fade(float target)
    {
        var group = cg!;
        var timer = 0f;
        var initialAlpha = group.Alpha;
        if (!(transitionTime > 0))
        {
            Apply(group, target);
            yield break;
        }

        // One step a frame, the first in the frame the fade starts; each frame's time counts once.
        var lastFrame = -1;
        while (timer < transitionTime)
        {
            if (Time.FrameCount != lastFrame)
            {
                lastFrame = Time.FrameCount;
                timer += Time.DeltaTime;
                Apply(group, initialAlpha + ((target - initialAlpha) * Math.Min(1f, timer / transitionTime)));
                if (!(timer < transitionTime))
                {
                    yield break;
                }
            }

            yield return WaitForEndOfFrame.Instance;
        }
    }

    private static void Apply(CanvasGroup group, float alpha)
    {
        group.Alpha = alpha;
        group.BlocksRaycasts = group.Alpha > 0f;
    }
}
