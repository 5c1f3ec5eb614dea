using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kadrel.Engine.Storage;
using Kadrel.Game.Platform;

namespace Kadrel.Game.Persistence.Transfer;

/// <summary>
/// One portable file holding a player's progress: a zip of the save files and the settings store
/// with a manifest of their sizes and SHA-256 sums and the game's version. Used for exports, the
/// daily backups and the copies set aside before a restore or an import. Reading one checks
/// every part with the readers the game starts with, so an archive that reads is one the game can load.
/// </summary>
public sealed class SaveArchive
{
    public const string ManifestName = "manifest.json";
    public const string Extension = ".kadrel";
    public const int Format = 1;

    /// <summary>Six files of at most 1 MiB each and a manifest fit well inside this; more is not ours.</summary>
    public const int MaxArchiveBytes = 8 << 20;

    private static readonly DateTimeOffset EarliestEntryTime = new(1980, 1, 2, 0, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset LatestEntryTime = new(2107, 12, 30, 0, 0, 0, TimeSpan.Zero);

    private const int MaxManifestBytes = 64 << 10;

    private SaveArchive(IReadOnlyDictionary<string, byte[]> files, string version, DateTime created, byte[] bytes)
    {
        Files = files;
        Version = version;
        Created = created;
        Bytes = bytes;
    }

    /// <summary>The files it holds by name, each already checked.</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; }

    /// <summary>The version of the game that wrote it.</summary>
    public string Version { get; }

    public DateTime Created { get; }

    /// <summary>The archive as it is stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The balances it holds (it always holds the score file).</summary>
    public SerializableScoreData Score => SaveFiles.Score.Parse(Files[SaveFiles.Score.FileName]).Value!;

    /// <summary>How many upgrades it holds as bought; 0 without the upgrade file.</summary>
    public int UpgradeCount =>
        Files.TryGetValue(SaveFiles.Upgrades.FileName, out var bytes) ? SaveFiles.Upgrades.Parse(bytes).Value?.Count ?? 0 : 0;

    /// <summary>Packs <paramref name="files"/> (names from <see cref="DataFileSet"/>); the score file must be among them.</summary>
    public static SaveArchive Create(IReadOnlyDictionary<string, byte[]> files, DateTime createdUtc)
    {
        ArgumentNullException.ThrowIfNull(files);
        var version = OutsidePage.VersionOf(typeof(SaveArchive).Assembly);
        var stamp = new DateTimeOffset(DateTime.SpecifyKind(createdUtc, DateTimeKind.Utc));
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, ManifestName, Manifest(files, version, stamp), stamp);
            foreach (var kind in DataFileSet.All)
            {
                if (files.TryGetValue(kind.FileName, out var bytes))
                {
                    Add(zip, kind.FileName, bytes, stamp);
                }
            }
        }

