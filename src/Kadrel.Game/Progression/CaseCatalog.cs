using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Content;

namespace Kadrel.Game.Progression;

/// <summary>
/// Reads the case kinds from their data file. A damaged entry, an id of 0 or an id already taken
/// is left out with a log line; without any kind no case ever drops.
/// </summary>
public static class CaseCatalog
{
    public const string DataPath = "Data/cases.json";
    private const string LogCategory = "cases";
    private const string WithoutCases = "no case will drop";
    private static readonly DataList<Case> List = new("cases", LogCategory, "case", WithoutCases);

    /// <summary>The case kinds of the shipped data file, with their pictures.</summary>
    public static List<Case> Load(GameContent content) => Parse(GameContent.ReadText(DataPath), content);

    /// <summary>The case kinds of a data file's text (null: no file), in file order.</summary>
    public static List<Case> Parse(string? json, GameContent? content)
    {
        if (json is null)
        {
            Log.Error(LogCategory, $"No case data at {DataPath}; {WithoutCases}.");
            return [];
        }

        return List.Parse(json, (JsonElement entry, int index, out string problem) => Read(entry, content, out problem));
    }

    private static Case? Read(JsonElement entry, GameContent? content, out string problem)
    {
        var id = entry.GetProperty("id").GetInt32();
        if (id == 0)
        {
            problem = "an id of 0";
            return null;
        }

        problem = string.Empty;
        var title = DataEntry.Text(entry, "title") ?? "Case " + id;
        var image = DataEntry.Text(entry, "image");
        return new Case { Id = id, Title = title, image = image is null ? null : content?.Get(image) };
    }
}
