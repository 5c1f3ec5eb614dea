namespace Kadrel.Game.Audio.Synthesis;

/// <summary>
/// Seeded xorshift white noise. The sounds must come out the same on every run, so they never
/// draw from the game's random numbers.
/// </summary>
internal struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The next sample, uniform in -1..1.</summary>
    public float Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>Uniform in 0..1; used for small variations of loudness and timing.</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}
