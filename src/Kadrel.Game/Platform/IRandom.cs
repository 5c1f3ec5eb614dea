using System.Numerics;

namespace Kadrel.Game.Platform;

/// <summary>Uniform random numbers: the loading bar, case timers and places, missions, mini-games.</summary>
public interface IRandom
{
    /// <summary>A float in [0, 1].</summary>
    float Value();

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An integer in [min, max) (max excluded).</summary>
    int Range(int min, int max);
}

/// <summary>The random place of something shown at a random spot of an area.</summary>
public static class RandomPlace
{
    /// <summary>A point of the box of <paramref name="size"/> centred on <paramref name="centre"/>; x is drawn first.</summary>
    public static Vector2 PointIn(this IRandom random, Vector2 centre, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(random);
        var u = random.Value();
        var v = random.Value();
        return new Vector2(centre.X + (size.X * u) - (size.X * 0.5f), centre.Y + (size.Y * v) - (size.Y * 0.5f));
    }
}

/// <summary>
/// A small xorshift generator: the same seed gives the same game, which is what --seed and the
/// tests rely on.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private ulong state;

    public SeededRandom(ulong seed) => state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public float Value() => (Next() >> 40) / (float)((1 << 24) - 1);

    public float Range(float min, float max) => min + ((max - min) * Value());

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        return min + (int)(Next() % (ulong)(max - min));
    }

    private ulong Next()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }
}
