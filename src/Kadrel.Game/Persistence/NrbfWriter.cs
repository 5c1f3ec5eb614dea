using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Kadrel.Game.Persistence;

/// <summary>Record kinds of the binary object format that our save files use.</summary>
internal enum NrbfRecord : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
}

/// <summary>How a member's or an array element's type is described.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Double = 6,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
    DateTime = 13,
}

/// <summary>
/// Appends the records of one object graph to a growable buffer that is kept between saves,
/// so a save allocates nothing once the buffer has reached the size of the largest file.
/// Callers lay out the graph themselves (ids, order); this class knows only the encodings.
/// </summary>
internal sealed class NrbfWriter
{
    private const long UtcKindFlag = 0x4000_0000_0000_0000;

    private byte[] buffer;
    private int length;

    // Strings already written in this graph, so repeats become references as the standard
    // serializer does for shared strings. A save holds a handful, so a list beats a map.
    private readonly List<(string Value, int Id)> strings = new();

    public NrbfWriter(int initialCapacity = 2048)
    {
        buffer = new byte[initialCapacity];
    }

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, length);

    public int Length => length;

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Reset()
    {
        length = 0;
        strings.Clear();
    }

    /// <summary>The bytes of <paramref name="value"/> as a length-prefixed string, for names written often.</summary>
    public static byte[] EncodeString(string value)
    {
        var writer = new NrbfWriter(value.Length + 8);
        writer.WriteLengthPrefixed(value);
        return writer.ToArray();
    }

    public void WriteHeader(int rootId)
    {
        var span = Reserve(17);
        span[0] = (byte)NrbfRecord.SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], rootId);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);
    }

    public void WriteLibrary(int libraryId, ReadOnlySpan<byte> encodedName)
    {
        WriteRecordAndId(NrbfRecord.BinaryLibrary, libraryId);
        WriteRaw(encodedName);
    }

    public void WriteClassWithMembersAndTypes(int objectId, ClassLayout layout, int libraryId)
    {
        WriteRecordAndId(NrbfRecord.ClassWithMembersAndTypes, objectId);
        WriteRaw(layout.Encoded);
        WriteInt32(libraryId);
    }

    public void WriteSystemClassWithMembersAndTypes(int objectId, ClassLayout layout)
    {
        WriteRecordAndId(NrbfRecord.SystemClassWithMembersAndTypes, objectId);
        WriteRaw(layout.Encoded);
    }

    /// <summary>A further object of a class whose layout was written with <paramref name="metadataId"/>.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        WriteRecordAndId(NrbfRecord.ClassWithId, objectId);
        WriteInt32(metadataId);
    }

    public void WriteMemberReference(int objectId) => WriteRecordAndId(NrbfRecord.MemberReference, objectId);

    /// <summary>
    /// Writes a string member: the string itself under <paramref name="nextId"/> the first time
    /// (advancing it), a reference to that record after. A null string is written empty.
    /// </summary>
    public void WriteStringMember(string? value, ref int nextId)
    {
        value ??= string.Empty;
        foreach ((var seen, var id) in strings)
        {
            if (string.Equals(seen, value, StringComparison.Ordinal))
            {
                WriteMemberReference(id);
                return;
            }
        }

        var newId = nextId++;
        strings.Add((value, newId));
        WriteRecordAndId(NrbfRecord.BinaryObjectString, newId);
        WriteLengthPrefixed(value);
    }

    /// <summary>Array slots holding null, in the shortest of the three encodings.</summary>
    public void WriteNulls(int count)
    {
        if (count <= 0)
        {
            return;
        }

        if (count == 1)
        {
            WriteByte((byte)NrbfRecord.ObjectNull);
        }
        else if (count < 256)
        {
            WriteByte((byte)NrbfRecord.ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else
        {
            WriteByte((byte)NrbfRecord.ObjectNullMultiple);
            WriteInt32(count);
        }
    }

    /// <summary>An int[] of <paramref name="arrayLength"/> slots: <paramref name="items"/> followed by zeros.</summary>
    public void WriteInt32Array(int objectId, ReadOnlySpan<int> items, int arrayLength)
    {
        WriteRecordAndId(NrbfRecord.ArraySinglePrimitive, objectId);
        WriteInt32(arrayLength);
        WriteByte((byte)NrbfPrimitive.Int32);
        var span = Reserve(arrayLength * sizeof(int));
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(items).CopyTo(span);
        }
        else
        {
            for (var i = 0; i < items.Length; i++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[(i * sizeof(int))..], items[i]);
            }
        }

        span[(items.Length * sizeof(int))..].Clear();
    }

    /// <summary>
    /// The head of a one-dimensional array of objects; the caller writes its elements.
    /// <paramref name="encodedTypeInfo"/> is the element's type information (see <see cref="ClassLayout"/>).
    /// </summary>
    public void WriteObjectArrayHeader(int objectId, int arrayLength, NrbfBinaryType elementType, ReadOnlySpan<byte> encodedTypeInfo)
    {
        var span = Reserve(15);
        span[0] = (byte)NrbfRecord.BinaryArray;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], objectId);
        span[5] = 0; // single-dimensional, zero-based
        BinaryPrimitives.WriteInt32LittleEndian(span[6..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], arrayLength);
        span[14] = (byte)elementType;
        WriteRaw(encodedTypeInfo);
    }

    public void WriteMessageEnd() => WriteByte((byte)NrbfRecord.MessageEnd);

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(sizeof(int)), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(sizeof(long)), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(sizeof(double)), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(sizeof(float)), value);

    /// <summary>A date-time as 100-ns ticks with the kind in the top two bits; always stored as UTC.</summary>
    public void WriteDateTime(DateTime value)
    {
        var utc = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value;
        WriteInt64(utc.Ticks | UtcKindFlag);
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void WriteLengthPrefixed(string value)
    {
        var byteCount = Encoding.UTF8.GetByteCount(value);
        // The length is a 7-bit varint of at most five bytes.
        var remaining = (uint)byteCount;
        while (remaining >= 0x80)
        {
            WriteByte((byte)(remaining | 0x80));
            remaining >>= 7;
        }

        WriteByte((byte)remaining);
        Encoding.UTF8.GetBytes(value, Reserve(byteCount));
    }

    private void WriteRecordAndId(NrbfRecord record, int id)
    {
        var span = Reserve(5);
        span[0] = (byte)record;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], id);
    }

    private Span<byte> Reserve(int count)
    {
        if (buffer.Length - length < count)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        }

        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }
}
