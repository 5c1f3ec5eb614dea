using Kadrel.Engine.Core;

namespace Kadrel.Game.Records;

/// <summary>Subscriber signature of <see cref="DailyMissionManager.OnMissionRewarded"/>.</summary>
public delegate void MissionEvent();

/// <summary>Manager of the day's three missions, on "ManagerParent".</summary>
public class DailyMissionManager : Component
{
    /// <summary>Raised when a mission's reward has been collected.</summary>
    public static event MissionEvent? OnMissionRewarded;

    /// <summary>Announces a collected mission reward.</summary>
    internal static void RaiseMissionRewarded() => OnMissionRewarded?.Invoke();
}
