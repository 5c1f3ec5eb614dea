using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Records;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Tapping;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>
/// Progress that has no save point of its own (taps, income, the tap mission's count) is on disk
/// within a few seconds of play, so a game killed without its teardown loses no more than that.
/// The files are read as the next start would read them, while the game still runs.
/// </summary>
public sealed class ProgressAutosaveTests : IDisposable
{
    private readonly GameHarness game = new GameHarness().StartMain();

    public void Dispose() => game.Dispose();

    /// <summary>The files as a start after a kill now would load them.</summary>
    private (SerializableScoreData? Score, SerializableStatsData? Stats, SerializableMissionData? Missions) OnDisk()
    {
        KadrelSerializer.WaitForWrites();
        var store = new SaveFileStore(game.DataDir);
        return (store.LoadScoreData(), store.LoadStatsData(), store.LoadMissionData());
    }

    private static int TapMissionProgress(SerializableMissionData? missions) =>
        missions!.missionData.Single(m => m.Type == DailyMissionManager.TYPE_CLICK).Progress;

    [Fact]
    public void Taps_and_income_reach_the_files_within_a_few_seconds_of_play_and_again_after_more()
    {
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 3;
        TapDriver.Burst(game, 20, GameHarness.Frame);
        var tapped = game.Score.skillTotal;
        Assert.True(tapped >= 20, $"{tapped} SP from 20 taps");
        Assert.Null(OnDisk().Score);

        game.Seconds(ProgressAutosave.IntervalSeconds);
        var (score, stats, missions) = OnDisk();
        Assert.Equal(tapped, score!.totalSP);
        Assert.InRange(score.totalCash, 3 * (ProgressAutosave.IntervalSeconds - 1), game.Score.cashTotal);
        Assert.Equal(20, stats!.totalClicks);
        Assert.Equal(20, TapMissionProgress(missions));

        TapDriver.Burst(game, 5, GameHarness.Frame);
        game.Seconds(ProgressAutosave.IntervalSeconds);
        (score, stats, missions) = OnDisk();
        Assert.Equal(game.Score.skillTotal, score!.totalSP);
        Assert.Equal(25, stats!.totalClicks);
        Assert.Equal(25, TapMissionProgress(missions));
    }

    [Fact]
    public void A_game_where_nothing_changes_writes_no_file()
    {
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 0;
        game.Seconds(1);
        KadrelSerializer.WaitForWrites();

        // Dated far back, so any write shows, however coarse the file system's clock.
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var files = Directory.GetFiles(game.DataDir, "*", SearchOption.AllDirectories);
        foreach (var file in files)
        {
            File.SetLastWriteTimeUtc(file, old);
        }

        game.Seconds(4 * ProgressAutosave.IntervalSeconds);
        KadrelSerializer.WaitForWrites();

        Assert.Equal(files.Select(Path.GetFileName).Order(StringComparer.Ordinal), Directory.GetFiles(game.DataDir, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(files, f => Assert.True(File.GetLastWriteTimeUtc(f) == old, Path.GetFileName(f) + " was written"));
    }
}
