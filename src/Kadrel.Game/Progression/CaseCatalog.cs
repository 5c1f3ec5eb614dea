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

    /// <summary>The case kinds of the shipped data file, with their pictures.</summary>
    public static List<Case> Load(GameContent content) => Parse(GameContent.ReadText(DataPath), content);

    /// <summary>The case kinds of a data file's text (null: no file), in file order.</summary>
    public static List<Case> Parse(string? json, GameContent? content)
    {
        var cases = new List<Case>();
        if (json is null)
        {
            Log.Error(LogCategory, $"No case data at {DataPath}; no case will drop.");
            return cases;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error(LogCategory, $"The case data is not valid JSON ({e.Message}); no case will drop.");
            return cases;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("cases", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error(LogCategory, "The case data has no \"cases\" list; no case will drop.");
                return cases;
            }

            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var problem = Read(entry, content, cases);
                if (problem is not null)
                {
                    Log.Warning(LogCategory, $"Case entry {index} left out: {problem}.");
                }

                index++;
            }
        }

        return cases;
    }

    /// <summary>Adds the entry's kind; returns what is wrong with it instead when it cannot be used.</summary>
    private static string? Read(JsonElement entry, GameContent? content, List<Case> cases)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }

        if (!entry.TryGetProperty("id", out var idValue) || !idValue.TryGetInt32(out var id) || id == 0)
        {
            return "no id, or an id of 0";
        }

        if (cases.Exists(c => c.Id == id))
        {
            return $"id {id} is already taken";
        }

        var title = entry.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "Case " + id;
        var image = entry.TryGetProperty("image", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
        cases.Add(new Case { Id = id, Title = title, image = image is null ? null : content?.Get(image) });
        return null;
    }
}
