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
    private static readonly DataList<Upgrade> List = new("upgrades", "upgrades", "upgrade", "the shop has no upgrades");

    /// <summary>The shipped list, with icons from <paramref name="content"/>.</summary>
    public static List<Upgrade> Load(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return List.Load(DataPath, (JsonElement entry, int index, out string problem) => Read(entry, index, content.Get, out problem));
    }

    /// <summary>Parses upgrade data; <paramref name="icons"/> turns an icon path into its picture.</summary>
    public static List<Upgrade> Parse(string json, Func<string, Sprite?> icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        return List.Parse(json, (JsonElement entry, int index, out string problem) => Read(entry, index, icons, out problem));
    }

    private static Upgrade? Read(JsonElement entry, int index, Func<string, Sprite?> icons, out string problem)
    {
        var id = entry.GetProperty("id").GetInt32();
        if (!DataEntry.TitleAndType(entry, out var title, out var type, out problem))
        {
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
            Log.Warning("upgrades", $"Upgrade entry {index} has the unknown kind '{type}'; buying it changes nothing.");
        }

        return new Upgrade
        {
            Id = id,
            Title = title,
            Type = type,
            Value = value,
            Cost = cost,
            Image = DataEntry.Icon(entry, icons),
        };
    }
}
