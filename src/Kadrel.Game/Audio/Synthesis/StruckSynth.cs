namespace Kadrel.Game.Audio.Synthesis;

/// <summary>Struck metal and wood: sums of decaying partials, the higher ones dying first.</summary>
internal static class StruckSynth
{
    // Partials of a free metal bar (glockenspiel), plus a slightly detuned twin of the
    // fundamental whose beating makes the chime shimmer.
    private static ReadOnlySpan<float> BellRatios => [1f, 1.0025f, 2.756f, 5.404f, 8.933f];

    private static ReadOnlySpan<float> BellLevels => [0.7f, 0.45f, 0.38f, 0.16f, 0.04f];

    private static ReadOnlySpan<float> BellDecays => [0.55f, 0.6f, 0.22f, 0.1f, 0.05f];

    // A marimba bar is tuned so its overtones land near the 4th and 10th harmonics.
    private static ReadOnlySpan<float> WoodRatios => [1f, 3.98f, 9.9f];

    private static ReadOnlySpan<float> WoodLevels => [1f, 0.32f, 0.09f];

    private static ReadOnlySpan<float> WoodDecays => [0.2f, 0.05f, 0.018f];

    /// <summary>Collecting a case: two bright bell strikes a fourth apart with a sparkling tail.</summary>
    public static float[] Chime(int sampleRate)
    {
        var samples = new float[(int)(1.25f * sampleRate)];
        Strike(samples, 0, Wave.NoteFrequency(88), 0.8f, BellRatios, BellLevels, BellDecays, sampleRate);
        Strike(samples, (int)(0.09f * sampleRate), Wave.NoteFrequency(93), 1f, BellRatios, BellLevels, BellDecays, sampleRate);
        Mastering.Echo(samples, 0.13f, 0.3f, 4500f, sampleRate);
        Mastering.NormalizePeak(samples, 0.8f);
        Mastering.FadeOut(samples, (int)(0.15f * sampleRate));
        return samples;
    }

    /// <summary>A point scored: a quick rising pair of wooden knocks, short and cheerful.</summary>
    public static float[] Knock(int sampleRate)
    {
        var samples = new float[(int)(0.42f * sampleRate)];
        Strike(samples, 0, Wave.NoteFrequency(76), 0.8f, WoodRatios, WoodLevels, WoodDecays, sampleRate);
        Strike(samples, (int)(0.075f * sampleRate), Wave.NoteFrequency(83), 1f, WoodRatios, WoodLevels, WoodDecays, sampleRate);
        MalletClick(samples, 0, sampleRate);
        MalletClick(samples, (int)(0.075f * sampleRate), sampleRate);
        Mastering.NormalizePeak(samples, 0.8f);
        Mastering.FadeOut(samples, (int)(0.05f * sampleRate));
        return samples;
    }

    private static void Strike(
        Span<float> samples,
        int start,
        float frequency,
        float gain,
        ReadOnlySpan<float> ratios,
        ReadOnlySpan<float> levels,
        ReadOnlySpan<float> decays,
        int sampleRate)
    {
        // A 1.5 ms attack softens the strike just enough to avoid a click.
        var attack = 0.0015f * sampleRate;
        for (var p = 0; p < ratios.Length; p++)
        {
            var increment = frequency * ratios[p] / sampleRate;
            if (increment >= 0.45f)
            {
                continue;
            }

            var decay = Wave.DecayFactor(decays[p], sampleRate);
            var env = gain * levels[p];
            var phase = 0f;
            for (var i = 0; start + i < samples.Length && env > 1e-5f; i++)
            {
                var onset = MathF.Min(1f, i / attack);
                samples[start + i] += onset * env * Wave.Sine(phase);
                phase = Wave.Advance(phase, increment);
                env *= decay;
            }
        }
    }

    private static void MalletClick(Span<float> samples, int start, int sampleRate)
    {
        var noise = new NoiseSource((uint)(0xA11E7 + start));
        var tone = new OnePole(3000f, sampleRate);
        var decay = Wave.DecayFactor(0.0015f, sampleRate);
        var env = 0.5f;
        var length = Math.Min((int)(0.01f * sampleRate), samples.Length - start);
        for (var i = 0; i < length; i++)
        {
            samples[start + i] += env * tone.Low(noise.Next());
            env *= decay;
        }
    }
}
