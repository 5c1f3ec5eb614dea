using System.Reflection;
using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.MiniGames;

/// <summary>
/// A hundred visits of a practice game in one process, through the menu, a start and Escape:
/// every visit leaves the static events, the live components and the managed heap as it found them.
/// The static events and the heap belong to the whole process, so this runs alone.
/// </summary>
[Collection(WholeProcessCollection.Name)]
public sealed class PracticeRoundTripTests
{
    public static TheoryData<string> PracticeScenes => [GameScenes.Flappy, GameScenes.Reflex, GameScenes.QuickShooter];

    [Theory]
    [MemberData(nameof(PracticeScenes))]
    public void A_hundred_round_trips_leave_no_subscriber_component_or_heap_behind(string sceneName)
    {
        using var game = new GameHarness().UseAdverts(false).StartMain();

        // The sounds are made once per process on worker threads; they must not land mid-count.
        game.WaitForSounds();
        var practice = new PracticeDriver(game);
        void Trip()
        {
            practice.OpenFromMenu(sceneName);
            practice.Press(MiniGameFrame.StartButtonName);
            game.Seconds(2.5f);
            practice.EscapeToMain();

            // A flappy grenade left alone falls and blows up within the visit; main then offers its reward.
            game.Seconds(0.5f);
            if (practice.Has("NoButton"))
            {
                practice.Press("NoButton");
                game.Seconds(1f);
            }
        }

        Trip();
        var subscribers = StaticSubscribers();
        var components = game.Engine.LiveComponentCount;
        var heap = SettledHeap();
        for (var i = 1; i < 100; i++)
        {
            Trip();
        }

        Assert.Equal(subscribers, StaticSubscribers());
        Assert.Equal(components, game.Engine.LiveComponentCount);
        var after = SettledHeap();
        Assert.True(after <= heap * 1.05, $"heap grew from {heap} to {after} bytes");
    }

    private static long SettledHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Every static event of the game and the engine with its number of subscribers.</summary>
    private static Dictionary<string, int> StaticSubscribers()
    {
        var counts = new Dictionary<string, int>();
        foreach (var assembly in new[] { typeof(GameScenes).Assembly, typeof(Kadrel.Engine.Core.GameEngine).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var ev in type.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var field = type.GetField(ev.Name, BindingFlags.Static | BindingFlags.NonPublic);
                    var handlers = field?.GetValue(null) as Delegate;
                    counts[type.FullName + "." + ev.Name] = handlers?.GetInvocationList().Length ?? 0;
                }
            }
        }

        Assert.NotEmpty(counts);
        return counts;
    }
}
