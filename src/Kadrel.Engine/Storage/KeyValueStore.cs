using System.Text.Json;
using Kadrel.Engine.Diagnostics;

namespace Kadrel.Engine.Storage;

/// <summary>
/// Integers by string key with a default: switches, selections and high scores. Held in memory
/// and flushed to one JSON file whose writes replace it atomically and keep the previous copy, so
/// a crash during a flush never loses the old values. A damaged file is moved aside, whatever the
/// damage: nothing on disk can stop the game from starting.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>No settings file is anywhere near this size; reads stop here.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Func<(string Source, byte[] Bytes)?>? olderCopy;
    private bool dirty;

    // The file on disk is damaged but could not be moved aside: writing would destroy it.
    private bool heldBack;

    /// <summary>An in-memory store (tests, tools); <see cref="Flush"/> writes nothing.</summary>
    public KeyValueStore()
    {
    }

    /// <summary>
    /// A store backed by <paramref name="filePath"/>, loaded now. When the file and its previous
    /// copy are both damaged, <paramref name="olderCopy"/> (the game's backups) may still give the
    /// settings, with where they came from, before the defaults.
    /// </summary>
    public KeyValueStore(string filePath, Func<(string Source, byte[] Bytes)?>? olderCopy = null)
    {
        path = filePath;
        this.olderCopy = olderCopy;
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

    /// <summary>
    /// Drops the values in memory and reads the file again, as at the start: for a file replaced
    /// under the store (an imported save). An in-memory store keeps its values.
    /// </summary>
    public void Reload()
    {
        if (path is null)
        {
            return;
        }

        values.Clear();
        dirty = false;
        heldBack = false;
        Load();
    }

    /// <summary>Writes the values if anything changed since the last flush.</summary>
    public void Flush()
    {
        if (!dirty || path is null || heldBack)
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            if (TryRead(backup, out _))
            {
                Log.Warning("prefs", $"{path} is missing; using the previous copy from {backup}.");
                dirty = true;
            }

            return;
        }

        SetAside(path, reason);
        var fallback = TryRead(backup, out var backupReason);
        if (fallback)
        {
            Log.Warning("prefs", $"Using the previous copy of the settings from {backup}.");
            dirty = !heldBack;
        }
        else if (FromOlderCopy() is { } source)
        {
            var previous = backupReason is null ? $"There is no previous copy {backup}" : $"The previous copy {backup} is damaged too";
            Log.Warning("prefs", $"{previous}; using the settings from {source}.");
            dirty = !heldBack;
        }
        else
        {
            values.Clear();
            Log.Warning("prefs", "Settings start from their defaults.");
        }
    }

    /// <summary>Moves the damaged file aside; when that fails it stays in place and is not written over.</summary>
    private void SetAside(string file, string reason)
    {
        try
        {
            AtomicFile.Quarantine(file, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            heldBack = true;
            Log.Error("prefs", $"{file}: {reason}; it could not be moved aside ({e.Message}), so it stays in place and is not written over this session.");
        }
    }

    /// <summary>Reads a file into the values; false with a reason when it is damaged, false with no reason when missing.</summary>
    private bool TryRead(string file, out string? reason)
    {
        reason = null;
        byte[] bytes;
        try
        {
            if (RegularFile.KindOf(file) == EntryKind.Missing)
            {
                return false;
            }

            bytes = RegularFile.ReadAll(file, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            reason = $"the file is larger than {MaxFileBytes} bytes, far larger than any settings file";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "it could not be read (" + e.Message + ")";
            return false;
        }

        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        reason = Parse(bytes, read);
        if (reason is not null)
        {
            return false;
        }

        Take(read);
        return true;
    }

    /// <summary>Loads the values from the older copy when it has one that reads; returns where it came from.</summary>
    private string? FromOlderCopy()
    {
        if (olderCopy?.Invoke() is not { } copy)
        {
            return null;
        }

        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        if (Parse(copy.Bytes, read) is not null)
        {
            return null;
        }

        Take(read);
        return copy.Source;
    }

    /// <summary>Replaces the values with ones read whole from a file.</summary>
    private void Take(Dictionary<string, int> read)
    {
        values.Clear();
        foreach (var (k, v) in read)
        {
            values[k] = v;
        }
    }

    /// <summary>Why <paramref name="bytes"/> are not a settings file, or null when they are one.</summary>
    public static string? Problem(byte[] bytes) => Parse(bytes, new Dictionary<string, int>(StringComparer.Ordinal));

    /// <summary>Reads a settings file's bytes into <paramref name="into"/>; returns why they are damaged, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the file does not hold an object";
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var v))
                {
                    return $"the value of '{property.Name}' is not a whole number";
                }

                into[property.Name] = v;
            }
        }
        catch (Exception e)
        {
            // Whatever the parser throws (bad JSON, bad UTF-8 in a name or value), the file is damaged.
            return "it is not valid JSON text (" + e.Message + ")";
        }

        return null;
    }
}
