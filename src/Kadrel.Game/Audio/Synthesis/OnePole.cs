/*
 * Smooths a signal by moving a remembered level part-way to each input, so separate signals need
 * separate instances.
 */
namespace Kadrel.Game.Audio.Synthesis;

/// <summary>A one-pole low-pass filter; its complement gives a gentle high-pass.</summary>
internal struct OnePole
{
    private float coefficient;
    private float state;

    public OnePole(float cutoffHz, int sampleRate)
    {
        coefficient = 0f;
        state = 0f;
        SetCutoff(cutoffHz, sampleRate);
    }

    /// <summary>
    /// Gives the share of the gap closed per sample: 1100 Hz at 22050 gives about 0.27.
    /// </summary>
    public void SetCutoff(float cutoffHz, int sampleRate) =>
        coefficient = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);

    public float Low(float input)
    {
        state += coefficient * (input - state);
        return state;
    }

    /// <summary>
    /// Runs Low and so advances the state; call only one of the two per sample.
    /// </summary>
    public float High(float input) => input - Low(input);
}
