namespace Kadrel.Game.Audio.Synthesis;

/// <summary>
/// The instruments of the background track. Each call adds one note to a loop bus; a note is
/// rendered only until it has faded 50 dB below its own peak, far under the rest of the mix.
/// </summary>
internal static class MusicInstruments
{
    private const float Silent = 3e-3f;

    // Time constants a decay needs to reach Silent: ln(1 / Silent).
    private static readonly float SilentTimeConstants = MathF.Log(1f / Silent);

    /// <summary>A warm pad note: two slightly detuned saws, darkened, swelling in and out slowly.</summary>
    public static void Pad(LoopBus bus, long start, int hold, float frequency, float gain, int sampleRate)
    {
        var s = bus.Samples;
        var j = bus.Wrap(start);
        var low1 = new OnePole(1100f, sampleRate);
        var low2 = new OnePole(1700f, sampleRate);
        var swell = 1f - Wave.DecayFactor(0.35f, sampleRate);
        var release = Wave.DecayFactor(0.35f, sampleRate);
        var incA = frequency * 0.9965f / sampleRate;
        var incB = frequency * 1.0035f / sampleRate;

        // Start the two saws apart so they do not sum to a spike at the onset.
        float phaseA = 0f, phaseB = 0.5f, env = 0f;
        for (var i = 0; i < hold || env > Silent; i++)
        {
            env = i < hold ? env + (swell * (1f - env)) : env * release;
            var saw = Wave.Saw(phaseA, incA) + Wave.Saw(phaseB, incB);
            s[j] += gain * env * low2.Low(low1.Low(saw));
            phaseA = Wave.Advance(phaseA, incA);
            phaseB = Wave.Advance(phaseB, incB);
            if (++j == s.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>A round bass note: a sine with a touch of its second and third harmonics.</summary>
    public static void Bass(LoopBus bus, long start, int hold, float frequency, float gain, int sampleRate)
    {
        var s = bus.Samples;
        var j = bus.Wrap(start);
        var attackStep = 1f / (0.008f * sampleRate);
        var settle = Wave.DecayFactor(0.3f, sampleRate);
        var release = Wave.DecayFactor(0.05f, sampleRate);
        var increment = frequency / sampleRate;
        float phase = 0f, onset = 0f, body = 1f, tail = 1f;
        for (var i = 0; i < hold || tail > Silent; i++)
        {
            // Falls from the pluck to a steady 70 %, then lets go quickly at the end of the note.
            onset = MathF.Min(1f, onset + attackStep);
            var env = onset * (0.7f + (0.3f * body)) * tail;

            // The harmonics come from the one sine: -cos 2φ = 2x² - 1 and sin 3φ = 3x - 4x³.
            var x = Wave.Sine(phase);
            var x2 = x * x;
            var tone = x + (0.25f * ((2f * x2) - 1f)) + (0.08f * x * (3f - (4f * x2)));
            s[j] += gain * env * tone;
            phase = Wave.Advance(phase, increment);
            body *= settle;
            if (i >= hold)
            {
                tail *= release;
            }

            if (++j == s.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>A soft kick: a sine that drops from a knock to a low hum.</summary>
    public static void Kick(LoopBus bus, long start, float gain, int sampleRate)
    {
        var s = bus.Samples;
        var j = bus.Wrap(start);
        var attackStep = 1f / (0.001f * sampleRate);
        var decay = Wave.DecayFactor(0.14f, sampleRate);
        var sweepDecay = Wave.DecayFactor(0.03f, sampleRate);
        float phase = 0f, onset = 0f, env = 1f, sweep = 1f;
        while (env > Silent)
        {
            onset = MathF.Min(1f, onset + attackStep);
            var freq = 46f + (75f * sweep);
            s[j] += gain * env * onset * Wave.Sine(phase);
            phase = Wave.Advance(phase, freq / sampleRate);
            env *= decay;
            sweep *= sweepDecay;
            if (++j == s.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>A brushed snap on the back beats: filtered noise over a short woody tone.</summary>
    public static void Snap(LoopBus bus, long start, float gain, ref NoiseSource noise, int sampleRate)
    {
        var s = bus.Samples;
        var j = bus.Wrap(start);
        var high = new OnePole(700f, sampleRate);
        var low = new OnePole(5000f, sampleRate);
        var attackStep = 1f / (0.0015f * sampleRate);
        var decay = Wave.DecayFactor(0.06f, sampleRate);
        var tone = new Resonator(210f, 0.03f, 0.5f, sampleRate);
        float onset = 0f, env = 1f;
        while (env > Silent)
        {
            onset = MathF.Min(1f, onset + attackStep);
            var hiss = low.Low(high.High(noise.Next()));
            s[j] += gain * onset * ((env * hiss) + tone.Next());
            env *= decay;
            if (++j == s.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>A hi-hat tick: bright noise; a longer decay makes it an open hat.</summary>
    public static void Hat(LoopBus bus, long start, float gain, float decaySeconds, ref NoiseSource noise, int sampleRate)
    {
        var s = bus.Samples;
        var j = bus.Wrap(start);
        var high1 = new OnePole(5000f, sampleRate);
        var high2 = new OnePole(5000f, sampleRate);
        var air = new OnePole(12000f, sampleRate);
        var attackStep = 1f / (0.0008f * sampleRate);
        var decay = Wave.DecayFactor(decaySeconds, sampleRate);
        float onset = 0f, env = 1f;
        while (env > Silent)
        {
            onset = MathF.Min(1f, onset + attackStep);
            var hiss = air.Low(high2.High(high1.High(noise.Next())));
            s[j] += gain * env * onset * hiss;
            env *= decay;
            if (++j == s.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>
    /// A glassy bell-piano note for the arpeggios: three harmonic partials, the upper ones dying
    /// first, so the strike is bright and the tail pure.
    /// </summary>
    public static void Bell(LoopBus bus, long start, float frequency, float gain, float decaySeconds, int sampleRate)
    {
        var s = bus.Samples;
        var j = bus.Wrap(start);
        var first = new Resonator(frequency, decaySeconds, 1f, sampleRate);
        var second = new Resonator(2f * frequency, decaySeconds * 0.35f, 0.35f, sampleRate);
        var third = new Resonator(3f * frequency, decaySeconds * 0.15f, 0.15f, sampleRate);
        var attackStep = 1f / (0.002f * sampleRate);
        var length = (int)(decaySeconds * sampleRate * SilentTimeConstants);
        var onset = 0f;
        for (var i = 0; i < length; i++)
        {
            onset = MathF.Min(1f, onset + attackStep);
            s[j] += gain * onset * (first.Next() + second.Next() + third.Next());
            if (++j == s.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>A soft flute-like lead: a rounded triangle with a vibrato that arrives late.</summary>
    public static void Lead(LoopBus bus, long start, int hold, float frequency, float gain, int sampleRate)
    {
        var s = bus.Samples;
        var j = bus.Wrap(start);
        var attack = 1f - Wave.DecayFactor(0.025f, sampleRate);
        var release = Wave.DecayFactor(0.12f, sampleRate);
        var vibratoInc = 5f / sampleRate;
        var vibratoStep = 1f / (0.25f * sampleRate);
        float phase = 0f, vibrato = 0f, vibratoDepth = 0f, env = 0f;
        for (var i = 0; i < hold || env > Silent; i++)
        {
            env = i < hold ? env + (attack * (1f - env)) : env * release;
            vibratoDepth = MathF.Min(1f, vibratoDepth + vibratoStep);
            var increment = frequency * (1f + (0.004f * vibratoDepth * Wave.Sine(vibrato))) / sampleRate;

            // sin φ less a ninth of sin 3φ (= 3x - 4x³): the start of a triangle, soft and hollow.
            var x = Wave.Sine(phase);
            var tone = x - (x * (3f - (4f * x * x)) / 9f);
            s[j] += gain * env * tone;
            phase = Wave.Advance(phase, increment);
            vibrato = Wave.Advance(vibrato, vibratoInc);
            if (++j == s.Length)
            {
                j = 0;
            }
        }
    }

    /// <summary>The opening swell: noise through a filter that sweeps up and stops on the first beat.</summary>
    public static void Riser(Span<float> samples, float gain, int sampleRate)
    {
        var noise = new NoiseSource(0x215E5u);
        var filter = default(ResonantFilter);
        var n = samples.Length;
        var tail = (int)(0.04f * sampleRate);
        for (var i = 0; i < n; i++)
        {
            var x = (float)i / n;
            var cutoff = 250f * MathF.Pow(12f, x);
            var env = x * x * x;
            if (i >= n - tail)
            {
                // End in silence, so the cut into the first bar is a release, not a click.
                var k = (float)(n - i) / tail;
                env *= 0.5f - (0.5f * MathF.Cos(MathF.PI * k));
            }

            samples[i] += gain * env * filter.BandPass(noise.Next(), cutoff, 0.35f, sampleRate);
        }
    }
}
