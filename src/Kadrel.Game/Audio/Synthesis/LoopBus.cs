namespace Kadrel.Game.Audio.Synthesis;

/// <summary>
/// A mixing buffer whose end joins its start: a note that rings past the end is heard at the
/// start. The music is rendered into these, so its loop has no seam.
/// </summary>
internal sealed class LoopBus
{
    public LoopBus(int length)
    {
        Samples = new float[length];
    }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    /// <summary>The index of a position, folded into the loop.</summary>
    public int Wrap(long position)
    {
        var i = position % Length;
        return (int)(i < 0 ? i + Length : i);
    }
}
