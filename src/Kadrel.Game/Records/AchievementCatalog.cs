using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;
using Kadrel.Game.Content;

namespace Kadrel.Game.Records;

/// <summary>
/// Reads the achievement list from the shipped data file. An entry that cannot be used (missing
/// field, duplicate id, a threshold or reward that is not a sane number) is left out with one log
/// line, so a slip in the data never stops the game.
/// </summary>
public static class AchievementCatalog
{
    public const string DataPath = "Data/achievements.json";
    private const string LogCategory = "achievements";

    /// <summary>The shipped list, with icons from <paramref name="content"/>.</summary>
    public static List<Achievement> Load(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var json = GameContent.ReadText(DataPath);
        if (json is null)
        {
            Log.Error(LogCategory, $"{DataPath} is not shipped; there are no achievements.");
            return [];
        }

        return Parse(json, content.Get);
    }

    /// <summary>Parses achievement data; <paramref name="icons"/> turns an icon path into its picture.</summary>
    public static List<Achievement> Parse(string json, Func<string, Sprite?> icons)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(icons);
        var list = new List<Achievement>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("achievements", out var entries)
                || entries.ValueKind != JsonValueKind.Array)
            {
                Log.Error(LogCategory, "The achievement data has no \"achievements\" array; there are no achievements.");
                return list;
            }

            var ids = new HashSet<int>();
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                var achievement = Read(entry, index, icons, out var problem);
                if (achievement is null)
                {
                    Log.Warning(LogCategory, $"Achievement entry {index} is left out: {problem}.");
                }
                else if (!ids.Add(achievement.Id))
                {
                    Log.Warning(LogCategory, $"Achievement entry {index} is left out: id {achievement.Id} is already used.");
                }
                else
                {
                    list.Add(achievement);
                }

                index++;
            }
        }
        catch (JsonException e)
        {
            Log.Error(LogCategory, $"The achievement data is not valid JSON ({e.Message}); there are no achievements.");
            list.Clear();
        }

        return list;
    }

    private static Achievement? Read(JsonElement entry, int index, Func<string, Sprite?> icons, out string problem)
    {
        problem = string.Empty;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "it is not an object";
            return null;
        }

        if (!entry.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out var id))
        {
            problem = "\"id\" is not a whole number";
            return null;
        }

        var title = Text(entry, "title");
        var type = Text(entry, "type");
        if (string.IsNullOrWhiteSpace(title) || string.IsNullOrWhiteSpace(type))
        {
            problem = "\"title\" and \"type\" must be non-empty strings";
            return null;
        }

        if (!Number(entry, "value", out var value))
        {
            problem = "\"value\" must be a number of at least 0";
            return null;
        }

        if (!Number(entry, "reward", out var reward))
        {
            problem = "\"reward\" must be a number of at least 0";
            return null;
        }

        if (!AchievementEnum.Kinds.Contains(type))
        {
            // Kept: an unknown kind reads a status of 0, as the check treats it.
            Log.Warning(LogCategory, $"Achievement entry {index} has the unknown kind '{type}'; it is reached only with a threshold of 0.");
        }

        var icon = Text(entry, "icon");
        return new Achievement
        {
            Id = id,
            Title = title!,
            Type = type!,
            Value = value,
            Reward = reward,
            Image = string.IsNullOrEmpty(icon) ? null : icons(icon),
        };
    }

    private static bool Number(JsonElement entry, string name, out double value)
    {
        value = 0;
        return entry.TryGetProperty(name, out var el) && el.ValueKind == JsonValueKind.Number && el.TryGetDouble(out value)
            && double.IsFinite(value) && value >= 0;
    }

    private static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var el) && el.ValueKind == JsonValueKind.String ? el.GetString() : null;
}
