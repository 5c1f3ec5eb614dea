using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kadrel.Engine.Storage;

namespace Kadrel.Game.Persistence;

/// <summary>
/// The five save files of a folder as one JSON object, keyed by file name: what the game would
/// load from each. The record with its member names; when the file is missing or damaged and the
/// previous copy loads, {"damaged": reason (when damaged), "loadedFrom": the copy, "record": ...};
/// null for a missing file, {"damaged": reason} for one that cannot be used, when no copy helps.
/// Only reads; a damaged file is reported, not moved.
/// </summary>
public static class SaveReport
{
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // Type names in reasons carry backticks and brackets; show them as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Build(string folder)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output; closing this inner block flushes it to the stream, which
        // must happen before the text is taken below.
        using (var json = new Utf8JsonWriter(stream, writerOptions))
        {
            json.WriteStartObject();
            Entry(json, folder, SaveFiles.Score, WriteScore);
            Entry(json, folder, SaveFiles.Stats, WriteStats);
            Entry(json, folder, SaveFiles.Upgrades, WriteUpgrades);
            Entry(json, folder, SaveFiles.Achievements, WriteAchievements);
            Entry(json, folder, SaveFiles.Missions, WriteMissions);
            json.WriteEndObject();
        }

        // GetBuffer returns the whole backing array, which may be longer than what was written, so
        // Length marks where the text ends.
        return System.Text.Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// The property name goes out first, so every branch must then write exactly one value, and so
    /// must the write delegate: an object, or a bare array for the upgrades.
    /// </summary>
    private static void Entry<T>(Utf8JsonWriter json, string folder, SaveFileKind<T> kind, Action<Utf8JsonWriter, T> write)
        where T : class
    {
        json.WritePropertyName(kind.FileName);
        var path = Path.Combine(folder, kind.FileName);
        var result = kind.Read(path);
        if (result.Status == LoadStatus.Loaded)
        {
            write(json, result.Value!);
            return;
        }

        // The game falls back to the previous copy; show that, and say so.
        var backup = AtomicFile.BackupPath(path);
        var previous = kind.Read(backup);
        if (previous.Status == LoadStatus.Loaded)
        {
            json.WriteStartObject();
            // The status here is Damaged or Unreadable when it is not Missing; both go under
            // "damaged", and Reason tells them apart by its prefix.
            if (result.Status != LoadStatus.Missing)
            {
                json.WriteString("damaged", Reason(result));
            }

            json.WriteString("loadedFrom", Path.GetFileName(backup));
            json.WritePropertyName("record");
            write(json, previous.Value!);
            json.WriteEndObject();
        }
        else if (result.Status == LoadStatus.Missing)
        {
            json.WriteNullValue();
        }
        else
        {
            json.WriteStartObject();
            json.WriteString("damaged", Reason(result));
            json.WriteEndObject();
        }
    }

    private static string? Reason<T>(LoadResult<T> result)
        where T : class =>
        result.Status == LoadStatus.Unreadable ? "cannot be read: " + result.Reason : result.Reason;

    /// <summary>
    /// SaveFiles.Score has already refused a totalSP or totalCash that is negative or not finite,
    /// so only lastSaveTime and bonusLeftTime can still bring a NaN or infinity to Number.
    /// </summary>
    private static void WriteScore(Utf8JsonWriter json, SerializableScoreData data)
    {
        json.WriteStartObject();
        Number(json, nameof(data.totalSP), data.totalSP);
        Number(json, nameof(data.totalCash), data.totalCash);
        Number(json, nameof(data.lastSaveTime), data.lastSaveTime);
        Number(json, nameof(data.bonusLeftTime), data.bonusLeftTime);
        json.WriteNumber(nameof(data.totalWatched), data.totalWatched);
        json.WriteEndObject();
    }

