namespace Kadrel.Game.Audio.Synthesis;

/// <summary>
/// A state-variable filter (Chamberlin form) whose band-pass output gives noise a pitch, for
/// swept sounds such as the opening riser. Stable for cut-offs up to about a sixth of the rate.
/// </summary>
internal struct ResonantFilter
{
    private float low;
    private float band;

    /// <summary>Band-pass output; damping 2 is broad, 0.1 rings.</summary>
    public float BandPass(float input, float cutoffHz, float damping, int sampleRate)
    {
        var f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, sampleRate / 6f) / sampleRate);
        low += f * band;
        var high = input - low - (damping * band);
        band += f * high;
        return band;
    }
}
