using System.Globalization;

namespace Kadrel.Game.Core;

/// <summary>
/// What a break paid and why: how long the player was away, the part that was paid (a day at
/// most), the rates a second, and how much of it ran under the bonus. Shown in the welcome-back
/// popup so the amount explains itself.
/// </summary>
/// <param name="AwaySeconds">From the last save to now.</param>
/// <param name="PaidSeconds">The part paid: the time away, at most <see cref="ScoreManager.MaxOfflineSeconds"/>.</param>
/// <param name="BonusSeconds">The part of <paramref name="PaidSeconds"/> that ran under the bonus.</param>
/// <param name="BonusMultiplier">The SP bonus multiplier of that part.</param>
/// <param name="SkillPerSecond">SP a second outside the bonus.</param>
/// <param name="CashPerSecond">Cash a second outside the bonus.</param>
public sealed record OfflineReport(double AwaySeconds, double PaidSeconds, double BonusSeconds, float BonusMultiplier, double SkillPerSecond, double CashPerSecond)
{
    public bool Capped => AwaySeconds > PaidSeconds;

    /// <summary>A day is shown as hours, the way the cap is known.</summary>
    private static string Cap(double seconds) => seconds == 86400 ? "24 h" : Duration(seconds);

    /// <summary>The report's lines: the time away (and the cap), the rates, the bonus.</summary>
    public string Describe()
    {
        var away = "Away " + Duration(AwaySeconds);
        var lines = new List<string>
        {
            Capped ? away + "; a break pays for " + Cap(PaidSeconds) + " at most" : away,
            "Paid at " + Utility.ShortenNumber(SkillPerSecond) + " SP and " + Utility.ShortenNumber(CashPerSecond) + " Cash a second",
        };
        if (BonusSeconds > 0)
        {
            lines.Add(Cap(BonusSeconds) + " of it under the bonus (x" + BonusMultiplier.ToString("0.##", CultureInfo.InvariantCulture) + ")");
        }

        return string.Join("\n", lines);
    }

    /// <summary>The popup's text for a clock that reads earlier than the last save.</summary>
    public static string ClockBehind(double behindSeconds) =>
        "Your clock is " + Duration(behindSeconds) + " behind your last save, so no time away was counted. Set the clock right to be paid for your next break.";

    /// <summary>"3 days 4 h" (to the nearest hour), "5 h 12 min" (to the nearest minute), "7 min", "40 s".</summary>
    public static string Duration(double seconds)
    {
        var whole = (long)Math.Max(0, Math.Round(seconds));
        if (whole >= 86400)
        {
            var hours = (long)Math.Round(whole / 3600.0);
            var days = hours / 24;
            return days + (days == 1 ? " day" : " days") + (hours % 24 > 0 ? " " + (hours % 24) + " h" : string.Empty);
        }

        if (whole >= 3600)
        {
            var minutes = (long)Math.Round(whole / 60.0);
            return minutes % 60 > 0 ? (minutes / 60) + " h " + (minutes % 60) + " min" : (minutes / 60) + " h";
        }

        return whole >= 60 ? (whole / 60) + " min" : whole + " s";
    }
}
