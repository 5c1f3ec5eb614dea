namespace Kadrel.Game.Audio.Synthesis;

/// <summary>A synthesised sound: mono samples in -1..1 at a fixed rate, free of any engine type.</summary>
public sealed class PcmClip
{
    public PcmClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    /// <summary>The clip's name, the same as the sound manager's field that holds it.</summary>
    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>Mono samples in -1..1. Handed over as is, not copied.</summary>
    public float[] Samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;
}
