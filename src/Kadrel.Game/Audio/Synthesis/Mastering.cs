namespace Kadrel.Game.Audio.Synthesis;

/// <summary>Finishing steps shared by the effects and the music: levels, edges and echoes.</summary>
internal static class Mastering
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            if (a > peak)
            {
                peak = a;
            }
        }

        return peak;
    }

    /// <summary>Scales the samples so the loudest one reaches the target level.</summary>
    public static void NormalizePeak(Span<float> samples, float target)
    {
        var peak = Peak(samples);
        if (peak <= 0f)
        {
            return;
        }

        var gain = target / peak;
        foreach (ref var s in samples)
        {
            s *= gain;
        }
    }

    /// <summary>Raised-cosine fade to silence over the last samples, so a clip never ends on a step.</summary>
    public static void FadeOut(Span<float> samples, int length)
    {
        length = Math.Min(length, samples.Length);
        var start = samples.Length - length;
        for (var i = 0; i < length; i++)
        {
            var x = (i + 1f) / length;
            samples[start + i] *= 0.5f + (0.5f * MathF.Cos(MathF.PI * x));
        }
    }

    /// <summary>
    /// A darkening feedback echo added in place, the "room" of the short effects. Each repeat is
    /// the earlier output, so repeats fade geometrically by the feedback.
    /// </summary>
    public static void Echo(Span<float> samples, float delaySeconds, float feedback, float cutoffHz, int sampleRate)
    {
        var delay = (int)(delaySeconds * sampleRate);
        var tone = new OnePole(cutoffHz, sampleRate);
        for (var i = delay; i < samples.Length; i++)
        {
            samples[i] += feedback * tone.Low(samples[i - delay]);
        }
    }
}
