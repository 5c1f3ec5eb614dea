using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Tapping;

/// <summary>
/// A bullet hole left by a tap on the play area. Switching it on shows it fully opaque; it fades
/// out linearly over <see cref="countdownSeconds"/> of frame time, the frame of the tap included,
/// and switches itself off, which frees it for the next tap.
/// </summary>
public sealed class BulletDecal : Component
{
    public const float countdownSeconds = 1.0f;

    // Float frame times add up with rounding; a fade this close to over is over.
    private const float Epsilon = 1e-5f;

    private Image? image;
    private float remaining;

    /// <summary>Seconds of fade left; 0 once the hole is free.</summary>
    public float Remaining => remaining;

    public void SetDecalImage(Sprite? sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnEnable()
    {
        remaining = countdownSeconds;
        SetAlphaValue(1f);

        // Each reuse turns the hole by the golden angle, so neighbouring holes never look stamped.
        Transform.Rotation = (Transform.Rotation + 137.5f) % 360f;
    }

    protected override void Update()
    {
        SetAlphaValue(remaining / countdownSeconds);
        remaining -= Time.DeltaTime;
        if (remaining <= Epsilon)
        {
            remaining = 0;
            SetAlphaValue(0f);
            Enabled = false;
        }
    }

    private void SetAlphaValue(float value)
    {
        if (image is not null)
        {
            image.Alpha = value;
        }
    }
}
