/*
 * Renders three percussive effects into new mono float buffers at the caller's sample rate. Each
 * method runs one loop over the buffer, mixing filtered noise with a sine thump, and multiplies
 * its envelopes by their decay factors at the end of each pass. Filters, phases and the noise
 * source carry state from sample to sample, so the order of calls inside a loop shapes the sound.
 * Peak normalising and a closing fade come after the loop.
 */
namespace Kadrel.Game.Audio.Synthesis;

/// <summary>Gun shots and the grenade blast: noise bursts over a falling low thump.</summary>
internal static class ImpactSynth
{
    /// <summary>The everyday tap: a tight crack and a short punch, gone in a fifth of a second.</summary>
    public static float[] Shot(int sampleRate)
    {
        var samples = new float[(int)(0.17f * sampleRate)];
        var noise = new NoiseSource(0x51A7C0DEu);
        var crackLow = new OnePole(9000f, sampleRate);
        var crackHigh = new OnePole(1200f, sampleRate);
        var bodyLow = new OnePole(1800f, sampleRate);

        var crackDecay = Wave.DecayFactor(0.014f, sampleRate);
        var bodyDecay = Wave.DecayFactor(0.035f, sampleRate);
        var thumpDecay = Wave.DecayFactor(0.045f, sampleRate);
        var sweepDecay = Wave.DecayFactor(0.010f, sampleRate);
        float crackEnv = 1f, bodyEnv = 1f, thumpEnv = 1f, sweep = 1f;
        var thumpPhase = 0f;
        // The fade-in's length in samples: at 44100 Hz it is 17.64, so onset is 0 at sample 0 and
        // reaches 1 at sample 18. Starting from silence avoids a click.
        var attack = 0.0004f * sampleRate;

        for (var i = 0; i < samples.Length; i++)
        {
            var n = noise.Next();
            var onset = MathF.Min(1f, i / attack);

            // Low then high pass keeps roughly the 1200 to 9000 Hz band; the body filters the same
            // noise value, so the two layers stay correlated.
            var crack = crackHigh.High(crackLow.Low(n)) * crackEnv;
            var body = bodyLow.Low(n) * bodyEnv;

            // The thump starts high and drops fast, which reads as a kick in the chest.
            var freq = 52f + (150f * sweep);
            var thump = Wave.Sine(thumpPhase) * thumpEnv;
            // Accumulating phase in cycles keeps the sine continuous while its pitch falls from
            // 202 Hz towards 52 Hz; computing it from i times the current frequency would distort
            // the sweep.
            thumpPhase = Wave.Advance(thumpPhase, freq / sampleRate);

            samples[i] = onset * ((1.1f * crack) + (0.9f * body) + (0.85f * thump));

            crackEnv *= crackDecay;
            bodyEnv *= bodyDecay;
            thumpEnv *= thumpDecay;
            sweep *= sweepDecay;
        }

        // The layer weights add up to 2.85, so the raw mix can pass 1; the level is settled here,
        // before the fade shapes the tail.
        Mastering.NormalizePeak(samples, 0.9f);
        Mastering.FadeOut(samples, (int)(0.02f * sampleRate));
        return samples;
    }

    /// <summary>A heavier shot with a ringing metal ping and a short echo, for a critical hit.</summary>
    public static float[] CriticalShot(int sampleRate)
    {
        var samples = new float[(int)(0.5f * sampleRate)];
        var noise = new NoiseSource(0xC817EA11u);
        var crackLow = new OnePole(10000f, sampleRate);
        var crackHigh = new OnePole(900f, sampleRate);
        var bodyLow = new OnePole(1400f, sampleRate);

        var crackDecay = Wave.DecayFactor(0.022f, sampleRate);
        var bodyDecay = Wave.DecayFactor(0.06f, sampleRate);
        var thumpDecay = Wave.DecayFactor(0.08f, sampleRate);
        var sweepDecay = Wave.DecayFactor(0.016f, sampleRate);
        var ringDecay = Wave.DecayFactor(0.12f, sampleRate);
        float crackEnv = 1f, bodyEnv = 1f, thumpEnv = 1f, sweep = 1f, ringEnv = 1f;
        float thumpPhase = 0f, ringA = 0f, ringB = 0f, ringC = 0f;
        var attack = 0.0005f * sampleRate;

        // The ping sits on inharmonic partials, like a struck steel plate.
        float incA = 2350f / sampleRate, incB = 3490f / sampleRate, incC = 5120f / sampleRate;

        for (var i = 0; i < samples.Length; i++)
        {
            var n = noise.Next();
            var onset = MathF.Min(1f, i / attack);

            var crack = crackHigh.High(crackLow.Low(n)) * crackEnv;
            var body = bodyLow.Low(n) * bodyEnv;

            var freq = 42f + (190f * sweep);
            var thump = Wave.Sine(thumpPhase) * thumpEnv;
            thumpPhase = Wave.Advance(thumpPhase, freq / sampleRate);

            // The partial weights add up to 1, so ringEnv alone bounds the ping, and the 0.22 in
            // the mix sets its share.
            var ring = ((Wave.Sine(ringA) * 0.5f) + (Wave.Sine(ringB) * 0.32f) + (Wave.Sine(ringC) * 0.18f)) * ringEnv;
            ringA = Wave.Advance(ringA, incA);
            ringB = Wave.Advance(ringB, incB);
            ringC = Wave.Advance(ringC, incC);

            samples[i] = onset * ((1.1f * crack) + (0.9f * body) + (1.0f * thump) + (0.22f * ring));

            crackEnv *= crackDecay;
            bodyEnv *= bodyDecay;
            thumpEnv *= thumpDecay;
            sweep *= sweepDecay;
            ringEnv *= ringDecay;
        }

        // The echo has to fit the half-second buffer, whose length is fixed. It runs before
        // normalising because the repeats add to the level.
        Mastering.Echo(samples, 0.085f, 0.28f, 3000f, sampleRate);
        Mastering.NormalizePeak(samples, 0.95f);
        Mastering.FadeOut(samples, (int)(0.06f * sampleRate));
        return samples;
    }

