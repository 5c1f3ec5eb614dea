using System.Buffers.Binary;
using System.Text;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Raylib.Rendering;

/// <summary>
/// Rasterised pictures kept on disk between runs, so a start after the first reads pixels instead
/// of parsing and drawing SVG. An entry is named by a hash of what decides its pixels (the SVG
/// text, the size, the rasteriser's versions and fonts) and checked whole when read: a file that
/// is short, long, of another picture, altered, or not a regular file at all is never used, and
/// a damaged one is removed so the picture is made and stored again. Entries are written to a
/// temporary file first and moved into place, so a kill mid-write leaves no half entry under a
/// real name. Every failure only costs the time the store would have saved. Safe on any thread.
/// </summary>
internal sealed class PictureStore
{
    private const int Magic = 0x3158504B; // "KPX1", little-endian
    private const int KeyBytes = 32;
    private const int HeaderBytes = 4 + 4 + 4 + 4 + KeyBytes; // magic, width, height, flags, key
    private const int TrailerBytes = 8; // checksum of the pixels
    private const string Extension = ".px";
    private const string TemporaryExtension = ".tmp";

    /// <summary>Temporary files older than this are left over from a run that was killed mid-write.</summary>
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(10);

    private readonly Lazy<byte[]> fingerprint;
    private int writeProblemLogged;
    private int sweptTemporaries;

