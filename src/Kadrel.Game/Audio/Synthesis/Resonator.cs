namespace Kadrel.Game.Audio.Synthesis;

/// <summary>
/// A struck, decaying sine from a two-pole recursion, y[n] = 2r·cos(w)·y[n-1] - r²·y[n-2],
/// which rings as A·rⁿ·sin(wn): two multiplies a sample and no table, the cheapest way to ring
/// a bell partial.
/// </summary>
internal struct Resonator
{
    private readonly float a1;
    private readonly float a2;
    private float y1;
    private float y2;

    public Resonator(float frequency, float decaySeconds, float amplitude, int sampleRate)
    {
        var w = 2f * MathF.PI * frequency / sampleRate;
        var r = Wave.DecayFactor(decaySeconds, sampleRate);
        a1 = 2f * r * MathF.Cos(w);
        a2 = r * r;

        // Start from the two samples before n = 0, so the first output is the zero of the sine.
        y1 = -amplitude * MathF.Sin(w) / r;
        y2 = -amplitude * MathF.Sin(2f * w) / (r * r);
    }

    public float Next()
    {
        var y = (a1 * y1) - (a2 * y2);
        y2 = y1;
        y1 = y;
        return y;
    }
}
