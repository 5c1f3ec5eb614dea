namespace Kadrel.Game.Audio.Synthesis;

/// <summary>Cheap oscillator shapes driven by a phase counted in cycles.</summary>
internal static class Wave
{
    private const int TableSize = 4096;
    private const int TableMask = TableSize - 1;

    // A table with linear interpolation is accurate to about -100 dB and far cheaper than MathF.Sin.
    private static readonly float[] SineTable = BuildSineTable();

    /// <summary>sin(2π·phase) for a phase in cycles; any value, including negative ones.</summary>
    public static float Sine(float phase)
    {
        var x = (phase - MathF.Floor(phase)) * TableSize;
        var i = (int)x;
        var frac = x - i;
        i &= TableMask;
        var a = SineTable[i];
        return a + ((SineTable[i + 1] - a) * frac);
    }

    /// <summary>A band-limited sawtooth (polyBLEP) for a phase in 0..1 advancing by increment per sample.</summary>
    public static float Saw(float phase, float increment)
    {
        var value = (2f * phase) - 1f;
        if (phase < increment)
        {
            var t = phase / increment;
            value -= t + t - (t * t) - 1f;
        }
        else if (phase > 1f - increment)
        {
            var t = (phase - 1f) / increment;
            value -= (t * t) + t + t + 1f;
        }

        return value;
    }

    /// <summary>Advances a phase in cycles and keeps it in 0..1.</summary>
    public static float Advance(float phase, float increment)
    {
        phase += increment;
        return phase >= 1f ? phase - 1f : phase;
    }

    /// <summary>Equal-tempered pitch of a note number, A4 = 69 = 440 Hz.</summary>
    public static float NoteFrequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>The per-sample factor that makes a level fall by 1/e in the given time.</summary>
    public static float DecayFactor(float seconds, int sampleRate) => MathF.Exp(-1f / (seconds * sampleRate));

    /// <summary>A smooth limit that keeps peaks rounded instead of clipped.</summary>
    public static float SoftClip(float x)
    {
        if (x > 1.5f)
        {
            return 1f;
        }

        if (x < -1.5f)
        {
            return -1f;
        }

        return x - (x * x * x * (4f / 27f));
    }

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            table[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        }

        return table;
    }
}
