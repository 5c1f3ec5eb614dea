/*
 * Turns JSON text into Rank objects, kept in the order of the "ranks" array. The first access to
 * Shipped reads the data and runs Parse, and later accesses reuse that list. Parse checks the
 * outer shape, then hands each array entry to ReadRank, which calls ReadReward for the nested
 * part. Rejected names, limits and rewards go through Bad, which logs the field and hands back the
 * fallback.
 */
using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Content;

namespace Kadrel.Game.Progression;

/// <summary>
/// Reads the rank ladder from Data/ranks.json. A damaged file gives an empty ladder (the game
/// runs without ranks) and one log line; a damaged entry keeps its place with sound values, so
/// the ranks after it keep their numbers.
/// </summary>
public static class RankList
{
    public const string DataPath = "Data/ranks.json";

    /// <summary>
    /// Null means not read yet. An empty ladder from a failed read is not null, so it is kept too
    /// and the file is not tried again.
    /// </summary>
    private static IReadOnlyList<Rank>? shipped;

    /// <summary>The ladder shipped with the game, read once.</summary>
    public static IReadOnlyList<Rank> Shipped => shipped ??= Parse(GameContent.ReadText(DataPath), DataPath);

    public static IReadOnlyList<Rank> Parse(string? json, string source)
    {
        if (json is null)
        {
            Log.Error("ranks", $"{source} is missing; the game runs without ranks.");
            return [];
        }

        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The kind is tested before TryGetProperty, which throws InvalidOperationException on
            // a non-object, and the catch below takes only JsonException.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("ranks", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error("ranks", $"{source} has no \"ranks\" list; the game runs without ranks.");
                return [];
            }

            var ranks = new List<Rank>();
            foreach (var entry in list.EnumerateArray())
            {
                // The number is the 1-based position: with two ranks already added, the third
                // entry gets 3. RankManager finds ranks by position, so no entry may be skipped.
                ranks.Add(ReadRank(entry, ranks.Count + 1, source));
            }

            return ranks;
        }
        catch (JsonException e)
        {
            Log.Error("ranks", $"{source} is not valid JSON ({e.Message}); the game runs without ranks.");
            return [];
        }
    }

    private static Rank ReadRank(JsonElement entry, int number, string source)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("ranks", $"{source}: rank {number} is not an object; it takes no SP and pays nothing.");
            return new Rank { Id = number, Name = "Rank " + number };
        }

        var name = entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(n.GetString())
            ? n.GetString()!
            : Bad(source, number, "name", "Rank " + number);
        var id = entry.TryGetProperty("id", out var i) && i.TryGetInt32(out var idValue) ? idValue : number;
        // RankManager adds limits up into thresholds, so a negative or non-finite one would break
        // their rising order. The fallback 0 makes this rank reached together with the one before
        // it.
        var limit = entry.TryGetProperty("limit", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetDouble(out var lv) && double.IsFinite(lv) && lv >= 0
            ? lv
            : Bad(source, number, "limit", 0d);
        return new Rank { Id = id, Name = name, Limit = limit, Reward = ReadReward(entry, number, source) };
    }

    private static RankUpgradeReward? ReadReward(JsonElement entry, int number, string source)
    {
        // An absent or null reward is valid and logs nothing, unlike a malformed one.
        if (!entry.TryGetProperty("reward", out var r) || r.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (r.ValueKind != JsonValueKind.Object
            || !r.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String
            || !r.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.Number
            || !v.TryGetSingle(out var value) || !float.IsFinite(value))
        {
            return Bad<RankUpgradeReward?>(source, number, "reward", null);
        }

        return new RankUpgradeReward { Type = t.GetString()!, Value = value };
    }

    private static T Bad<T>(string source, int number, string field, T fallback)
    {
        Log.Warning("ranks", $"{source}: rank {number} has a bad '{field}'; using {(fallback is null ? "none" : fallback.ToString())}.");
        return fallback;
    }
}
