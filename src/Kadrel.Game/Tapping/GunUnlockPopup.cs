using Kadrel.Engine.Core;

namespace Kadrel.Game.Tapping;

/// <summary>
/// The popup where the player browses the guns of each category and equips one. The roster hears
/// from it through <see cref="OnGunChangeEvent"/> whenever a row becomes the equipped gun.
/// </summary>
public class GunUnlockPopup : Component
{
    public delegate void GunSelectEvent(Gun gun);

    /// <summary>Raised with the gun that has just been marked as equipped.</summary>
    [field: ThreadStatic]
    public static event GunSelectEvent? OnGunChangeEvent;

    /// <summary>Announces a newly equipped gun, as the popup does when the player equips one.</summary>
    protected internal static void RaiseGunChange(Gun gun) => OnGunChangeEvent?.Invoke(gun);
}
