using System.Text;
using System.Text.Json;
using Kadrel.Engine.Diagnostics;

namespace Kadrel.Engine.Storage;

/// <summary>
/// Integers by string key with a default: switches, selections and high scores. Held in memory
/// and flushed to one JSON file whose writes replace it atomically and keep the previous copy, so
/// a crash during a flush never loses the old values. A damaged file is moved aside.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private bool dirty;

    /// <summary>An in-memory store (tests, tools); <see cref="Flush"/> writes nothing.</summary>
    public KeyValueStore()
    {
    }

    /// <summary>A store backed by <paramref name="filePath"/>, loaded now.</summary>
    public KeyValueStore(string filePath)
    {
        path = filePath;
        Load();
    }

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (!values.TryGetValue(key, out var old) || old != value)
        {
            values[key] = value;
            dirty = true;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => dirty |= values.Remove(key);

    /// <summary>Writes the values if anything changed since the last flush.</summary>
    public void Flush()
    {
        if (!dirty || path is null)
        {
            return;
        }

        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
        }

        try
        {
            AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            dirty = false;
        }
        catch (IOException e)
        {
            Log.Error("prefs", $"Could not write {path}: {e.Message}; the values stay in memory.");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("prefs", $"Could not write {path}: {e.Message}; the values stay in memory.");
        }
    }

    private void Load()
    {
        if (path is null)
        {
            return;
        }

        if (TryRead(path, out var reason))
        {
            return;
        }

        var backup = AtomicFile.BackupPath(path);
        if (reason is null)
        {
            // No file: a first start, unless a damaged file was moved aside before the last save.
            if (File.Exists(backup) && TryRead(backup, out _))
            {
                Log.Warning("prefs", $"{path} is missing; using the previous copy from {backup}.");
                dirty = true;
            }

            return;
        }

        AtomicFile.Quarantine(path, reason);
        values.Clear();
        if (File.Exists(backup) && TryRead(backup, out _))
        {
            Log.Warning("prefs", $"Using the previous copy of the settings from {backup}.");
            dirty = true;
        }
        else
        {
            values.Clear();
            Log.Warning("prefs", "Settings start from their defaults.");
        }
    }

    /// <summary>Reads a file into the values; false with a reason when it is damaged, false with no reason when missing.</summary>
    private bool TryRead(string file, out string? reason)
    {
        reason = null;
        if (!File.Exists(file))
        {
            return false;
        }

        try
        {
            var info = new FileInfo(file);
            if (info.Length > 1 << 20)
            {
                reason = $"the file is {info.Length} bytes, far larger than any settings file";
                return false;
            }

            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "the file does not hold an object";
                return false;
            }

            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var v))
                {
                    reason = $"the value of '{property.Name}' is not a whole number";
                    return false;
                }

                read[property.Name] = v;
            }

            values.Clear();
            foreach (var (k, v) in read)
            {
                values[k] = v;
            }

            return true;
        }
        catch (JsonException e)
        {
            reason = "it is not valid JSON (" + e.Message + ")";
            return false;
        }
        catch (IOException e)
        {
            reason = "it could not be read (" + e.Message + ")";
            return false;
        }
        catch (DecoderFallbackException e)
        {
            reason = "it is not UTF-8 text (" + e.Message + ")";
            return false;
        }
    }
}
