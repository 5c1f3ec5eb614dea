using Kadrel.Game.Core;

namespace Kadrel.Game.Progression;

/// <summary>The game's one front end to advertising and the owner of the timed bonus; lives across scenes.</summary>
public class AdvertManager : BonusManager
{
    public static AdvertManager? instance;

    protected override void Awake() => SharedInstance.Claim(ref instance, this, Engine);

    protected override void OnDestroy() => SharedInstance.Release(ref instance, this);
}