    /// <param name="folder">Where the entries live; made on the first write.</param>
    /// <param name="fingerprint">
    /// What besides the SVG and the size decides the pixels: entries made under another are never
    /// used. Asked once, on first use, on whichever thread gets there.
    /// </param>
    public PictureStore(string folder, Func<string> fingerprint)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(fingerprint);
        Folder = folder;
        this.fingerprint = new Lazy<byte[]>(() => Encoding.UTF8.GetBytes(fingerprint()), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Folder { get; }

    /// <summary>
    /// What the pictures' pixels depend on apart from their SVG and size: this code's format, the
    /// rasteriser's libraries, and the font files the pictures' text is drawn with.
    /// </summary>
    public static string RasterFingerprint()
    {
        var parts = new StringBuilder("pixels 1");

        // The rasteriser's libraries as this code is built against them, read from its own
        // references: asking them would load them, and a start that finds every picture stored
        // has no other use for them (some 2 MB of code).
        var own = typeof(PictureStore).Assembly;
        var references = own.GetReferencedAssemblies();
        foreach (var library in new[] { "SkiaSharp", "Svg.Skia" })
        {
            parts.Append('|').Append(Array.Find(references, r => r.Name == library)?.Version);
        }

        parts.Append('|').Append(own.GetName().Version);

        if (FontLocator.Find() is { } fonts)
        {
            foreach (var path in new[] { fonts.Regular, fonts.Bold })
            {
                var info = new FileInfo(path);
                parts.Append('|').Append(path).Append(':').Append(info.Exists ? info.Length : -1).Append(':').Append(info.Exists ? info.LastWriteTimeUtc.Ticks : 0);
            }
        }

        return parts.ToString();
    }

    /// <summary>The stored pixels of the picture at that size, or null when there is no sound entry.</summary>
    public RasterImage? Load(string svg, int width, int height)
    {
        if (!Storable(width, height))
        {
            return null;
        }

        var key = KeyOf(svg, width, height);
        var path = PathOf(key);
        try
        {
            var kind = RegularFile.KindOf(path);
            if (kind == EntryKind.Missing)
            {
                return null;
            }

            if (kind != EntryKind.RegularFile)
            {
                Log.Warning("Graphics", $"Picture cache entry '{path}' is not a regular file; the picture is made afresh.");
                return null;
            }

            using var stream = RegularFile.OpenRead(path);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (stream.Length < HeaderBytes + TrailerBytes || stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes)
            {
                return Damaged(path, "it is too short");
            }

            var storedWidth = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            var storedHeight = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            var flags = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            if (BinaryPrimitives.ReadInt32LittleEndian(header) != Magic || !header[16..].SequenceEqual(key))
            {
                return Damaged(path, "it holds something else");
            }

            // The size comes from the file: check it before trusting it with an allocation.
            if (storedWidth < 1 || storedHeight < 1 || storedWidth > SvgRasterizer.MaxSide || storedHeight > SvgRasterizer.MaxSide
                || stream.Length != HeaderBytes + ((long)storedWidth * storedHeight * 4) + TrailerBytes)
            {
                return Damaged(path, "its length does not match its size");
            }

            var image = new RasterImage(storedWidth, storedHeight, (flags & 1) != 0);
            var pixels = image.Level0;
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            if (stream.ReadAtLeast(pixels, pixels.Length, throwOnEndOfStream: false) != pixels.Length
                || stream.ReadAtLeast(trailer, TrailerBytes, throwOnEndOfStream: false) != TrailerBytes
                || BinaryPrimitives.ReadUInt64LittleEndian(trailer) != Checksum(pixels))
            {
                image.Dispose();
                return Damaged(path, "its pixels do not match their checksum");
            }

            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Graphics", $"Picture cache entry '{path}' cannot be read ({e.Message}); the picture is made afresh.");
            return null;
        }
    }

    /// <summary>Stores the pixels made for the picture at that size; a store that cannot be written says so once.</summary>
    public void Save(string svg, int width, int height, RasterImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!Storable(width, height))
        {
            return;
        }

        var key = KeyOf(svg, width, height);
        var path = PathOf(key);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + TemporaryExtension;
        try
        {
            Directory.CreateDirectory(Folder);
            SweepTemporaries();
            Span<byte> header = stackalloc byte[HeaderBytes];
            BinaryPrimitives.WriteInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], image.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Height);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], image.Opaque ? 1 : 0);
            key.CopyTo(header[16..]);
            Span<byte> trailer = stackalloc byte[TrailerBytes];
            BinaryPrimitives.WriteUInt64LittleEndian(trailer, Checksum(image.Level0));
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(header);
                stream.Write(image.Level0);
                stream.Write(trailer);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RegularFile.TryDelete(temporary);
            if (Interlocked.Exchange(ref writeProblemLogged, 1) == 0)
            {
                Log.Warning("Graphics", $"Pictures cannot be cached in '{Folder}' ({e.Message}); they are made afresh each run.");
            }
        }
    }

    /// <summary>The checksum of the pixels kept after them: it catches a torn or altered file.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data) => BlobCache.Checksum(data);

    private static bool Storable(int width, int height) =>
        width >= 1 && height >= 1 && width <= SvgRasterizer.MaxSide && height <= SvgRasterizer.MaxSide;

    private static RasterImage? Damaged(string path, string why)
    {
        Log.Info("Graphics", $"Picture cache entry '{Path.GetFileName(path)}' is not used: {why}. The picture is made and stored again.");
        RegularFile.TryDelete(path);
        return null;
    }

    private byte[] KeyOf(string svg, int width, int height)
    {
        var prefix = fingerprint.Value;
        var text = Encoding.UTF8.GetBytes(svg);
        var input = new byte[prefix.Length + 9 + text.Length];
        prefix.CopyTo(input, 0);
        BinaryPrimitives.WriteInt32LittleEndian(input.AsSpan(prefix.Length + 1), width);
        BinaryPrimitives.WriteInt32LittleEndian(input.AsSpan(prefix.Length + 5), height);
        text.CopyTo(input, prefix.Length + 9);
        return ContentHash.Of(input);
    }

    /// <summary>The file of the picture at that size; for tests that damage it.</summary>
    internal string PathFor(string svg, int width, int height) => PathOf(KeyOf(svg, width, height));

    private string PathOf(byte[] key) => Path.Combine(Folder, Convert.ToHexStringLower(key, 0, 16) + Extension);

    /// <summary>Once a run, removes temporary files that a killed run left behind.</summary>
    private void SweepTemporaries()
    {
        if (Interlocked.Exchange(ref sweptTemporaries, 1) != 0)
        {
            return;
        }

        try
        {
            foreach (var file in new DirectoryInfo(Folder).EnumerateFiles("*" + TemporaryExtension))
            {
                // Files are dated by the wall clock; so is the age of a stale one.
#pragma warning disable RS0030
                var age = DateTime.UtcNow - file.LastWriteTimeUtc;
#pragma warning restore RS0030
                if (age > StaleTemporary)
                {
                    RegularFile.TryDelete(file.FullName);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing lost but a little space.
        }
    }
}