    private static void WriteStats(Utf8JsonWriter json, SerializableStatsData data)
    {
        json.WriteStartObject();
        json.WriteNumber(nameof(data.totalClicks), data.totalClicks);
        json.WriteStartObject(nameof(data.collectedCaseCounts));
        foreach ((var caseId, var count) in data.collectedCaseCounts)
        {
            // JSON member names are text, so the case id becomes the name: a count of 12 for case
            // 3 is written as "3": 12.
            json.WriteNumber(caseId.ToString(CultureInfo.InvariantCulture), count);
        }

        json.WriteEndObject();
        json.WriteNumber(nameof(data.mostClicksInASecond), data.mostClicksInASecond);
        json.WriteNumber(nameof(data.collectedCases), data.collectedCases);
        json.WriteNumber(nameof(data.totalAim), data.totalAim);
        json.WriteNumber(nameof(data.totalCompetitive), data.totalCompetitive);
        json.WriteNumber(nameof(data.totalStream), data.totalStream);
        json.WriteNumber(nameof(data.totalWatchedBonus), data.totalWatchedBonus);
        json.WriteNumber(nameof(data.totalPractices), data.totalPractices);
        json.WriteNumber(nameof(data.totalMissions), data.totalMissions);
        json.WriteEndObject();
    }

    private static void WriteUpgrades(Utf8JsonWriter json, List<int> ids) => Int32Array(json, ids);

    private static void WriteAchievements(Utf8JsonWriter json, SerializableAchievementData data)
    {
        json.WriteStartObject();
        json.WritePropertyName(nameof(data.Unlocked));
        Int32Array(json, data.Unlocked);
        json.WritePropertyName(nameof(data.Rewarded));
        Int32Array(json, data.Rewarded);
        json.WriteEndObject();
    }

    private static void WriteMissions(Utf8JsonWriter json, SerializableMissionData data)
    {
        json.WriteStartObject();
        // The time is converted to UTC first, which makes the literal Z true; a value of
        // unspecified kind is taken as local time. The F digits drop trailing zeros, and the point
        // with them: half a second ends in "00.5Z", a whole one in "00Z".
        json.WriteString(nameof(data.saveTime), data.saveTime.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", CultureInfo.InvariantCulture));
        json.WriteStartArray(nameof(data.missionData));
        foreach (var mission in data.missionData)
        {
            json.WriteStartObject();
            // These names match the members in SaveFileLayouts.Mission, not the C# properties,
            // whose casing differs, so nameof would change the output.
            json.WriteString("title", mission.Title);
            json.WriteString("type", mission.Type);
            json.WriteString("imgName", mission.ImgName);
            json.WriteNumber("limit", mission.Limit);
            json.WriteNumber("progress", mission.Progress);
            json.WriteNumber("reward", mission.Reward);
            json.WriteBoolean("isRewarded", mission.IsRewarded);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteBoolean(nameof(data.missionsSeen), data.missionsSeen);
        json.WriteEndObject();
    }

    private static void Int32Array(Utf8JsonWriter json, List<int> values)
    {
        json.WriteStartArray();
        foreach (var value in values)
        {
            json.WriteNumberValue(value);
        }

        json.WriteEndArray();
    }

    // "R" gives the shortest text that parses back to the same value. JSON has no NaN or
    // infinities, so those (which only a damaged balance would hold) are shown as strings.
    // A float is written as a float ("R" of 0.1f is 0.1, not the 0.10000000149 of the same value as a double).
    private static void Number<T>(Utf8JsonWriter json, string name, T value)
        where T : IFloatingPointIeee754<T>
    {
        if (T.IsFinite(value))
        {
            Span<byte> text = stackalloc byte[32];
            value.TryFormat(text, out var written, "R", CultureInfo.InvariantCulture);
            json.WritePropertyName(name);
            json.WriteRawValue(text[..written], skipInputValidation: true);
        }
        else
        {
            json.WriteString(name, value.ToString(null, CultureInfo.InvariantCulture));
        }
    }
}
