using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Game.Platform;

/// <summary>
/// Analytics on the desktop: every event is appended as one JSON line (time, event name, values)
/// to analytics.jsonl in the data folder. The file is kept small by moving it aside to
/// analytics.1.jsonl when it passes a megabyte. A write that fails is logged once and dropped;
/// analytics never stops the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.1.jsonl";
    public const long MaxBytes = 1 << 20;

    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly IClock clock;
    private bool failureLogged;

    public JsonLinesAnalytics(string dataFolder, IClock clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        FilePath = Path.Combine(dataFolder, FileName);
        PreviousFilePath = Path.Combine(dataFolder, PreviousFileName);
    }

    public string FilePath { get; }

    public string PreviousFilePath { get; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? values)
    {
        ArgumentNullException.ThrowIfNull(name);
        buffer.Clear();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteStartObject("values");
            if (values is not null)
            {
                foreach (var (key, value) in values)
                {
                    WriteValue(json, key, value);
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.Write("\n"u8);
        Append();
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull(key);
                break;
            case bool b:
                json.WriteBoolean(key, b);
                break;
            case int i:
                json.WriteNumber(key, i);
                break;
            case long l:
                json.WriteNumber(key, l);
                break;
            case float f when float.IsFinite(f):
                json.WriteNumber(key, f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumber(key, d);
                break;
            case float f:
                // JSON has no NaN or infinity; keep the value readable rather than lose the event.
                json.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                json.WriteString(key, d.ToString(CultureInfo.InvariantCulture));
                break;
            case IFormattable formattable:
                json.WriteString(key, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString(key, value.ToString());
                break;
        }
    }

    private void Append()
    {
        try
        {
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length + buffer.WrittenCount > MaxBytes)
            {
                File.Move(FilePath, PreviousFilePath, overwrite: true);
            }

            // Never a pipe: opening one for writing waits for a reader and would stop the game.
            using var stream = RegularFile.OpenAppend(FilePath);
            stream.Write(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Warning("analytics", $"Could not write {FilePath} ({e.Message}); analytics events are dropped.");
            }
        }
    }
}