    /// <summary>The grenade going off: a rumble whose brightness falls away, a deep thump and crackle.</summary>
    public static float[] Blast(int sampleRate)
    {
        var samples = new float[(int)(1.5f * sampleRate)];
        var noise = new NoiseSource(0x6E4DE5u);
        // The 3000 Hz given to both rumble filters never sounds: the loop re-tunes them at sample
        // 0, before their first use.
        var rumble1 = new OnePole(3000f, sampleRate);
        var rumble2 = new OnePole(3000f, sampleRate);
        var crackleTone = new OnePole(4000f, sampleRate);

        var rumbleDecay = Wave.DecayFactor(0.32f, sampleRate);
        var brightDecay = Wave.DecayFactor(0.18f, sampleRate);
        var thumpDecay = Wave.DecayFactor(0.22f, sampleRate);
        var sweepDecay = Wave.DecayFactor(0.05f, sampleRate);
        var crackleDecay = Wave.DecayFactor(0.25f, sampleRate);
        float rumbleEnv = 1f, bright = 1f, thumpEnv = 1f, sweep = 1f, crackleEnv = 1f;
        float thumpPhase = 0f, spark = 0f;
        var sparkDecay = Wave.DecayFactor(0.002f, sampleRate);
        var attack = 0.003f * sampleRate;

        for (var i = 0; i < samples.Length; i++)
        {
            var n = noise.Next();
            var onset = MathF.Min(1f, i / attack);

            // Re-tune the rumble filter every 32 samples: smooth enough, and cheap.
            if ((i & 31) == 0)
            {
                // Falls from 3380 Hz towards 180 Hz as bright decays. Both filters take the same
                // cutoff, since they run in series for a steeper slope.
                var cutoff = 180f + (3200f * bright);
                rumble1.SetCutoff(cutoff, sampleRate);
                rumble2.SetCutoff(cutoff, sampleRate);
            }

            var rumble = rumble2.Low(rumble1.Low(n)) * rumbleEnv;

            var freq = 30f + (85f * sweep);
            var thump = Wave.Sine(thumpPhase) * thumpEnv;
            thumpPhase = Wave.Advance(thumpPhase, freq / sampleRate);

            // Sparse bright ticks: debris and crackle after the bang.
            if (noise.NextUnit() < 0.004f * crackleEnv)
            {
                // A new tick replaces what is left of the last one instead of adding to it, so
                // close ticks don't build up.
                spark = noise.Next();
            }

            var crackle = crackleTone.Low(spark);
            spark *= sparkDecay;

            var mix = (1.6f * rumble) + (1.0f * thump) + (1.2f * crackle * crackleEnv);
            // Clipping comes before the onset gain, so the fade-in stays linear however hard the
            // mix is driven.
            samples[i] = onset * Wave.SoftClip(mix);

            rumbleEnv *= rumbleDecay;
            bright *= brightDecay;
            thumpEnv *= thumpDecay;
            sweep *= sweepDecay;
            crackleEnv *= crackleDecay;
        }

        Mastering.NormalizePeak(samples, 0.95f);
        Mastering.FadeOut(samples, (int)(0.2f * sampleRate));
        return samples;
    }
}
