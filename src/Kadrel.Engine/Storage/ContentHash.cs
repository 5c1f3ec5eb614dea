using System.Buffers.Binary;
using System.Numerics;

namespace Kadrel.Engine.Storage;

/// <summary>
/// A 256-bit hash that names cache entries by what they are made from: the same on every machine
/// and run, and mixed well enough that two different inputs sharing a value is out of the
/// question for anything short of a deliberate attack, which no cache entry is worth. Four
/// lanes, each a whole 64-bit hash of the input with its own seed (the rounds and the final mix
/// of xxHash64). The system's SHA-256 would load a crypto library of some 5 MB into the game for
/// this alone.
/// </summary>
public static class ContentHash
{
    /// <summary>The hash's length in bytes.</summary>
    public const int Size = 32;

    private const ulong Prime1 = 0x9E3779B185EBCA87UL;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;
    private const ulong Prime3 = 0x165667B19E3779F9UL;
    private const ulong Prime4 = 0x85EBCA77C2B2AE63UL;

    /// <summary>The hash of <paramref name="data"/>, as a new array.</summary>
    public static byte[] Of(ReadOnlySpan<byte> data)
    {
        var hash = new byte[Size];
        Compute(data, hash);
        return hash;
    }

    /// <summary>Writes the hash of <paramref name="data"/> into the first <see cref="Size"/> bytes of <paramref name="destination"/>.</summary>
    public static void Compute(ReadOnlySpan<byte> data, Span<byte> destination)
    {
        if (destination.Length < Size)
        {
            throw new ArgumentException($"The hash needs {Size} bytes.", nameof(destination));
        }

        for (var lane = 0; lane < 4; lane++)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(destination[(lane * 8)..], Lane(data, Prime4 * (ulong)(lane + 1)));
        }
    }

    private static ulong Lane(ReadOnlySpan<byte> data, ulong seed)
    {
        var h = seed + Prime1;
        var i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            h = Round(h, BinaryPrimitives.ReadUInt64LittleEndian(data[i..]));
        }

        // The last few bytes, with the length, so inputs that differ only by trailing zeros differ.
        ulong tail = 0;
        for (var j = data.Length - 1; j >= i; j--)
        {
            tail = (tail << 8) | data[j];
        }

        h = Round(h, tail);
        h = Round(h, (ulong)data.Length);

        // Every bit of the state reaches every bit of the result.
        h ^= h >> 33;
        h *= Prime2;
        h ^= h >> 29;
        h *= Prime3;
        h ^= h >> 32;
        return h;
    }

    private static ulong Round(ulong h, ulong word)
    {
        h ^= BitOperations.RotateLeft(word * Prime2, 31) * Prime1;
        return (BitOperations.RotateLeft(h, 27) * Prime1) + Prime4;
    }
}