        return Read(buffer.ToArray());
    }

    /// <summary>Reads the archive at <paramref name="path"/>: only a regular file, and only up to <see cref="MaxArchiveBytes"/>.</summary>
    public static SaveArchive ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxArchiveBytes);
        }
        catch (FileTooLargeException)
        {
            throw new SaveArchiveException($"it is larger than {MaxArchiveBytes >> 20} MiB, far larger than any saved game");
        }
        catch (NotRegularFileException e)
        {
            throw new SaveArchiveException(e.Kind == EntryKind.Directory ? "it is a folder, not a file" : "it is a pipe or device, not a file");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SaveArchiveException("there is no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveArchiveException("it cannot be read (" + SaveArchiveException.Cause(e) + ")");
        }

        return Read(bytes);
    }

    /// <summary>Checks every part of <paramref name="bytes"/>; throws <see cref="SaveArchiveException"/> saying what is wrong.</summary>
    public static SaveArchive Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxArchiveBytes)
        {
            throw new SaveArchiveException($"it is larger than {MaxArchiveBytes >> 20} MiB, far larger than any saved game");
        }

        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            return Read(zip, bytes);
        }
        catch (SaveArchiveException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            throw new SaveArchiveException("it is not a Kadrel Clicker save file (" + SaveArchiveException.Cause(e) + ")");
        }
    }

    private static SaveArchive Read(ZipArchive zip, byte[] bytes)
    {
        // Entries are looked up by our own names only; an entry with any other name (a path, a
        // parent folder, a second copy) means the file is not one we wrote.
        if (zip.Entries.Count > DataFileSet.All.Count + 1)
        {
            throw new SaveArchiveException($"it holds {zip.Entries.Count} parts, more than a saved game has");
        }

        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            if ((entry.FullName != ManifestName && DataFileSet.Find(entry.FullName) is null) || !entries.TryAdd(entry.FullName, entry))
            {
                throw new SaveArchiveException($"it holds a part '{Printable(entry.FullName)}' that is no part of a saved game");
            }
        }

        if (!entries.TryGetValue(ManifestName, out var manifestEntry))
        {
            throw new SaveArchiveException("it has no manifest");
        }

        var (version, created, listed) = ParseManifest(ReadEntry(manifestEntry, MaxManifestBytes));
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var kind in DataFileSet.All)
        {
            var inZip = entries.TryGetValue(kind.FileName, out var entry);
            var inManifest = listed.TryGetValue(kind.FileName, out var expected);
            if (inZip != inManifest)
            {
                throw new SaveArchiveException(inZip ? $"{kind.FileName} is not in the manifest" : $"{kind.FileName} is in the manifest but missing");
            }

            if (!inZip)
            {
                continue;
            }

            var data = ReadEntry(entry!, DataFileSet.MaxFileBytes);
            if (data.Length != expected.Length || !CryptographicOperations.FixedTimeEquals(SHA256.HashData(data), expected.Sha256))
            {
                throw new SaveArchiveException($"{kind.FileName} does not match its checksum: the file is damaged");
            }

            if (kind.Problem(data) is { } problem)
            {
                throw new SaveArchiveException($"{kind.FileName} is damaged ({problem})");
            }

            files[kind.FileName] = data;
        }

        if (!files.ContainsKey(SaveFiles.Score.FileName))
        {
            throw new SaveArchiveException($"it holds no {SaveFiles.Score.FileName}, so no progress");
        }

        return new SaveArchive(files, version, created, bytes);
    }

    /// <summary>Reads at most <paramref name="limit"/> bytes of an entry, whatever size it claims.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, int limit)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        var chunk = new byte[16 << 10];
        while (true)
        {
            var read = stream.Read(chunk, 0, chunk.Length);
            if (read == 0)
            {
                return copy.ToArray();
            }

            if (copy.Length + read > limit)
            {
                throw new SaveArchiveException($"{Printable(entry.FullName)} unpacks to more than {limit} bytes, far more than it should");
            }

            copy.Write(chunk, 0, read);
        }
    }

    private static (string Version, DateTime Created, Dictionary<string, (long Length, byte[] Sha256)> Files) ParseManifest(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var number))
            {
                throw new SaveArchiveException("its manifest has no format number");
            }

            if (number != Format)
            {
                throw new SaveArchiveException($"it is in format {number}; this version of the game reads format {Format}");
            }

            var version = root.GetProperty("version").GetString() ?? throw new SaveArchiveException("its manifest has no version");
            var created = root.GetProperty("created").GetDateTime().ToUniversalTime();
            var files = new Dictionary<string, (long, byte[])>(StringComparer.Ordinal);
            foreach (var file in root.GetProperty("files").EnumerateObject())
            {
                var sum = Convert.FromHexString(file.Value.GetProperty("sha256").GetString() ?? string.Empty);
                if (sum.Length != SHA256.HashSizeInBytes || !files.TryAdd(file.Name, (file.Value.GetProperty("bytes").GetInt64(), sum)))
                {
                    throw new SaveArchiveException($"its manifest entry for '{Printable(file.Name)}' is damaged");
                }
            }

            return (version, created, files);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
        {
            throw new SaveArchiveException("its manifest is damaged (" + SaveArchiveException.Cause(e) + ")");
        }
    }

    private static byte[] Manifest(IReadOnlyDictionary<string, byte[]> files, string version, DateTimeOffset created)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("game", "Kadrel Clicker");
            json.WriteString("version", version);
            json.WriteString("created", created.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            json.WriteStartObject("files");
            foreach (var kind in DataFileSet.All)
            {
                if (files.TryGetValue(kind.FileName, out var bytes))
                {
                    json.WriteStartObject(kind.FileName);
                    json.WriteNumber("bytes", bytes.Length);
                    json.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(bytes)));
                    json.WriteEndObject();
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, DateTimeOffset stamp)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);

        // A zip entry's time reaches only from 1980 to 2107, and a clock can be set outside that
        // (a computer without a clock battery starts in 1970): the entries then carry the nearest
        // time they can, and the manifest keeps the true one.
        entry.LastWriteTime = stamp < EarliestEntryTime ? EarliestEntryTime : stamp > LatestEntryTime ? LatestEntryTime : stamp;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    /// <summary>A name from a file, fit to show: control characters replaced, at most 60 characters.</summary>
    private static string Printable(string name)
    {
        var text = new StringBuilder(Math.Min(name.Length, 60));
        foreach (var c in name.Length > 60 ? name[..60] : name)
        {
            text.Append(char.IsControl(c) ? '?' : c);
        }

        return name.Length > 60 ? text + "…" : text.ToString();
    }
}
