using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;

namespace Kadrel.Engine.Storage;

/// <summary>
/// Sound that takes long to make and can always be made again (the synthesised music), kept on
/// disk between runs as WAV files, so that it can be played from where it lies rather than from
/// memory. Each entry has a name and a key that says what it was made from: an entry whose key,
/// length or checksum is not what it should be is never used, and is removed so it is made and
/// stored again; only regular files are read. Entries are written to a temporary file first and
/// moved into place, so a kill mid-write leaves no half entry. A failure only costs the time the
/// cache would have saved. Safe on any thread.
/// </summary>
public sealed class BlobCache
{
    private const int KeyBytes = 32;

    // A sound entry's own chunk, between the WAV's format and its samples: the key's hash and the samples' checksum.
    private const int SoundTagBytes = KeyBytes + 8;

    // Checksums are read and written in blocks of whole 32-byte rows.
    private const int BlockBytes = 64 * 1024;

    private int writeProblemLogged;

    /// <param name="folder">Where the entries live; made on the first write.</param>
    public BlobCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// The stored sound of that name and key as a clip streamed from its file: 16-bit mono at
    /// <paramref name="sampleRate"/>, at most <paramref name="maxSamples"/> long, its samples read
    /// through once to check them. Null when there is no sound entry.
    /// </summary>
    public AudioClip? LoadSound(string name, ReadOnlySpan<byte> key, int sampleRate, int maxSamples)
    {
        var path = SoundPathOf(name);
        Span<byte> expected = stackalloc byte[WavEncoder.HeaderSizeWith(SoundTagBytes)];
        Span<byte> header = stackalloc byte[expected.Length];
        Span<byte> tag = stackalloc byte[SoundTagBytes];
        ContentHash.Compute(key, tag);
        try
        {
            if (!IsStoredFile(path))
            {
                return null;
            }

            using var stream = RegularFile.OpenRead(path);
            var dataBytes = stream.Length - header.Length;
            if (dataBytes < 0 || dataBytes % 2 != 0 || dataBytes / 2 > maxSamples)
            {
                return Damaged(path, "its length is wrong");
            }

            var count = (int)(dataBytes / 2);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) != header.Length)
            {
                return Damaged(path, "it is too short");
            }

            // Everything but the checksum is what this cache would write for the sound; the
            // checksum is the tag's last 8 bytes, just before the data chunk's id and size.
            header.Slice(header.Length - 16, 8).CopyTo(tag[KeyBytes..]);
            WavEncoder.WriteHeader(expected, count, sampleRate, SoundTagId, tag);
            if (!header.SequenceEqual(expected))
            {
                return Damaged(path, "it holds something else");
            }

            var sum = new RunningChecksum();
            var block = new byte[BlockBytes];
            for (var left = dataBytes; left > 0;)
            {
                var size = (int)Math.Min(left, BlockBytes);
                if (stream.ReadAtLeast(block, size, throwOnEndOfStream: false) < size)
                {
                    return Damaged(path, "it is too short");
                }

                sum.Add(block.AsSpan(0, size));
                left -= size;
            }

            if (sum.Finish() != BinaryPrimitives.ReadUInt64LittleEndian(tag[KeyBytes..]))
            {
                return Damaged(path, "it does not match its checksum");
            }

