namespace Kadrel.Engine.Audio;

/// <summary>
/// Mono PCM samples (-1..1) that the game synthesises; the backend uploads them once. A long clip
/// may instead lie in a WAV file (<see cref="FromWavFile"/>), which the backend streams from as it
/// plays, so it takes no memory of its own.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);

        Name = name;
        Samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
        Streamed = streamed;
    }

    private AudioClip(string name, string path, int sampleRate, int sampleCount)
    {
        Name = name;
        Samples = [];
        FilePath = path;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        Streamed = true;
    }

    public string Name { get; }

    /// <summary>The samples; empty for a clip kept in a file.</summary>
    public float[] Samples { get; }

    /// <summary>How many samples the clip has, in memory or in its file.</summary>
    public int SampleCount { get; }

    public int SampleRate { get; }

    /// <summary>Long clips (music) are streamed by the backend instead of held as one sound.</summary>
    public bool Streamed { get; }

    /// <summary>The 16-bit mono PCM WAV file the clip is streamed from; null for samples in memory.</summary>
    public string? FilePath { get; }

    public float Length => (float)SampleCount / SampleRate;

    /// <summary>Backend-owned data; null until the backend has loaded the clip.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// A streamed clip of <paramref name="sampleCount"/> samples in a 16-bit mono PCM WAV file at
    /// <paramref name="path"/>, which must stay there while the game runs.
    /// </summary>
    public static AudioClip FromWavFile(string name, string path, int sampleRate, int sampleCount)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        return new AudioClip(name, path, sampleRate, sampleCount);
    }
}
