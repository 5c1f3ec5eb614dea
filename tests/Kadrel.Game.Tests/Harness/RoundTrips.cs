using System.Reflection;
using Kadrel.Engine.Core;

namespace Kadrel.Game.Tests.Harness;

/// <summary>
/// What a game leaves behind as it goes between scenes: the live components and the subscribers
/// of every static event of the game and the engine. Both belong to the game of this thread, so
/// the check runs beside other tests.
/// </summary>
public sealed record GameFootprint(int LiveComponents, IReadOnlyDictionary<string, int> Subscribers)
{
    private static readonly FieldInfo[] EventFields = FindEventFields();

    /// <summary>The footprint of the game running on this thread.</summary>
    public static GameFootprint Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var subscribers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var field in EventFields)
        {
            subscribers[field.DeclaringType!.Name + "." + field.Name] = (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
        }

        return new GameFootprint(engine.LiveComponentCount, subscribers);
    }

    /// <summary>The differences from <paramref name="before"/>, one per line; empty when there are none.</summary>
    public string Difference(GameFootprint before)
    {
        ArgumentNullException.ThrowIfNull(before);
        var lines = new List<string>();
        if (LiveComponents != before.LiveComponents)
        {
            lines.Add($"live components {before.LiveComponents} -> {LiveComponents}");
        }

        foreach (var (name, count) in Subscribers)
        {
            var was = before.Subscribers.GetValueOrDefault(name);
            if (count != was)
            {
                lines.Add($"{name} subscribers {was} -> {count}");
            }
        }

        return string.Join(Environment.NewLine, lines);
    }

    private static FieldInfo[] FindEventFields() =>
        [.. new[] { typeof(KadrelGame).Assembly, typeof(GameEngine).Assembly }
            .SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Select(e => t.GetField(e.Name, BindingFlags.Static | BindingFlags.NonPublic)))
            .OfType<FieldInfo>()];
}

/// <summary>Trips away from "main" and back, and the check that they leave nothing behind.</summary>
public static class RoundTrips
{
    /// <summary>
    /// Leaves "main" for <paramref name="scene"/> (a registered scene, such as a practice game or
    /// a test scene), runs <paramref name="whileAway"/> there, and comes back to a started "main".
    /// </summary>
    public static void TripTo(this GameHarness game, string scene, Action<GameHarness>? whileAway = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Engine.Scenes.LoadScene(scene);
        StepUntil(game, scene);
        whileAway?.Invoke(game);
        game.Engine.Scenes.LoadScene(GameScenes.Main);
        StepUntil(game, GameScenes.Main);
    }

    /// <summary>
    /// Runs <paramref name="trip"/> once to settle what a first visit makes for good, then
    /// <paramref name="trips"/> more times; after every one the live components and the static
    /// events' subscribers must be back where the first left them. Returns the settled footprint.
    /// </summary>
    public static GameFootprint AssertRoundTripsLeaveNothingBehind(this GameHarness game, int trips, Action<GameHarness> trip)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(trip);
        trip(game);
        var settled = GameFootprint.Of(game.Engine);
        for (var i = 1; i <= trips; i++)
        {
            trip(game);
            var difference = GameFootprint.Of(game.Engine).Difference(settled);
            Assert.True(difference.Length == 0, $"after trip {i + 1}:{Environment.NewLine}{difference}");
        }

        return settled;
    }

    private static void StepUntil(GameHarness game, string scene)
    {
        var old = game.Engine.Scenes.ActiveScene;
        for (var i = 0; i < 120 && (ReferenceEquals(game.Engine.Scenes.ActiveScene, old) || game.Engine.Scenes.ActiveScene?.Name != scene); i++)
        {
            game.Step();
        }

        Assert.Equal(scene, game.Engine.Scenes.ActiveScene?.Name);
    }
}
