/*
 * Renders four short sounds, each into a new float buffer of one value per sample. Two of them run
 * a single loop that computes oscillator, envelope and filter together, while the other two place
 * notes at sample offsets and let a helper add each note into the zeroed buffer, so tails may
 * overlap. Envelopes, phases and filters are locals, so nothing carries over between calls. Peak
 * normalising comes after all mixing, and the fade-out is the last step.
 */
namespace Kadrel.Game.Audio.Synthesis;

/// <summary>Interface blips and little tunes played on simple oscillators.</summary>
internal static class ToneSynth
{
    /// <summary>A popup opening: one soft, short blip that glides up a fifth.</summary>
    public static float[] Blip(int sampleRate)
    {
        var samples = new float[(int)(0.14f * sampleRate)];
        var attack = 0.005f * sampleRate;
        var decay = Wave.DecayFactor(0.04f, sampleRate);
        var glideDecay = Wave.DecayFactor(0.015f, sampleRate);
        float env = 1f, glide = 1f, phase = 0f;
        var soften = new OnePole(3500f, sampleRate);

        for (var i = 0; i < samples.Length; i++)
        {
            // As glide falls from 1 towards 0, the pitch rises from 620 Hz towards 930 Hz, a ratio
            // of 1.5.
            var freq = 930f - (310f * glide);
            var s = Wave.Sine(phase) + (0.12f * Wave.Sine(2f * phase));
            samples[i] = soften.Low(s * env * MathF.Min(1f, i / attack));
            // Adding up small phase steps keeps the wave continuous while the pitch moves;
            // computing the phase as freq times i would make it jump.
            phase = Wave.Advance(phase, freq / sampleRate);
            env *= decay;
            glide *= glideDecay;
        }

        Mastering.NormalizePeak(samples, 0.55f);
        Mastering.FadeOut(samples, (int)(0.02f * sampleRate));
        return samples;
    }

    /// <summary>A purchase: a quick rising major arpeggio whose top note rings on.</summary>
    public static float[] Arpeggio(int sampleRate)
    {
        var samples = new float[(int)(0.7f * sampleRate)];
        ReadOnlySpan<int> notes = [72, 76, 79, 84];
        var step = (int)(0.055f * sampleRate);
        for (var n = 0; n < notes.Length; n++)
        {
            var last = n == notes.Length - 1;
            // Notes start about 0, 55, 110 and 165 ms in. The first three decay quickly at a lower
            // gain, so the last stands out and has over half a second to ring.
            Pluck(samples, n * step, Wave.NoteFrequency(notes[n]), last ? 0.26f : 0.08f, last ? 1f : 0.8f, sampleRate);
        }

        Mastering.Echo(samples, 0.11f, 0.25f, 4000f, sampleRate);
        Mastering.NormalizePeak(samples, 0.75f);
        Mastering.FadeOut(samples, (int)(0.08f * sampleRate));
        return samples;
    }

    /// <summary>The grenade's jump: a springy upward sweep over a puff of air.</summary>
    public static float[] Hop(int sampleRate)
    {
        var samples = new float[(int)(0.16f * sampleRate)];
        var noise = new NoiseSource(0xF1A99u);
        var puffFilter = default(ResonantFilter);
        var attack = 0.002f * sampleRate;
        var decay = Wave.DecayFactor(0.04f, sampleRate);
        var puffDecay = Wave.DecayFactor(0.015f, sampleRate);
        var riseDecay = Wave.DecayFactor(0.03f, sampleRate);
        float env = 1f, puffEnv = 1f, rise = 1f, phase = 0f;

        for (var i = 0; i < samples.Length; i++)
        {
            var freq = 760f - (500f * rise);
            var tone = Wave.Sine(phase) * env;
            var puff = puffFilter.BandPass(noise.Next(), 1600f, 1.2f, sampleRate) * puffEnv;
            // The attack ramp scales tone and noise together, so both start from zero. The noise
            // envelope falls faster (15 ms against 40 ms), leaving mostly tone.
            samples[i] = MathF.Min(1f, i / attack) * (tone + (0.5f * puff));
            phase = Wave.Advance(phase, freq / sampleRate);
            env *= decay;
            puffEnv *= puffDecay;
            rise *= riseDecay;
        }

        Mastering.NormalizePeak(samples, 0.7f);
        Mastering.FadeOut(samples, (int)(0.03f * sampleRate));
        return samples;
    }

    /// <summary>A lost life: a mellow, buzzy two-note fall, clearly "no" without being harsh.</summary>
    public static float[] Fall(int sampleRate)
    {
        var samples = new float[(int)(0.45f * sampleRate)];
        Buzz(samples, 0, (int)(0.13f * sampleRate), Wave.NoteFrequency(59), 0.8f, sampleRate);
        // Five semitones below the first note, and starting 10 ms after that one begins its
        // release, so the two overlap briefly.
        Buzz(samples, (int)(0.14f * sampleRate), (int)(0.22f * sampleRate), Wave.NoteFrequency(54), 1f, sampleRate);
        Mastering.NormalizePeak(samples, 0.8f);
        Mastering.FadeOut(samples, (int)(0.05f * sampleRate));
        return samples;
    }

    private static void Pluck(Span<float> samples, int start, float frequency, float decaySeconds, float gain, int sampleRate)
    {
        var attack = 0.003f * sampleRate;
        var decay = Wave.DecayFactor(decaySeconds, sampleRate);
        var increment = frequency / sampleRate;
        float env = gain, phase = 0f;
        // Stops at the buffer's end or once the envelope is inaudible, so a long decay is cut
        // instead of writing out of range.
        for (var i = 0; start + i < samples.Length && env > 1e-5f; i++)
        {
            var s = Wave.Sine(phase) + (0.3f * Wave.Sine(2f * phase)) + (0.12f * Wave.Sine(3f * phase));
            samples[start + i] += s * env * MathF.Min(1f, i / attack);
            phase = Wave.Advance(phase, increment);
            env *= decay;
        }
    }

    private static void Buzz(Span<float> samples, int start, int hold, float frequency, float gain, int sampleRate)
    {
        // Two one-pole filters in series cut the saws' upper harmonics more steeply than one. They
        // keep state between samples, so each note needs its own pair.
        var low1 = new OnePole(1100f, sampleRate);
        var low2 = new OnePole(1100f, sampleRate);
        var attack = 0.006f * sampleRate;
        var release = Wave.DecayFactor(0.05f, sampleRate);
        var droop = Wave.DecayFactor(0.25f, sampleRate);
        float env = gain, bend = 1f, phaseA = 0f, phaseB = 0f;
        for (var i = 0; start + i < samples.Length && env > 1e-5f; i++)
        {
            // The pitch sags a little as the note goes on, like a sigh.
            var freq = frequency * (0.96f + (0.04f * bend));
            var incA = freq / sampleRate;
            var incB = freq * 1.006f / sampleRate;
            // The second saw runs 0.6% sharp, so the pair drifts in and out of step: about 1.5
            // beats a second at 247 Hz.
            var s = 0.5f * (Wave.Saw(phaseA, incA) + Wave.Saw(phaseB, incB));
            samples[start + i] += low2.Low(low1.Low(s)) * env * MathF.Min(1f, i / attack);
            phaseA = Wave.Advance(phaseA, incA);
            phaseB = Wave.Advance(phaseB, incB);
            bend *= droop;
            // The level stays at gain until hold samples have passed, then decays; hold is counted
            // from the note's start, not the buffer's.
            if (i >= hold)
            {
                env *= release;
            }
        }
    }
}
