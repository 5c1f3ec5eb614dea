using Kadrel.Engine.Core;

namespace Kadrel.Game.Records;

/// <summary>Manager of the day's three missions, on "ManagerParent".</summary>
public class DailyMissionManager : Component
{
}
