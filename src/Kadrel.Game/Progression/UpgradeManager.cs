using Kadrel.Engine.Core;

namespace Kadrel.Game.Progression;

/// <summary>Manager of upgrades bought with cash, on "ManagerParent".</summary>
public class UpgradeManager : Component
{
}
