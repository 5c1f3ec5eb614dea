/*
 * Pins the exact text and numbers that Utility gives for amounts, scores, durations and
 * timestamps, including rounding edges and out-of-range input. Nearly all cases are plain calls
 * with no game running; only the timestamp needs a harness, because it is read from that game's
 * clock.
 */
using Kadrel.Game.Core;
using Kadrel.Game.Platform;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Core;

public class UtilityTests
{
    /// <summary>
    /// The suffix is chosen before rounding, so 999.9996 stays unsuffixed and prints as 1000.000,
    /// and 999999.9 prints as 1000.000K rather than 1.000M.
    /// </summary>
    [Theory]
    [InlineData(0, "0.000")]
    [InlineData(999, "999.000")]
    [InlineData(999.9996, "1000.000")]
    [InlineData(1000, "1.000K")]
    [InlineData(1500, "1.500K")]
    [InlineData(999999.9, "1000.000K")]
    [InlineData(2500000, "2.500M")]
    [InlineData(1e30, "1.000No")]
    [InlineData(1e54, "1.000Spd")]
    [InlineData(999e54, "999.000Spd")]
    public void ShortenNumber_gives_three_decimals_and_the_suffix_of_its_thousands(double value, string expected) =>
        Assert.Equal(expected, Utility.ShortenNumber(value));

    /// <summary>
    /// Spd covers 1e54, so 1e57 would need a further suffix and is capped instead. Negative amounts
    /// keep their sign and follow the same steps.
    /// </summary>
    [Theory]
    [InlineData(1e57, "999.999Spd+")]
    [InlineData(double.MaxValue, "999.999Spd+")]
    [InlineData(double.PositiveInfinity, "999.999Spd+")]
    [InlineData(double.NaN, "0.000")]
    [InlineData(-1500, "-1.500K")]
    [InlineData(-12.5, "-12.500")]
    [InlineData(double.NegativeInfinity, "-999.999Spd+")]
    public void ShortenNumber_never_hangs_or_runs_off_its_table(double value, string expected) =>
        Assert.Equal(expected, Utility.ShortenNumber(value));

    /// <summary>
    /// 123456 is one thousand-step with 123 leading, giving 1000 + 123 = 1123. The cap is 18 steps
    /// with 999, and NaN and negatives give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 999)]
    [InlineData(999.99, 999)]
    [InlineData(1000, 1001)]
    [InlineData(123456, 1123)]
    [InlineData(1000000, 2001)]
    [InlineData(2500000000, 3002)]
    [InlineData(1e57, 18999)]
    [InlineData(double.PositiveInfinity, 18999)]
    [InlineData(double.NaN, 0)]
    [InlineData(-5, 0)]
    public void ShortenScore_is_thousand_steps_plus_the_leading_group(double value, int expected) =>
        Assert.Equal(expected, Utility.ShortenScore(value));

    [Fact]
    public void ShortenScore_never_decreases_as_the_amount_grows()
    {
        var previous = 0;
        // A factor of 1.37 samples each group of a thousand about 22 times, and running past 1e57
        // covers the cap, where scores stay equal.
        for (var v = 1.0; v < 1e60; v *= 1.37)
        {
            var s = Utility.ShortenScore(v);
            Assert.True(s >= previous, $"{v} gave {s} after {previous}");
            previous = s;
        }
    }

    /// <summary>
    /// Hours do not wrap at a day: 90000 seconds is 25h.
    /// </summary>
    [Theory]
    [InlineData(125, true, "02m 05s")]
    [InlineData(3599, true, "59m 59s")]
    [InlineData(3600, true, "01h 00m")]
    [InlineData(3725, true, "01h 02m")]
    [InlineData(125, false, "00h 02m")]
    [InlineData(90000, true, "25h 00m")]
    public void Time_text_shows_minutes_and_seconds_under_an_hour_else_hours_and_minutes(int seconds, bool showSeconds, string expected) =>
        Assert.Equal(expected, Utility.ConvertSecondsToTimeTextDisplay(seconds, showSeconds));

    [Theory]
    [InlineData(60, "60 Sec")]
    [InlineData(61, "1 Min")]
    [InlineData(3600, "60 Min")]
    [InlineData(3660, "1 Hrs")]
    public void ShortenTime_counts_a_unit_once_past_one_whole_unit(int seconds, string expected) =>
        Assert.Equal(expected, Utility.ShortenTime(seconds));

    [Fact]
    public void Clock_formats_and_the_game_timestamp_count_from_eight_in_the_morning_of_1970()
    {
        Assert.Equal("01:02:05", Utility.ConvertSecondsToTimeDisplay(3725));
        // From 08:00 to the next midnight is 16 hours, or 57600 seconds.
        using var game = new GameHarness(now: new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc));
        Assert.Equal(0, Utility.GetCurrentTimestamp());
        game.Clock.UtcNow = new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(57600, Utility.GetCurrentTimestamp());
    }
}
