using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Tapping;

/// <summary>The tapping speed, measured over the last 1 to 10 s, decides the gun tier in hand.</summary>
public sealed class TapSpeedTests : IDisposable
{
    private readonly GameHarness game = new GameHarness().StartMain();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(16, 1, 30)] // 16 × 0.25 = 4 is not above 4
    [InlineData(17, 2, 30)]
    [InlineData(24, 2, 60)] // 24 / 6 = 4 is not above 4
    [InlineData(25, 3, 60)]
    [InlineData(48, 3, 20)] // 48 × 0.125 = 6 is not above 6
    [InlineData(49, 4, 20)]
    [InlineData(60, 4, 30)] // 60 / 10 = 6 is not above 6
    [InlineData(61, 5, 30)]
    public void A_burst_puts_in_hand_the_tier_its_count_allows(int taps, int tier, int fps)
    {
        TapDriver.Burst(game, taps, 1f / fps);

        Assert.Equal(tier, game.Taps.ActiveTier);
    }

    // Taps-per-second, frames per second, and the tap (1-based) that first puts tiers 2 to 5 in
    // hand; 0 where the speed never reaches it.
    [Theory]
    [InlineData(5f, 30, 17, 25, 0, 0)]
    [InlineData(6f, 60, 17, 25, 0, 0)] // the 61st tap comes as the first drops out of the 10 s
    [InlineData(7f, 30, 17, 25, 49, 61)]
    [InlineData(7f, 50, 17, 25, 49, 61)]
    public void Steady_tapping_rises_tier_by_tier_on_the_frame_the_speed_allows(float rate, int fps, int smg, int rifle, int sniper, int knife)
    {
        var firstTapOfTier = new int[6];
        var stream = new TapDriver.Stream(game, rate, 1f / fps);
        while (stream.Taps < 75)
        {
            if (stream.Frame() && firstTapOfTier[game.Taps.ActiveTier] == 0)
            {
                firstTapOfTier[game.Taps.ActiveTier] = stream.Taps;
            }
        }

        Assert.Equal(new[] { smg, rifle, sniper, knife }, firstTapOfTier[2..]);
    }

    [Fact]
    public void A_tap_counts_in_the_last_second_at_once_and_its_record_goes_on_the_frame_it_reaches_ten_seconds()
    {
        // Quarter-second frames add up exactly: the record's 10 s are 40 frames, the tap's included.
        game.ClickAt(TapDriver.PlayArea, 0.25f);
        Assert.Equal(1, game.Taps.TapsPerSecond);

        game.Step(2, 0.25f);
        Assert.Equal(1, game.Taps.TapsPerSecond);
        game.Step(1, 0.25f);
        Assert.Equal(0, game.Taps.TapsPerSecond); // 1 s old: its lifetime is 9, not above 9

        game.Step(35, 0.25f);
        Assert.Equal(1, game.Taps.Meter.Count);
        game.Step(1, 0.25f);
        Assert.Equal(0, game.Taps.Meter.Count);
    }
}
