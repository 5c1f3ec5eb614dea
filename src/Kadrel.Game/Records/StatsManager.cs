using Kadrel.Engine.Core;

namespace Kadrel.Game.Records;

/// <summary>Manager of lifetime statistics and achievements, on "ManagerParent".</summary>
public class StatsManager : Component
{
}
