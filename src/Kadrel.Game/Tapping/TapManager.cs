using Kadrel.Engine.Core;

namespace Kadrel.Game.Tapping;

/// <summary>Subscriber signature of <see cref="TapManager.OnTapEvent"/>.</summary>
public delegate void TapEvent(bool isCrit);

/// <summary>Tap input and the gun in hand; on "ManagerParent".</summary>
public class TapManager : Component
{
    /// <summary>Raised for every tap on the play area or the gun.</summary>
    public static event TapEvent? OnTapEvent;

    /// <summary>Multiplier of the gun in hand; every tap's SP is scaled by it.</summary>
    public double ActiveGunMultiplier => 1.0;

    /// <summary>Raises the tap event as the play area does.</summary>
    protected static void RaiseTap(bool isCrit) => OnTapEvent?.Invoke(isCrit);
}
