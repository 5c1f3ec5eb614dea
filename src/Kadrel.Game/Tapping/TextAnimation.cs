using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Tapping;

/// <summary>
/// A text that rises and fades out over <see cref="animationDuration"/>: the floating SP of a tap
/// and short messages. It rises a fixed step per frame. At the end it destroys its object, or only
/// switches itself off so that a pool can show it again.
/// </summary>
public sealed class TextAnimation : Component
{
    /// <summary>Canvas pixels the text climbs each frame (0.7 of a 3-pixel step).</summary>
    public const float RisePerFrame = 2.1f;

    public float animationDuration = 1f;
    public TextLabel? text;
    public bool destroyOnComplete;

    private CanvasGroup? cg;
    private float elapsed;
    private int enabledOnFrame = -1;

    /// <summary>Seconds since the text was switched on.</summary>
    public float Elapsed => elapsed;

    public void SetText(string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    /// <summary>Ends the text at once, as if its time were up.</summary>
    public void EndNow()
    {
        SetAlpha(0f);
        if (destroyOnComplete)
        {
            Engine.Destroy(SceneObject);
        }
        else
        {
            Enabled = false;
        }
    }

    protected override void Awake() => cg = GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        elapsed = 0;
        SetAlpha(1f);

        // The first step runs at once, before whoever switched the text on places it; the rise
        // seen on screen therefore starts with the next frame.
        enabledOnFrame = Time.FrameCount;
        StepOnce();
    }

    protected override void Update()
    {
        if (Time.FrameCount == enabledOnFrame)
        {
            return;
        }

        if (elapsed < animationDuration)
        {
            StepOnce();
            return;
        }

        EndNow();
    }

    private void StepOnce()
    {
        elapsed += Time.DeltaTime;
        SetAlpha(1f - (elapsed / animationDuration));
        Transform.AnchoredPosition -= new Vector2(0, RisePerFrame);
    }

    private void SetAlpha(float alpha)
    {
        if (cg is not null)
        {
            cg.Alpha = alpha;
        }
        else if (text is not null)
        {
            text.Alpha = alpha;
        }
    }
}
