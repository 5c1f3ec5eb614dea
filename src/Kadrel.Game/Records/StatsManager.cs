using Kadrel.Engine.Core;

namespace Kadrel.Game.Records;

/// <summary>Subscriber signature of <see cref="StatsManager.OnCaseChanged"/>: a case kind and its new count.</summary>
public delegate void StatEvent(int id, int value);

/// <summary>Manager of lifetime statistics and achievements, on "ManagerParent".</summary>
public class StatsManager : Component
{
    /// <summary>Raised once per collection with the case kind and that kind's new total; the gun roster unlocks from it.</summary>
    [field: ThreadStatic]
    public static event StatEvent? OnCaseChanged;

    /// <summary>Tells the subscribers a kind's case count changed.</summary>
    internal static void RaiseCaseChanged(int id, int value) => OnCaseChanged?.Invoke(id, value);
}
