namespace Kadrel.Engine.Audio;

/// <summary>Mono PCM samples (-1..1) that the game synthesises; the backend uploads them once.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Streamed = streamed;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Long clips (music) are streamed by the backend instead of held as one sound.</summary>
    public bool Streamed { get; }

    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Backend-owned data; null until the backend has loaded the clip.</summary>
    public object? BackendHandle { get; set; }
}
