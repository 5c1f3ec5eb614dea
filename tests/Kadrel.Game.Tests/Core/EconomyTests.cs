/*
 * Drives the score manager through a started game and checks its balances, rates, labels and saved
 * data. Most tests call ResetRates first and then set the figures they need, so the expected sums
 * depend on those alone; they read the result from the score, a label or KadrelSerializer. One
 * test swaps the main scene for a small one, so that the tick can be timed frame by frame. The
 * test runner builds a new instance, and so a new game, for each test.
 */
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Core;

/// <summary>The economy tick and the balances, in the real main scene.</summary>
public sealed class EconomyTests : IDisposable
{
    private readonly GameHarness game = new GameHarness().StartMain();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Zeroes the rates and totals and sets the multipliers to one, the value that leaves a product
    /// unchanged. The points per tap stay as they are.
    /// </summary>
    private void ResetRates()
    {
        var s = game.Score;
        s.skillPerSecond = 0;
        s.cashPerSecond = 0;
        s.skillSecondMultiplier = 1;
        s.cashMultiplier = 1;
        s.skillTapMultiplier = 1;
        s.skillTotal = 0;
        s.cashTotal = 0;
    }

    [Fact]
    public void The_tick_needs_strictly_more_than_one_interval_and_drops_the_rest_of_a_long_frame()
    {
        // A bare scene with a fresh tick counter: the score manager and the main loop alone.
        game.Engine.Scenes.Register("tick", scene =>
        {
            var parent = scene.CreateRoot(ManagerHelper.ManagerParentName);
            parent.AddComponent<ScoreManager>();
            parent.AddComponent<MainLoop>();
        });
        game.Engine.Scenes.LoadScene("tick");
        // Frames of zero length let the new scene come up without adding time to the tick counter.
        // The rates are reset only afterwards, because they must be those of the new scene's score
        // manager.
        game.Step(1, 0f);
        game.Step(1, 0f);
        ResetRates();
        game.Score.skillPerSecond = 10;

        // Two frames bring the counter to the interval exactly: not yet a tick.
        game.Step(2, 0.1f);
        var afterEqual = game.Score.skillTotal;
        game.Step(1, 0.0001f);
        var afterOver = game.Score.skillTotal;

        // One 0.5 s frame from about 0.05 pays one interval, not two.
        game.Step(1, 0.5f);
        var afterLong = game.Score.skillTotal;

        Assert.True(afterEqual < afterOver, "the tick comes on the frame after the counter equals the interval");
        // A tick pays the rate times 0.2f. As a double that is about 0.20000000298, so a plain 0.2
        // would be out by 3e-8 here and fail at nine places.
        Assert.Equal(10 * (double)0.2f, afterOver - afterEqual, 9);
        Assert.Equal(10 * (double)0.2f, afterLong - afterOver, 9);
    }

    [Fact]
    public void One_tick_adds_a_fifth_of_the_rates_and_refreshes_the_total_labels()
    {
        ResetRates();
        game.Score.skillPerSecond = 10;
        game.Score.cashPerSecond = 2500;
        game.Score.OnSecond();
        // 10 times 0.2f; the digits after the 2 are the float's rounding carried into the double
        // total.
        Assert.Equal(2.0000000298023224, game.Score.skillTotal, 12);
        Assert.Equal("2.000", game.Label("TopUI/SkillPointTotalUI/Total"));
        // A fifth of 2500 is 500.
        Assert.Equal("500.000", game.Label("TopUI/CashTotalUI/Total"));
    }

    [Fact]
    public void Spending_exactly_the_balance_succeeds_and_saves_while_spending_more_changes_nothing()
    {
        ResetRates();
        game.Score.cashTotal = 50;
        var file = Path.Combine(game.DataDir, "sc.vdx");
        // With the file removed first, its absence after the refused payment shows that a refusal
        // does not save.
        File.Delete(file);

        Assert.False(game.Score.SpendCash(50.01));
        Assert.Equal(50, game.Score.cashTotal);
        Assert.False(File.Exists(file));

        Assert.True(game.Score.SpendCash(50));
        Assert.Equal(0, game.Score.cashTotal);
        Assert.Equal(0, KadrelSerializer.LoadScoreData()!.totalCash);
    }

    [Fact]
    public void Multipliers_compound_into_the_rates()
    {
        ResetRates();
        game.Score.skillPerSecond = 3;
        game.Score.AddSkillPerTapMultiplier(2);
        game.Score.AddSkillPerTapMultiplier(2);
        game.Score.AddSkillPerSecondMultiplier(1.5);
        game.Score.AddSkillPerSecondMultiplier(2);
        Assert.Equal(4, game.Score.skillTapMultiplier);
        // The factors multiply: 3 * 1.5 * 2 = 9. Adding them up would give 3 * 3.5 = 10.5.
        Assert.Equal(9, game.Score.GetSkillPerSecond(), 9);
    }

    [Fact]
    public void The_per_second_labels_read_plus_rate_per_second()
    {
        ResetRates();
        game.Score.IncreaseSkillPerSecond(2500);
        game.Score.IncreaseCashPerSecond(0);
        Assert.Equal("+2.500K per second", game.Label("TopUI/SkillPointTotalUI/PerSecond"));
        Assert.Equal("+0.000 per second", game.Label("TopUI/CashTotalUI/PerSecond"));
    }

    // Cases and achievements pay through AddCash, missions and the practice games through IncreaseSkillPoint.
    [Theory]
    [InlineData(nameof(ScoreManager.AddCash), 0, 700)]
    [InlineData(nameof(ScoreManager.IncreaseSkillPoint), 300, 0)]
    [InlineData(nameof(ScoreManager.IncreaseCashPoint), 0, 40)]
    public void A_reward_is_on_disk_as_soon_as_it_is_paid_without_waiting_for_the_teardown(string payment, double skill, double cash)
    {
        ResetRates();
        game.Score.skillTotal = 1000;
        game.Score.cashTotal = 2000;
        switch (payment)
        {
            case nameof(ScoreManager.AddCash):
                game.Score.AddCash(cash);
                break;
            case nameof(ScoreManager.IncreaseSkillPoint):
                game.Score.IncreaseSkillPoint(skill);
                break;
            default:
                game.Score.IncreaseCashPoint(cash);
                break;
        }

        // Loaded while the game is still running, so the payment itself must have written it.
        var saved = KadrelSerializer.LoadScoreData()!;
        // The zero in each row stands for the balance that the payment must leave alone, so one
        // comparison covers both: AddCash gives 1000 + 0 and 2000 + 700.
        Assert.Equal((1000 + skill, 2000 + cash), (saved.totalSP, saved.totalCash));
    }

    [Fact]
    public void Leaving_the_game_saves_the_balances()
    {
        game.Score.skillTotal = 1234;
        game.Score.cashTotal = 56;
        // Shut down here and not left to Dispose, because the save has to be read before the test
        // ends.
        game.Shutdown();

        var saved = KadrelSerializer.LoadScoreData()!;
        Assert.Equal(1234, saved.totalSP);
        Assert.Equal(56, saved.totalCash);
        Assert.Equal(Utility.GetCurrentTimestamp(), saved.lastSaveTime, 3);
    }
}
