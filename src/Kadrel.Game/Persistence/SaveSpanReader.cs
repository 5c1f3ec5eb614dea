using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Kadrel.Game.Persistence;

/// <summary>
/// Reads a save file's bytes front to back for <see cref="OwnSaveFileReader"/>. Every read
/// checks that its bytes are there and answers false instead of throwing, and a failed read
/// leaves the position alone, so a strange file costs no more than a declined read.
/// </summary>
internal ref struct SaveSpanReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public SaveSpanReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
    }

    public readonly int Remaining => data.Length - position;

    /// <summary>The next bytes are <paramref name="expected"/>; they are skipped.</summary>
    public bool Expect(ReadOnlySpan<byte> expected)
    {
        if (!data[position..].StartsWith(expected))
        {
            return false;
        }

        position += expected.Length;
        return true;
    }

    public bool ExpectByte(byte expected)
    {
        if (position >= data.Length || data[position] != expected)
        {
            return false;
        }

        position++;
        return true;
    }

    public bool ExpectInt32(int expected) => TryPeekInt32(out var value) && value == expected && Skip(sizeof(int));

    /// <summary>The end record and nothing after it.</summary>
    public bool ExpectEnd() => ExpectByte((byte)NrbfRecord.MessageEnd) && position == data.Length;

    public readonly bool TryPeekByte(out byte value)
    {
        var there = position < data.Length;
        value = there ? data[position] : default;
        return there;
    }

    public bool TryInt32(out int value) => TryPeekInt32(out value) && Skip(sizeof(int));

    public bool TryInt64(out long value)
    {
        var there = Remaining >= sizeof(long);
        value = there ? BinaryPrimitives.ReadInt64LittleEndian(data[position..]) : default;
        return there && Skip(sizeof(long));
    }

    public bool TryDouble(out double value)
    {
        var there = Remaining >= sizeof(double);
        value = there ? BinaryPrimitives.ReadDoubleLittleEndian(data[position..]) : default;
        return there && Skip(sizeof(double));
    }

    public bool TrySingle(out float value)
    {
        var there = Remaining >= sizeof(float);
        value = there ? BinaryPrimitives.ReadSingleLittleEndian(data[position..]) : default;
        return there && Skip(sizeof(float));
    }

    /// <summary>A Boolean as our writer stores it: 0 or 1, nothing else.</summary>
    public bool TryBoolean(out bool value)
    {
        var there = TryPeekByte(out var b) && b <= 1;
        value = b == 1;
        return there && Skip(1);
    }

    public bool TryBytes(int count, out ReadOnlySpan<byte> bytes)
    {
        var there = count >= 0 && count <= Remaining;
        bytes = there ? data.Slice(position, count) : default;
        return there && Skip(count);
    }

    /// <summary>
    /// A length-prefixed string as our writer stores it: the length in its shortest 7-bit form,
    /// no longer than the bytes left, and well-formed UTF-8.
    /// </summary>
    public bool TryString(out string value)
    {
        value = string.Empty;
        var start = position;
        if (!TryLength(out var length) || !TryBytes(length, out var bytes) || !Utf8.IsValid(bytes))
        {
            position = start;
            return false;
        }

        value = Encoding.UTF8.GetString(bytes);
        return true;
    }

    private bool TryLength(out int length)
    {
        length = 0;
        uint result = 0;
        // Four bytes carry 28 bits, far beyond any file we read; a longer or padded form is not ours.
        for (var i = 0; i < 4 && position + i < data.Length; i++)
        {
            var b = data[position + i];
            result |= (uint)(b & 0x7F) << (7 * i);
            if (b < 0x80)
            {
                if (b == 0 && i > 0)
                {
                    return false;
                }

                length = (int)result;
                position += i + 1;
                return true;
            }
        }

        return false;
    }

    private readonly bool TryPeekInt32(out int value)
    {
        var there = Remaining >= sizeof(int);
        value = there ? BinaryPrimitives.ReadInt32LittleEndian(data[position..]) : default;
        return there;
    }

    private bool Skip(int count)
    {
        position += count;
        return true;
    }
}
