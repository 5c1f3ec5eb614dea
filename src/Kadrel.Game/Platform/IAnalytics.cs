namespace Kadrel.Game.Platform;

/// <summary>Custom events with named values, sent to the analytics service.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? values);
}

/// <summary>Drops every event: the default until the app installs its stand-in.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? values)
    {
    }
}

/// <summary>Where the game sends its analytics events.</summary>
public static class GameAnalytics
{
    public static IAnalytics Service { get; set; } = new NullAnalytics();

    public static void Send(string name, IReadOnlyDictionary<string, object>? values = null) =>
        Service.CustomEvent(name, values);
}
