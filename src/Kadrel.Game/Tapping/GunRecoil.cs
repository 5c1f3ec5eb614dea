using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;

namespace Kadrel.Game.Tapping;

/// <summary>
/// The felt part of a shot: the gun jumps back with its muzzle up and a flash at the muzzle, then
/// settles over a fraction of a second. A knife thrusts forward instead and has no flash. Driven
/// by the frame time, so a stream of taps costs nothing but a few numbers.
/// </summary>
public sealed class GunRecoil : Component
{
    public const float SettleSeconds = 0.14f;
    public const float FlashSeconds = 0.07f;

    /// <summary>How far the gun moves back and how far its muzzle climbs at the height of a kick.</summary>
    public float kickBack = 26f;
    public float kickDegrees = 7f;

    /// <summary>The muzzle flash, placed at the muzzle of the category in hand.</summary>
    public Image? muzzleFlash;

    /// <summary>Where each tier's muzzle is, in the display's pixels; null for a blade, which thrusts instead.</summary>
    public Vector2?[] muzzles = new Vector2?[5];

    private Vector2 restPosition;
    private float kick;
    private float flash;
    private bool thrust;
    private int shotCount;
    private int firedOnFrame = -1;

    /// <summary>The category in hand changed: move the flash to its muzzle.</summary>
    public void SetTier(int tier)
    {
        var muzzle = tier >= 1 && tier <= muzzles.Length ? muzzles[tier - 1] : null;
        thrust = muzzle is null;
        if (thrust)
        {
            // A flash still fading from the last gun must not hang in the air beside a blade.
            flash = 0f;
            if (muzzleFlash is not null)
            {
                muzzleFlash.Alpha = 0f;
            }
        }
        else if (muzzleFlash is not null && muzzle is { } m)
        {
            muzzleFlash.Transform.AnchoredPosition = m;
        }
    }

    public void Fire()
    {
        kick = 1f;
        flash = thrust ? 0f : 1f;
        shotCount++;
        firedOnFrame = Time.FrameCount;
        if (muzzleFlash is not null && !thrust)
        {
            // Alternate the flash's size and lean so a stream of shots does not look stamped.
            var big = (shotCount & 1) == 0;
            muzzleFlash.Transform.LocalScale = new Vector2(big ? 1.1f : 0.85f, big ? 0.95f : 1.1f);
            muzzleFlash.Transform.Rotation = big ? -6f : 5f;
        }

        Apply();
    }

    protected override void Awake() => restPosition = Transform.AnchoredPosition;

    protected override void Update()
    {
        // The frame of the shot shows the full kick; settling starts with the next one.
        if ((kick <= 0f && flash <= 0f) || Time.FrameCount == firedOnFrame)
        {
            return;
        }

        var dt = Time.DeltaTime;
        kick = MathF.Max(0f, kick - (dt / SettleSeconds));
        flash = MathF.Max(0f, flash - (dt / FlashSeconds));
        Apply();
    }

    private void Apply()
    {
        // Squared, so the gun snaps away and eases back.
        var k = kick * kick;
        var back = thrust ? -kickBack * 1.2f : kickBack;
        Transform.AnchoredPosition = restPosition + new Vector2(-back * k, 0);
        Transform.Rotation = thrust ? 3f * k : -kickDegrees * k;
        if (muzzleFlash is not null)
        {
            muzzleFlash.Alpha = flash;
        }
    }
}