            return AudioClip.FromWavFile(name, path, sampleRate, count);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cache", $"'{path}' cannot be read ({e.Message}); what it would hold is made afresh.");
            return null;
        }
    }

    /// <summary>
    /// Stores the samples under that name and key as a 16-bit mono WAV file and returns them as a
    /// clip streamed from it; null, after saying so once, when the cache cannot be written.
    /// </summary>
    public AudioClip? SaveSound(string name, ReadOnlySpan<byte> key, ReadOnlySpan<float> samples, int sampleRate)
    {
        var path = SoundPathOf(name);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        Span<byte> header = stackalloc byte[WavEncoder.HeaderSizeWith(SoundTagBytes)];
        Span<byte> tag = stackalloc byte[SoundTagBytes];
        ContentHash.Compute(key, tag);
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                // The checksum goes in the header once the samples are written.
                stream.Write(header);
                var sum = new RunningChecksum();
                var block = new byte[BlockBytes];
                for (var start = 0; start < samples.Length; start += BlockBytes / 2)
                {
                    var part = samples.Slice(start, Math.Min(BlockBytes / 2, samples.Length - start));
                    var bytes = block.AsSpan(0, part.Length * 2);
                    WavEncoder.WritePcm16(bytes, part);
                    sum.Add(bytes);
                    stream.Write(bytes);
                }

                BinaryPrimitives.WriteUInt64LittleEndian(tag[KeyBytes..], sum.Finish());
                WavEncoder.WriteHeader(header, samples.Length, sampleRate, SoundTagId, tag);
                stream.Position = 0;
                stream.Write(header);
            }

            File.Move(temporary, path, overwrite: true);
            return AudioClip.FromWavFile(name, path, sampleRate, samples.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RegularFile.TryDelete(temporary);
            if (Interlocked.Exchange(ref writeProblemLogged, 1) == 0)
            {
                Log.Warning("Cache", $"Nothing can be cached in '{Folder}' ({e.Message}); it is made afresh each run.");
            }

            return null;
        }
    }

    /// <summary>Removes the <c>.bin</c> entry of that name, if there is one: earlier builds kept raw samples there.</summary>
    public void RemoveArray(string name) => RegularFile.TryDelete(PathOf(name, ".bin"));

    /// <summary>
    /// A 64-bit checksum in four lanes, so it runs at memory speed: it catches a torn or altered
    /// file, not a forger, who could as well write a whole valid entry.
    /// </summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var sum = new RunningChecksum();
        sum.Add(data);
        return sum.Finish();
    }

    private static AudioClip? Damaged(string path, string why)
    {
        Log.Info("Cache", $"'{Path.GetFileName(path)}' is not used: {why}. It is made and stored again.");
        RegularFile.TryDelete(path);
        return null;
    }

    private static ReadOnlySpan<byte> SoundTagId => "kdrl"u8;

    private string SoundPathOf(string name) => PathOf(name, ".wav");

    private string PathOf(string name, string extension)
    {
        // Names are the game's own; anything that could leave the folder is refused outright.
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\', '.']) >= 0)
        {
            throw new ArgumentException($"'{name}' is not a plain entry name.", nameof(name));
        }

        return Path.Combine(Folder, name + extension);
    }

    /// <summary>Whether an entry is there as a regular file; anything else in its place is told once and made afresh.</summary>
    private static bool IsStoredFile(string path)
    {
        var kind = RegularFile.KindOf(path);
        if (kind != EntryKind.RegularFile && kind != EntryKind.Missing)
        {
            Log.Warning("Cache", $"'{path}' is not a regular file; what it would hold is made afresh.");
        }

        return kind == EntryKind.RegularFile;
    }

    /// <summary>
    /// <see cref="Checksum"/> of data that comes in blocks, each but the last a whole number of
    /// 32-byte rows, so a large file is checked without holding it.
    /// </summary>
    private struct RunningChecksum
    {
        private const ulong Prime = 0x9E3779B97F4A7C15UL;
        private ulong a, b, c, d;
        private long length;
        private bool started;
        private bool ended;

        public void Add(ReadOnlySpan<byte> block)
        {
            if (ended)
            {
                throw new InvalidOperationException("Only the last block may end part-way through a row.");
            }

            if (!started)
            {
                (a, b, c, d, started) = (1, 2, 3, 4, true);
            }

            length += block.Length;
            var words = MemoryMarshal.Cast<byte, ulong>(block);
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

            foreach (var tail in block[(words.Length * 8)..])
            {
                b = (b ^ tail) * Prime;
            }

            ended = block.Length % 32 != 0;
        }

        public readonly ulong Finish()
        {
            var (la, lb, lc, ld) = started ? (a, b, c, d) : (1UL, 2UL, 3UL, 4UL);
            var h = (ulong)length;
            h = (h ^ la ^ (la >> 29)) * Prime;
            h = (h ^ lb ^ (lb >> 29)) * Prime;
            h = (h ^ lc ^ (lc >> 29)) * Prime;
            h = (h ^ ld ^ (ld >> 29)) * Prime;
            return h ^ (h >> 32);
        }
    }
}
