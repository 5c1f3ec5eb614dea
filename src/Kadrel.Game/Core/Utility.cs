using System.Globalization;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Core;

/// <summary>Number, duration and clock helpers shared by every screen.</summary>
public static class Utility
{
    /// <summary>Magnitude suffixes: index i covers 1000^i up to 1000^(i+1).</summary>
    public static readonly string[] letters =
    [
        string.Empty, "K", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc", "Ud", "Dd", "Td", "Qad", "Qid", "Sxd", "Spd",
    ];

    /// <summary>The game's epoch: eight hours after the Unix epoch.</summary>
    public static readonly DateTime GameEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>Shown for amounts past the top suffix or not finite, so nothing can overflow the table.</summary>
    public const string Overflow = "999.999Spd+";

    internal static readonly double TopOfTable = Math.Pow(1000, letters.Length);

    /// <summary>
    /// An amount in a few characters, in the player's notation (by default three decimals and a
    /// suffix: 1500 → "1.500K"). Amounts at or beyond 10^57 and +∞ read "999.999Spd+"; NaN reads
    /// "0.000"; negative amounts are shortened by their size with a minus sign.
    /// </summary>
    public static string ShortenNumber(double num) => NumberFormat.Format(num, NumberFormat.Current);

    /// <summary>
    /// The compact score posted to the games service: 1000 × thousand-steps + the leading group.
    /// Not-finite and negative amounts post 0; amounts beyond the suffix table cap at the largest
    /// score the table can produce, so the loop always ends.
    /// </summary>
    public static int ShortenScore(double num)
    {
        if (double.IsNaN(num) || num <= 0)
        {
            return 0;
        }

        if (num >= TopOfTable)
        {
            return (1000 * (letters.Length - 1)) + 999;
        }

        var a = 0;
        while (num >= 1000)
        {
            a += 1000;
            num /= 1000;
        }

        return a + (int)num;
    }

    /// <summary>"02m 05s" under an hour with seconds, else "01h 02m" (hours not wrapped at 24).</summary>
    public static string ConvertSecondsToTimeTextDisplay(int totalSeconds, bool showSeconds)
    {
        var h = totalSeconds / 3600;
        var m = totalSeconds / 60 % 60;
        var s = totalSeconds % 60;
        return totalSeconds < 3600 && showSeconds
            ? Two(m) + "m " + Two(s) + "s"
            : Two(h) + "h " + Two(m) + "m";
    }

    /// <summary>"hh:mm:ss" with zero-filled parts.</summary>
    public static string ConvertSecondsToTimeDisplay(int totalSeconds)
    {
        var h = totalSeconds / 3600;
        var m = totalSeconds / 60 % 60;
        var s = totalSeconds % 60;
        return Two(h) + ":" + Two(m) + ":" + Two(s);
    }

    /// <summary>"N Hrs", "N Min" or "N Sec", counting a unit only once more than one full unit is reached.</summary>
    public static string ShortenTime(int seconds)
    {
        var minutes = seconds >= 61 ? seconds / 60 : 0;
        var hours = minutes >= 61 ? minutes / 60 : 0;
        if (hours >= 1)
        {
            return hours.ToString(CultureInfo.InvariantCulture) + " Hrs";
        }

        return minutes >= 1
            ? minutes.ToString(CultureInfo.InvariantCulture) + " Min"
            : seconds.ToString(CultureInfo.InvariantCulture) + " Sec";
    }

    /// <summary>Seconds since the game epoch, with fraction.</summary>
    public static double GetCurrentTimestamp() => GetCurrentTimeSpan().TotalSeconds;

    public static TimeSpan GetCurrentTimeSpan() => GamePlatform.Clock.UtcNow - GameEpoch;

    private static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
}
