using Kadrel.Game.Scenes.MiniGames;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.MiniGames;

/// <summary>
/// A hundred visits of a practice game in one process, through the menu, a start and Escape
/// (and the bonus popup, when a game ended before Escape):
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
        var trips = 0;
        long heap = 0;
        game.AssertRoundTripsLeaveNothingBehind(99, _ =>
        {
            practice.OpenFromMenu(sceneName);
            practice.Press(MiniGameFrame.StartButtonName);
            game.Seconds(2.5f);
            practice.EscapeToMain();

            // A game that ended by itself meanwhile (the grenade falls) is collected, as a player would.
            if (practice.Has(Scenes.Main.PracticeLayout.BonusName))
            {
                game.Seconds(0.3f);
                practice.Press("NoButton");
                game.Seconds(1.2f);
            }

            if (++trips == 1)
            {
                heap = SettledHeap();
            }
        });

        Assert.Equal(100, trips);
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
}
