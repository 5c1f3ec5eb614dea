using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;

namespace Kadrel.Game.Content;

/// <summary>Reads one entry of a data list; null, with the reason in <paramref name="problem"/>, when the entry cannot be used.</summary>
public delegate T? DataEntryReader<T>(JsonElement entry, int index, out string problem)
    where T : class;

/// <summary>
/// Reads a list of game data from a shipped JSON file: an object holding one array of entries,
/// each with a unique whole-number "id". An entry that cannot be used (not an object, a bad id,
/// an id already used, or whatever its reader refuses) is left out with one log line, so a slip
/// in the data never stops the game; unreadable data gives an empty list and one error line.
/// </summary>
public sealed class DataList<T>(string arrayName, string logCategory, string entryName, string emptyMeans)
    where T : class
{
    /// <summary>The list in the shipped file at <paramref name="dataPath"/>.</summary>
    public List<T> Load(string dataPath, DataEntryReader<T> read)
    {
        var json = GameContent.ReadText(dataPath);
        if (json is null)
        {
            Log.Error(logCategory, $"{dataPath} is not shipped; {emptyMeans}.");
            return [];
        }

        return Parse(json, read);
    }

    public List<T> Parse(string json, DataEntryReader<T> read)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(read);
        var list = new List<T>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(arrayName, out var entries)
                || entries.ValueKind != JsonValueKind.Array)
            {
                Log.Error(logCategory, $"The {entryName} data has no \"{arrayName}\" array; {emptyMeans}.");
                return list;
            }

            var ids = new HashSet<int>();
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                var item = ReadEntry(entry, index, read, out var id, out var problem);
                if (item is null)
                {
                    Log.Warning(logCategory, $"{Capitalised(entryName)} entry {index} is left out: {problem}.");
                }
                else if (!ids.Add(id))
                {
                    Log.Warning(logCategory, $"{Capitalised(entryName)} entry {index} is left out: id {id} is already used.");
                }
                else
                {
                    list.Add(item);
                }

                index++;
            }
        }
        catch (JsonException e)
        {
            Log.Error(logCategory, $"The {entryName} data is not valid JSON ({e.Message}); {emptyMeans}.");
            list.Clear();
        }

        return list;
    }

    private static T? ReadEntry(JsonElement entry, int index, DataEntryReader<T> read, out int id, out string problem)
    {
        id = 0;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "it is not an object";
            return null;
        }

        if (!entry.TryGetProperty("id", out var idEl) || idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out id))
        {
            problem = "\"id\" is not a whole number";
            return null;
        }

        return read(entry, index, out problem);
    }

    private static string Capitalised(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];
}

/// <summary>Reading the members of one entry of a data list.</summary>
public static class DataEntry
{
    /// <summary>A string member, or null when it is missing or not a string.</summary>
    public static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var el) && el.ValueKind == JsonValueKind.String ? el.GetString() : null;

    /// <summary>The "title" and "type" of an entry shown by name and sorted by kind; false, with the reason, when either is missing or blank.</summary>
    public static bool TitleAndType(JsonElement entry, out string title, out string type, out string problem)
    {
        title = Text(entry, "title") ?? string.Empty;
        type = Text(entry, "type") ?? string.Empty;
        var usable = !string.IsNullOrWhiteSpace(title) && !string.IsNullOrWhiteSpace(type);
        problem = usable ? string.Empty : "\"title\" and \"type\" must be non-empty strings";
        return usable;
    }

    /// <summary>The picture the entry's "icon" names, or null when it names none.</summary>
    public static Sprite? Icon(JsonElement entry, Func<string, Sprite?> icons)
    {
        ArgumentNullException.ThrowIfNull(icons);
        var icon = Text(entry, "icon");
        return string.IsNullOrEmpty(icon) ? null : icons(icon);
    }
}
