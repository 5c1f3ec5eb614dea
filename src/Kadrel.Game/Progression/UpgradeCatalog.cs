using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;
using Kadrel.Game.Content;

namespace Kadrel.Game.Progression;

/// <summary>
/// Reads the shop's upgrade list from the shipped data file, in offering order. An entry that
/// cannot be used (missing field, duplicate id, a price or value that is not a sane number) is
/// left out with one log line, so a slip in the data never stops the game.
/// </summary>
public static class UpgradeCatalog
{
    public const string DataPath = "Data/upgrades.json";
    private const string LogCategory = "upgrades";

    /// <summary>The shipped list, with icons from <paramref name="content"/>.</summary>
    public static List<Upgrade> Load(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var json = GameContent.ReadText(DataPath);
        if (json is null)
        {
            Log.Error(LogCategory, $"{DataPath} is not shipped; the shop has no upgrades.");
            return [];
        }

        return Parse(json, content.Get);
    }

    /// <summary>Parses upgrade data; <paramref name="icons"/> turns an icon path into its picture.</summary>
    public static List<Upgrade> Parse(string json, Func<string, Sprite?> icons)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(icons);
        var list = new List<Upgrade>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("upgrades", out var entries)
                || entries.ValueKind != JsonValueKind.Array)
            {
                Log.Error(LogCategory, "The upgrade data has no \"upgrades\" array; the shop has no upgrades.");
                return list;
            }

            var ids = new HashSet<int>();
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                var upgrade = Read(entry, index, icons, out var problem);
                if (upgrade is null)
                {
                    Log.Warning(LogCategory, $"Upgrade entry {index} is left out: {problem}.");
                }
                else if (!ids.Add(upgrade.Id))
                {
                    Log.Warning(LogCategory, $"Upgrade entry {index} is left out: id {upgrade.Id} is already used.");
                }
                else
                {
                    list.Add(upgrade);
                }

                index++;
            }
        }
        catch (JsonException e)
        {
            Log.Error(LogCategory, $"The upgrade data is not valid JSON ({e.Message}); the shop has no upgrades.");
            list.Clear();
        }

        return list;
    }

    private static Upgrade? Read(JsonElement entry, int index, Func<string, Sprite?> icons, out string problem)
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

        if (!entry.TryGetProperty("value", out var valueEl) || valueEl.ValueKind != JsonValueKind.Number || !valueEl.TryGetSingle(out var value) || !float.IsFinite(value) || value <= 0)
        {
            problem = "\"value\" must be a positive number";
            return null;
        }

        if (!entry.TryGetProperty("cost", out var costEl) || costEl.ValueKind != JsonValueKind.Number || !costEl.TryGetDouble(out var cost) || !double.IsFinite(cost) || cost < 0)
        {
            problem = "\"cost\" must be a number of at least 0";
            return null;
        }

        if (!UpgradeEnum.All.Contains(type))
        {
            // Kept: an unknown kind simply has no effect, as the shop treats it.
            Log.Warning(LogCategory, $"Upgrade entry {index} has the unknown kind '{type}'; buying it changes nothing.");
        }

        var icon = Text(entry, "icon");
        return new Upgrade
        {
            Id = id,
            Title = title!,
            Type = type!,
            Value = value,
            Cost = cost,
            Image = string.IsNullOrEmpty(icon) ? null : icons(icon),
        };
    }

    private static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var el) && el.ValueKind == JsonValueKind.String ? el.GetString() : null;
}
