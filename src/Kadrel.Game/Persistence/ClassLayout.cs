namespace Kadrel.Game.Persistence;

/// <summary>One member of a class layout: its name and how its type is described.</summary>
internal readonly record struct MemberLayout(string Name, NrbfBinaryType Type, NrbfPrimitive Primitive, string? ClassName, int LibraryId)
{
    public static MemberLayout Of(string name, NrbfPrimitive primitive) => new(name, NrbfBinaryType.Primitive, primitive, null, 0);

    public static MemberLayout String(string name) => new(name, NrbfBinaryType.String, default, null, 0);

    public static MemberLayout SystemClass(string name, string className) => new(name, NrbfBinaryType.SystemClass, default, className, 0);

    public static MemberLayout Class(string name, string className, int libraryId) => new(name, NrbfBinaryType.Class, default, className, libraryId);

    public static MemberLayout PrimitiveArray(string name, NrbfPrimitive element) => new(name, NrbfBinaryType.PrimitiveArray, element, null, 0);
}

/// <summary>
/// The class name, member names and member types of one record class, encoded once: these
/// make up most of a save file's bytes and never change, so each save copies them as a block.
/// </summary>
internal sealed class ClassLayout
{
    private readonly byte[] encoded;

    public ClassLayout(string className, params MemberLayout[] members)
    {
        ClassName = className;
        var writer = new NrbfWriter();
        writer.WriteLengthPrefixed(className);
        writer.WriteInt32(members.Length);
        foreach (var member in members)
        {
            writer.WriteLengthPrefixed(member.Name);
        }

        foreach (var member in members)
        {
            writer.WriteByte((byte)member.Type);
        }

        foreach (var member in members)
        {
            WriteTypeInfo(writer, member.Type, member.Primitive, member.ClassName, member.LibraryId);
        }

        encoded = writer.ToArray();
    }

    public string ClassName { get; }

    /// <summary>Everything of a class record between its object id and its library id.</summary>
    public ReadOnlySpan<byte> Encoded => encoded;

    /// <summary>The extra type information that follows a binary type of <paramref name="type"/>.</summary>
    public static byte[] EncodeTypeInfo(NrbfBinaryType type, NrbfPrimitive primitive = default, string? className = null, int libraryId = 0)
    {
        var writer = new NrbfWriter(64);
        WriteTypeInfo(writer, type, primitive, className, libraryId);
        return writer.ToArray();
    }

    private static void WriteTypeInfo(NrbfWriter writer, NrbfBinaryType type, NrbfPrimitive primitive, string? className, int libraryId)
    {
        switch (type)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                writer.WriteByte((byte)primitive);
                break;
            case NrbfBinaryType.SystemClass:
                writer.WriteLengthPrefixed(className ?? throw new ArgumentException("A system class member needs its class name."));
                break;
            case NrbfBinaryType.Class:
                writer.WriteLengthPrefixed(className ?? throw new ArgumentException("A class member needs its class name."));
                writer.WriteInt32(libraryId);
                break;
            default:
                break;
        }
    }
}
