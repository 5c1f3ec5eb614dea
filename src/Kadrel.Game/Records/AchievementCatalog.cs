using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;
using Kadrel.Game.Content;

namespace Kadrel.Game.Records;

/// <summary>
/// Reads the achievement list from the shipped data file (see <see cref="DataList{T}"/>): an entry
/// without a title or kind, or with a threshold or reward that is not a number of at least 0, is
/// left out.
/// </summary>
public static class AchievementCatalog
{
    public const string DataPath = "Data/achievements.json";
    private const string LogCategory = "achievements";
    private static readonly DataList<Achievement> List = new("achievements", LogCategory, "achievement", "there are no achievements");

    /// <summary>The shipped list, with icons from <paramref name="content"/>.</summary>
    public static List<Achievement> Load(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return List.Load(DataPath, (JsonElement entry, int index, out string problem) => Read(entry, index, content.Get, out problem));
    }

    /// <summary>Parses achievement data; <paramref name="icons"/> turns an icon path into its picture.</summary>
    public static List<Achievement> Parse(string json, Func<string, Sprite?> icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        return List.Parse(json, (JsonElement entry, int index, out string problem) => Read(entry, index, icons, out problem));
    }

    private static Achievement? Read(JsonElement entry, int index, Func<string, Sprite?> icons, out string problem)
    {
        var id = entry.GetProperty("id").GetInt32();
        if (!DataEntry.TitleAndType(entry, out var title, out var type, out problem))
        {
            return null;
        }

        if (!Number(entry, "value", out var value) || !Number(entry, "reward", out var reward))
        {
            problem = "\"value\" and \"reward\" must be numbers of at least 0";
            return null;
        }

        if (!AchievementEnum.Kinds.Contains(type))
        {
            // Kept: an unknown kind reads a status of 0, as the check treats it.
            Log.Warning(LogCategory, $"Achievement entry {index} has the unknown kind '{type}'; it is reached only with a threshold of 0.");
        }

        return new Achievement
        {
            Id = id,
            Title = title,
            Type = type,
            Value = value,
            Reward = reward,
            Image = DataEntry.Icon(entry, icons),
        };
    }

    private static bool Number(JsonElement entry, string name, out double value)
    {
        value = 0;
        return entry.TryGetProperty(name, out var el) && el.ValueKind == JsonValueKind.Number && el.TryGetDouble(out value)
            && double.IsFinite(value) && value >= 0;
    }
}
