using Kadrel.Engine.Rendering;

namespace Kadrel.Engine.Raylib.Rendering;

internal enum DrawCommandKind : byte
{
    Rect,
    Sprite,
    Text,
    ClipBegin,
    ClipEnd,
}

/// <summary>
/// One drawing command of a frame, kept so the next frame can tell whether it draws the same.
/// Text keeps its position in <see cref="DrawQuad.Pivot"/> and its size in <see cref="Size"/>;
/// a clip keeps its rectangle as the quad's top left and size.
/// </summary>
internal struct DrawCommand
{
    public DrawCommandKind Kind;
    public DrawQuad Quad;
    public Color Color;

    /// <summary>Corner radius of a rectangle, font size of text.</summary>
    public float Size;

    /// <summary>Grey for a sprite, bold for text.</summary>
    public bool Flag;

    public Sprite? Sprite;
    public string? Text;

    /// <summary>The picture's texture when drawn (<see cref="SpriteTexture.Generation"/>): drawn with a sharper one, the same picture changes.</summary>
    public int Picture;

    /// <summary>Whether both draw exactly the same: same pictures by reference and texture, same text by content.</summary>
    public readonly bool SameAs(in DrawCommand other) =>
        Kind == other.Kind
        && Flag == other.Flag
        && Color == other.Color
        && Size.Equals(other.Size)
        && Quad.Pivot.Equals(other.Quad.Pivot)
        && Quad.Size.Equals(other.Quad.Size)
        && Quad.Origin.Equals(other.Quad.Origin)
        && Quad.Rotation.Equals(other.Quad.Rotation)
        && ReferenceEquals(Sprite, other.Sprite)
        && Picture == other.Picture
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}

/// <summary>A frame's drawing commands in order, in a buffer that is reused from frame to frame.</summary>
internal sealed class DrawList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Items => items.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref items[index];

    /// <summary>A new command at the end, every field reset.</summary>
    public ref DrawCommand Add()
    {
        if (Count == items.Length)
        {
            // Grows only until the busiest screen fits; after that frames allocate nothing.
            Array.Resize(ref items, items.Length * 2);
        }

        ref var command = ref items[Count++];
        command = default;
        return ref command;
    }

    /// <summary>Makes this list the first <paramref name="count"/> commands of <paramref name="source"/>.</summary>
    public void CopyFrom(DrawList source, int count)
    {
        count = Math.Min(count, source.Count);
        Clear();
        if (items.Length < count)
        {
            Array.Resize(ref items, Math.Max(count, items.Length * 2));
        }

        Array.Copy(source.items, items, count);
        Count = count;
    }

    /// <summary>Empties the list; it lets go of the pictures and texts it referred to.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    /// <summary>
    /// How two frames differ: the number of leading and of trailing commands they share. The
    /// commands between (in either frame) are the ones that changed; the two counts never
    /// overlap, and equal frames report a prefix of their whole length.
    /// </summary>
    public static (int Prefix, int Suffix) Compare(DrawList before, DrawList after)
    {
        var a = before.Items;
        var b = after.Items;
        var shorter = Math.Min(a.Length, b.Length);
        var prefix = 0;
        while (prefix < shorter && a[prefix].SameAs(b[prefix]))
        {
            prefix++;
        }

        var suffix = 0;
        while (suffix < shorter - prefix && a[a.Length - 1 - suffix].SameAs(b[b.Length - 1 - suffix]))
        {
            suffix++;
        }

        return (prefix, suffix);
    }
}
