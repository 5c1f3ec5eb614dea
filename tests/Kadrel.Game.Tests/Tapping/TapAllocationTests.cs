using Kadrel.Engine.Rendering;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Tapping;

/// <summary>Once the pools are warm, a tap and the frames around it allocate nothing.</summary>
public sealed class TapAllocationTests : IDisposable
{
    private readonly GameHarness game = new GameHarness().StartMain();
    private readonly NullGraphics graphics = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_thousand_taps_at_ten_a_second_allocate_nothing_after_a_warm_up()
    {
        game.WaitForSounds();
        Assert.NotNull(game.Sound.tapSound);

        // Taps that pay no SP: what follows the balance (its label, the rank bar, rank-ups) is
        // rebuilt by its owners when the balance moves, and is not the tap's cost.
        game.Score.skillPerTap = 0;
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 0;

        // The tap mission, complete, shows its limit: a mission still counting rewrites its row's
        // numbers at every tap. Their header, a clock that changes once a minute, is not the
        // tap's cost, nor is an achievement the taps reach (its banner, badge and file). The
        // periodic save of the taps and the mission's count runs every few seconds meanwhile.
        var missions = Kadrel.Game.Core.ManagerHelper.DailyMissionManager!;
        var tapMission = missions.activeMissions[Kadrel.Game.Records.DailyMissionManager.TYPE_CLICK];
        tapMission.Progress = tapMission.Limit;
        missions.missionsUI[Kadrel.Game.Records.DailyMissionManager.TYPE_CLICK].UpdateValue(tapMission.Progress);
        missions.missionHeaderText = null;
        Kadrel.Game.Core.ManagerHelper.StatsManager!.achievementCheckTimer = float.MaxValue;

        var stream = new TapDriver.Stream(game, 10, GameHarness.Frame);
        TapUntil(stream, 300); // every tier visited, the pools full, the tap text cached
        var shots = game.Audio.OneShotCount;
        var bytes = ThreadAllocations.Count(() => TapUntil(stream, 1300));

        Assert.Equal(5, game.Taps.ActiveTier);
        Assert.Equal(1000, game.Audio.OneShotCount - shots);
        Assert.Equal(0, bytes);
    }

    private void TapUntil(TapDriver.Stream stream, int taps)
    {
        while (stream.Taps < taps)
        {
            stream.Frame();
            game.Engine.Render(graphics);
        }
    }
}
