using System.Text.Json;
using Kadrel.Game.Simulation;
using Kadrel.Game.Tests.Harness;
using Xunit.Abstractions;

namespace Kadrel.Game.Tests.Progression;

/// <summary>
/// How fast the shipped ranks and upgrades come to a steady player: three taps a second and every
/// upgrade bought as soon as it is affordable, first in the shop's order. The run is the one the
/// simulate command plays: the game's own managers apply every reward and purchase and give the
/// rates; only the clock is skipped, a second at a time.
/// Run with --logger "console;verbosity=detailed" to see the table. The three checks are classes of
/// their own so they run side by side; the steady player's run is played once for all of them.
/// </summary>
public sealed class RankPacingTests(ITestOutputHelper output)
{
    internal const double Minute = 60;
    internal const double Hour = 3600;
    internal const double Day = 86400;

    private static readonly Lazy<PacingReport> SteadyRun = new(() => Play(SimulatedPlayer.Steady));

    /// <summary>The steady player's run: the same every time, so it is played once.</summary>
    internal static PacingReport Steady => SteadyRun.Value;

    [Fact]
    public void Rank_two_comes_within_three_minutes_rank_five_within_an_hour_and_the_top_rank_not_before_two_weeks()
    {
        var steady = Steady;

        // A keen player also keeps the bonus running day and night and takes every case, with the
        // advert doubling whenever it is offered (see the player's description).
        var keen = Play(SimulatedPlayer.Keen);

        output.WriteLine("rank  steady player (upgrades)    keen player (upgrades)");
        for (var r = 1; r < steady.Reached.Length; r++)
        {
            output.WriteLine($"{r,4}  {PacingReport.Show(steady.Reached[r]),-16} {steady.BoughtBy[r],4}       {PacingReport.Show(keen.Reached[r]),-16} {keen.BoughtBy[r],4}");
        }

        output.WriteLine($"longest wait for an upgrade before the top rank: steady {PacingReport.Show(steady.LongestWait)} (before upgrade {steady.LongestWaitBefore}), keen {PacingReport.Show(keen.LongestWait)}");
        Assert.InRange(steady.Reached[2], 0, 3 * Minute);
        Assert.InRange(steady.Reached[5], 0, Hour);
        Assert.InRange(steady.Reached[^1], 14 * Day, double.MaxValue);
    }

    /// <summary>The shared balance run, in a game of its own, until the top rank or 60 days.</summary>
    internal static PacingReport Play(SimulatedPlayer player)
    {
        using var game = new GameHarness().StartMain();
        return PacingRun.Play(player, 60 * Day, stopAtTopRank: true);
    }
}

/// <summary>The waits between upgrades of the steady player's run.</summary>
public sealed class UpgradePacingTests
{
    /// <summary>The longest a steady player may wait for the next upgrade before the top rank.</summary>
    private const double LongestWait = 90 * RankPacingTests.Minute;

    [Fact]
    public void A_steady_player_never_waits_more_than_ninety_minutes_for_an_upgrade_that_changes_something()
    {
        var steady = RankPacingTests.Steady;

        Assert.True(
            steady.LongestWait <= LongestWait,
            $"the wait before upgrade {steady.LongestWaitBefore} is {PacingReport.Show(steady.LongestWait)}");

        Assert.Empty(steady.Unseen);

        // The list outlasts the top rank, so there is still something to buy after it.
        var left = steady.UpgradeCount - steady.BoughtBy[^1];
        Assert.True(left >= 20, $"only {left} upgrades are left at the top rank");
    }
}

/// <summary>The simulate command plays the same run as the pacing tests.</summary>
public sealed class SimulatePacingTests
{
    [Fact]
    public void The_simulate_command_shows_a_steady_players_week_with_the_figures_of_this_test()
    {
        var steady = RankPacingTests.Steady;
        var output = new StringWriter();

        Assert.Equal(0, SimulateCommand.Run(7, SimulatedPlayer.Steady, seed: 1, json: true, output));

        using var json = JsonDocument.Parse(output.ToString());
        var week = 7 * RankPacingTests.Day;
        foreach (var rank in json.RootElement.GetProperty("ranks").EnumerateArray())
        {
            var r = rank.GetProperty("rank").GetInt32();
            var expected = steady.Reached[r] <= week ? steady.Reached[r] : (double?)null;
            Assert.Equal(expected, rank.GetProperty("reachedSeconds").ValueKind == JsonValueKind.Null ? null : rank.GetProperty("reachedSeconds").GetDouble());
            if (expected is not null)
            {
                Assert.Equal(steady.BoughtBy[r], rank.GetProperty("upgrades").GetInt32());
            }
        }
    }
}
