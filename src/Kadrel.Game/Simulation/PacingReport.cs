using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kadrel.Game.Simulation;

/// <summary>
/// What a simulated player reached: when each rank came (index = rank, +∞ for ranks not reached),
/// the upgrades bought and achievements unlocked by then, the longest stretch without a purchase
/// before the top rank, the totals at the end and the upgrades bought while they multiplied an
/// income of 0 (so the player saw no change).
/// </summary>
public sealed record PacingReport(
    SimulatedPlayer Player,
    long Seconds,
    IReadOnlyList<string> RankNames,
    double[] Reached,
    int[] BoughtBy,
    int[] AchievementsBy,
    double LongestWait,
    int LongestWaitBefore,
    int UpgradesBought,
    int UpgradeCount,
    int AchievementsUnlocked,
    int AchievementCount,
    int Cases,
    int Missions,
    int Practices,
    IReadOnlyList<string> Unseen)
{
    /// <summary>The report as a table, one line a rank.</summary>
    public string ToTable()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{Player.Name} player, {Show(Seconds)} simulated");
        text.AppendLine("rank  name                  reached          upgrades  achievements");
        for (var r = 1; r < Reached.Length; r++)
        {
            var done = double.IsFinite(Reached[r]);
            text.AppendLine(CultureInfo.InvariantCulture, $"{r,4}  {RankNames[r - 1],-20}  {Show(Reached[r]),-16} {(done ? BoughtBy[r].ToString(CultureInfo.InvariantCulture) : "-"),8}  {(done ? AchievementsBy[r].ToString(CultureInfo.InvariantCulture) : "-"),12}");
        }

        text.AppendLine(CultureInfo.InvariantCulture, $"longest wait for an upgrade: {Show(LongestWait)} (before upgrade {LongestWaitBefore})");
        text.AppendLine(CultureInfo.InvariantCulture, $"at the end: {UpgradesBought} of {UpgradeCount} upgrades, {AchievementsUnlocked} of {AchievementCount} achievements, {Cases} cases, {Missions} missions, {Practices} practice games");
        return text.ToString();
    }

    /// <summary>The same as one JSON object; a rank not reached has null for its time.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("player", Player.Name);
            json.WriteNumber("seconds", Seconds);
            json.WriteStartArray("ranks");
            for (var r = 1; r < Reached.Length; r++)
            {
                json.WriteStartObject();
                json.WriteNumber("rank", r);
                json.WriteString("name", RankNames[r - 1]);
                if (double.IsFinite(Reached[r]))
                {
                    json.WriteNumber("reachedSeconds", Reached[r]);
                    json.WriteNumber("upgrades", BoughtBy[r]);
                    json.WriteNumber("achievements", AchievementsBy[r]);
                }
                else
                {
                    json.WriteNull("reachedSeconds");
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteNumber("longestWaitSeconds", LongestWait);
            json.WriteNumber("longestWaitBeforeUpgrade", LongestWaitBefore);
            json.WriteNumber("upgradesBought", UpgradesBought);
            json.WriteNumber("upgradeCount", UpgradeCount);
            json.WriteNumber("achievementsUnlocked", AchievementsUnlocked);
            json.WriteNumber("achievementCount", AchievementCount);
            json.WriteNumber("cases", Cases);
            json.WriteNumber("missions", Missions);
            json.WriteNumber("practices", Practices);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A span of seconds as a player reads it: minutes, hours or days.</summary>
    public static string Show(double seconds) =>
        double.IsPositiveInfinity(seconds) ? "not reached"
        : seconds < PacingRun.Hour ? (seconds / PacingRun.Minute).ToString("0.0", CultureInfo.InvariantCulture) + " min"
        : seconds < 2 * PacingRun.Day ? (seconds / PacingRun.Hour).ToString("0.0", CultureInfo.InvariantCulture) + " h"
        : (seconds / PacingRun.Day).ToString("0.00", CultureInfo.InvariantCulture) + " days";
}
