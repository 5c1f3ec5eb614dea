using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Kadrel.Engine.Diagnostics;

namespace Kadrel.Engine.Storage;

/// <summary>
/// Arrays that take long to make and can always be made again (synthesised sound), kept on disk
/// between runs. Each entry has a name and a key that says what it was made from: an entry whose
/// key, length or checksum is not what it should be is never used, and is removed so it is made
/// and stored again; only regular files are read. Entries are written to a temporary file first
/// and moved into place, so a kill mid-write leaves no half entry. A failure only costs the time
/// the cache would have saved. Safe on any thread.
/// </summary>
public sealed class BlobCache
{
    private const int Magic = 0x3142424B; // "KBB1", little-endian
    private const int KeyBytes = 32;
    private const int HeaderBytes = 4 + 4 + 8 + KeyBytes; // magic, item size, item count, key hash
    private const int TrailerBytes = 8;

    private int writeProblemLogged;

    /// <param name="folder">Where the entries live; made on the first write.</param>
    public BlobCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The stored array of that name and key, at most <paramref name="maxItems"/> long; null when there is no sound one.</summary>
    public T[]? Load<T>(string name, ReadOnlySpan<byte> key, int maxItems)
        where T : unmanaged
    {
        var path = PathOf(name);
        var hash = SHA256.HashData(key);
        try
        {
            var kind = RegularFile.KindOf(path);
            if (kind != EntryKind.RegularFile)
            {
                if (kind != EntryKind.Missing)
                {
                    Log.Warning("Cache", $"'{path}' is not a regular file; what it would hold is made afresh.");
                }

                return null;
            }

            using var stream = RegularFile.OpenRead(path);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes
                || BinaryPrimitives.ReadInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Marshal.SizeOf<T>()
                || !header[16..].SequenceEqual(hash))
            {
                return Damaged<T>(path, "it holds something else");
            }

            // The count comes from the file: check it before trusting it with an allocation.
            var count = BinaryPrimitives.ReadInt64LittleEndian(header[8..]);
            if (count < 0 || count > maxItems || stream.Length != HeaderBytes + (count * Marshal.SizeOf<T>()) + TrailerBytes)
            {
                return Damaged<T>(path, "its length is wrong");
            }

            var items = GC.AllocateUninitializedArray<T>((int)count);
            var bytes = MemoryMarshal.AsBytes(items.AsSpan());
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            if (stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) != bytes.Length
                || stream.ReadAtLeast(trailer, TrailerBytes, throwOnEndOfStream: false) != TrailerBytes
                || BinaryPrimitives.ReadUInt64LittleEndian(trailer) != Checksum(bytes))
            {
                return Damaged<T>(path, "it does not match its checksum");
            }

            return items;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cache", $"'{path}' cannot be read ({e.Message}); what it would hold is made afresh.");
            return null;
        }
    }

    /// <summary>Stores the array under that name and key; a cache that cannot be written says so once.</summary>
    public void Save<T>(string name, ReadOnlySpan<byte> key, ReadOnlySpan<T> items)
        where T : unmanaged
    {
        var path = PathOf(name);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var bytes = MemoryMarshal.AsBytes(items);
        try
        {
            Directory.CreateDirectory(Folder);
            Span<byte> header = stackalloc byte[HeaderBytes];
            BinaryPrimitives.WriteInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], Marshal.SizeOf<T>());
            BinaryPrimitives.WriteInt64LittleEndian(header[8..], items.Length);
            SHA256.HashData(key, header[16..]);
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            BinaryPrimitives.WriteUInt64LittleEndian(trailer, Checksum(bytes));
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(header);
                stream.Write(bytes);
                stream.Write(trailer);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref writeProblemLogged, 1) == 0)
            {
                Log.Warning("Cache", $"Nothing can be cached in '{Folder}' ({e.Message}); it is made afresh each run.");
            }
        }
    }

    /// <summary>
    /// A 64-bit checksum in four lanes, so it runs at memory speed: it catches a torn or altered
    /// file, not a forger, who could as well write a whole valid entry.
    /// </summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong Prime = 0x9E3779B97F4A7C15UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong a = 1, b = 2, c = 3, d = 4;
        var i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = (a ^ words[i]) * Prime;
            b = (b ^ words[i + 1]) * Prime;
            c = (c ^ words[i + 2]) * Prime;
            d = (d ^ words[i + 3]) * Prime;
        }

        for (; i < words.Length; i++)
        {
            a = (a ^ words[i]) * Prime;
        }

        foreach (var tail in data[(words.Length * 8)..])
        {
            b = (b ^ tail) * Prime;
        }

        var h = (ulong)data.Length;
        h = (h ^ a ^ (a >> 29)) * Prime;
        h = (h ^ b ^ (b >> 29)) * Prime;
        h = (h ^ c ^ (c >> 29)) * Prime;
        h = (h ^ d ^ (d >> 29)) * Prime;
        return h ^ (h >> 32);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }

    private static T[]? Damaged<T>(string path, string why)
    {
        Log.Info("Cache", $"'{Path.GetFileName(path)}' is not used: {why}. It is made and stored again.");
        TryDelete(path);
        return null;
    }

    private string PathOf(string name)
    {
        // Names are the game's own; anything that could leave the folder is refused outright.
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', '.']) >= 0)
        {
            throw new ArgumentException($"'{name}' is not a plain entry name.", nameof(name));
        }

        return Path.Combine(Folder, name + ".bin");
    }
}
