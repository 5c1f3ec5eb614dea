/*
 * Turns JSON text into the list of guns the game plays with, and reports unusable data in the log.
 * Load fetches the text and hands it to Parse, which creates the list, lets ReadEntries fill it
 * through ReadGun, and finishes with AddMissingStartingGuns. That last step has to follow the
 * reading, because it checks which gun holds each starting id. Nothing is kept between calls: the
 * one list is passed along and changed in place.
 */
using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Content;

namespace Kadrel.Game.Tapping;

/// <summary>
/// Reads the guns from their data file. A damaged entry is left out with a log line; a category
/// whose starting gun is missing gets a plain stand-in, so every category always has a gun.
/// </summary>
public static class GunCatalog
{
    public const string DataPath = "Data/guns.json";
    private const string LogCategory = "guns";

    /// <summary>The guns of the shipped data file, with their pictures.</summary>
    public static List<Gun> Load(GameContent content) => Parse(GameContent.ReadText(DataPath), content);

    /// <summary>The guns of a data file's text (null: no file), in file order.</summary>
    public static List<Gun> Parse(string? json, GameContent? content)
    {
        var guns = new List<Gun>();
        if (json is null)
        {
            Log.Error(LogCategory, $"No gun data at {DataPath}; only the starting guns are available.");
        }
        else
        {
            ReadEntries(json, content, guns);
        }

        // Runs whatever the reading gave: with no text or broken JSON the list is still empty
        // here, and all five starting guns are added.
        AddMissingStartingGuns(guns, content);
        return guns;
    }

    private static void ReadEntries(string json, GameContent? content, List<Gun> guns)
    {
        JsonDocument doc;
        try
        {
            // Without these options a single comment or trailing comma would raise JsonException
            // and cost the whole list.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error(LogCategory, $"The gun data is not valid JSON ({e.Message}); only the starting guns are available.");
            return;
        }

        // Elements can't be read once the document is disposed, so each Gun is fully built inside
        // this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("guns", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error(LogCategory, "The gun data has no \"guns\" list; only the starting guns are available.");
                return;
            }

            var index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var gun = ReadGun(entry, content, out var problem);
                if (gun is null)
                {
                    Log.Warning(LogCategory, $"Gun entry {index} left out: {problem}.");
                }
                else if (guns.Exists(g => g.Id == gun.Id))
                {
                    // The first entry with an id wins, even when the later one belongs to another
                    // category.
                    Log.Warning(LogCategory, $"Gun entry {index} left out: id {gun.Id} is already taken.");
                }
                else
                {
                    guns.Add(gun);
                }

                // Counts left-out entries too, so the logged number is the entry's zero-based
                // position in the file.
                index++;
            }
        }
    }

    /// <summary>
    /// Returns null with the first failed check in problem, or a gun with problem empty.
    /// </summary>
    private static Gun? ReadGun(JsonElement e, GameContent? content, out string problem)
    {
        problem = string.Empty;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem = "it is not an object";
            return null;
        }

        if (!TryInt(e, "id", out var id) || id <= 0)
        {
            problem = "its id is not a whole number above 0";
            return null;
        }

        var type = TryString(e, "type");
        // The match is case-sensitive, so "pistol" is refused, as is a missing type; past this
        // point type is not null.
        if (GunEnum.TierOf(type) == 0)
        {
            problem = $"gun {id} has the unknown category '{type}'";
            return null;
        }

        if (!e.TryGetProperty("multiplier", out var m) || m.ValueKind != JsonValueKind.Number
            || !m.TryGetDouble(out var multiplier) || !double.IsFinite(multiplier) || multiplier <= 0)
        {
            problem = $"gun {id} has no multiplier above 0";
            return null;
        }

        GunLockInfo? lockInfo = null;
        if (e.TryGetProperty("lock", out var l) && l.ValueKind != JsonValueKind.Null)
        {
            // Case kind 3 with limit 0 is refused, while case kind 0 passes with any whole limit
            // and means no lock.
            if (!TryInt(l, "caseId", out var caseId) || !TryInt(l, "limit", out var limit) || caseId < 0 || (caseId > 0 && limit <= 0))
            {
                problem = $"gun {id} has a lock without a case kind and a limit above 0";
                return null;
            }

            lockInfo = caseId == 0 ? null : new GunLockInfo(caseId, limit);
        }

        var title = TryString(e, "title");
        var image = TryString(e, "image");
        // A null preview takes the image's value, so a preview that differs from image is never
        // null when it is looked up below.
        var preview = TryString(e, "preview") ?? image;
        var gunImage = image is null ? null : content?.Get(image);
        return new Gun
        {
            Id = id,
            Type = type!,
            Title = string.IsNullOrWhiteSpace(title) ? type! : title,
            GunImage = gunImage,
            PreviewImage = preview == image ? gunImage : content?.Get(preview!),
            Multiplier = multiplier,
            LockInfo = lockInfo,
        };
    }

    /// <summary>Makes sure each category has its starting gun, which the stored selection falls back to.</summary>
    private static void AddMissingStartingGuns(List<Gun> guns, GameContent? content)
    {
        foreach (var type in GunEnum.All)
        {
            var id = GunEnum.DefaultGunId(type);
            var existing = guns.Find(g => g.Id == id);
            // The id alone is not enough: a Rifle holding id 6, or a locked SMG there, is removed
            // and a plain SMG 6 is appended.
            if (existing is not null && existing.Type == type && !existing.IsLocked)
            {
                continue;
            }

            if (existing is not null)
            {
                // The id is taken by something else: the starting gun must win it.
                guns.Remove(existing);
                Log.Warning(LogCategory, $"Gun {id} must be the unlocked starting {type}; it is replaced by a plain one.");
            }
            else
            {
                Log.Warning(LogCategory, $"The starting {type} (gun {id}) is missing; a plain one stands in.");
            }

            var picture = content?.Get("guns/gun" + id);
            guns.Add(new Gun { Id = id, Type = type, Title = type, GunImage = picture, PreviewImage = picture, Multiplier = 1.0 });
        }
    }

    private static bool TryInt(JsonElement e, string name, out int value)
    {
        value = 0;
        // False for a missing property, a quoted number, a fraction such as 1.5 or a value beyond
        // int range.
        return e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    /// <summary>
    /// A value of another kind counts as missing, so a numeric title falls back to the category
    /// name.
    /// </summary>
    private static string? TryString(JsonElement e, string name) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
}
