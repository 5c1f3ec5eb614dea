namespace Kadrel.Game.Platform;

/// <summary>Custom events with named values, sent to the analytics service.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? values);
}

/// <summary>Drops every event: for runs that keep no analytics, such as most tests.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? values)
    {
    }
}

/// <summary>Sends the game's analytics events to the running game's analytics service.</summary>
public static class GameAnalytics
{
    public static void Send(string name, IReadOnlyDictionary<string, object>? values = null) =>
        GamePlatform.Services.Analytics.CustomEvent(name, values);
}
