using System.Runtime.InteropServices;

namespace Kadrel.Engine.Storage;

/// <summary>What stands at a path, following links.</summary>
public enum EntryKind
{
    Missing,
    RegularFile,
    Directory,

    /// <summary>A FIFO, a device or a socket: opening one can block for ever or never end.</summary>
    Special,
}

/// <summary>Thrown when a path names something other than a regular file.</summary>
public sealed class NotRegularFileException(string path, EntryKind kind)
    : IOException($"{path} is {(kind == EntryKind.Directory ? "a folder" : "a pipe or device")}, not a regular file")
{
    public EntryKind Kind { get; } = kind;
}

/// <summary>Thrown when a file is larger than its reader accepts.</summary>
public sealed class FileTooLargeException(string path, long limit)
    : IOException($"{path} is larger than {limit} bytes")
{
}

/// <summary>
/// Opens only regular files. A FIFO at a save or log name would block the open until some other
/// process opens its other end, and a device such as /dev/zero never ends, so every path the game
/// reads or appends to is checked first and every read stops at a size limit.
/// </summary>
public static partial class RegularFile
{
    // The file type bits of the runtime's own portable stat record, the same on every Unix.
    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeRegular = 0x8000;
    private const int ModeOffset = 4;

    private static bool nativeStatMissing;

    /// <summary>What stands at <paramref name="path"/>; links are followed, a dangling one is missing.</summary>
    public static EntryKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsWindows() && !nativeStatMissing)
        {
            try
            {
                // Larger than the record: the runtime may add members at its end.
                var status = new byte[256];
                if (Stat(path, status) != 0)
                {
                    return Directory.Exists(path) ? EntryKind.Directory : EntryKind.Missing;
                }

                var mode = BitConverter.ToInt32(status, ModeOffset) & TypeMask;
                return mode switch
                {
                    TypeRegular => EntryKind.RegularFile,
                    TypeDirectory => EntryKind.Directory,
                    _ => EntryKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A runtime without the shim: fall back to what the standard library can tell.
                nativeStatMissing = true;
            }
        }

        return File.Exists(path) ? EntryKind.RegularFile : Directory.Exists(path) ? EntryKind.Directory : EntryKind.Missing;
    }

    /// <summary>True when something stands at the name itself, a link (even a dangling one) included.</summary>
    public static bool NameTaken(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Reads the whole file, at most <paramref name="maxBytes"/> of it. Throws
    /// <see cref="FileNotFoundException"/> when nothing is there, <see cref="NotRegularFileException"/>
    /// for a folder, pipe or device, <see cref="FileTooLargeException"/> past the limit, and the
    /// usual <see cref="IOException"/> family when the system refuses.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        using var stream = OpenRead(path);
        // The length of a special file can lie; read one byte past the limit to know.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 1))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw new FileTooLargeException(path, maxBytes);
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        if (total > maxBytes)
        {
            throw new FileTooLargeException(path, maxBytes);
        }

        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>Opens an existing regular file for reading; throws as <see cref="ReadAll"/> does.</summary>
    public static FileStream OpenRead(string path)
    {
        Require(path, mayBeMissing: false);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
    }

    /// <summary>Opens a regular file for appending, creating it when missing.</summary>
    public static FileStream OpenAppend(string path)
    {
        Require(path, mayBeMissing: true);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Deletes the file if it can, else leaves it: for what is made again anyway (cache entries, temporary files).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write of it replaces it.
        }
    }

    private static void Require(string path, bool mayBeMissing)
    {
        var kind = KindOf(path);
        if (kind == EntryKind.Missing && !mayBeMissing)
        {
            throw new FileNotFoundException($"{path} does not exist", path);
        }

        if (kind is EntryKind.Directory or EntryKind.Special)
        {
            throw new NotRegularFileException(path, kind);
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);
}
