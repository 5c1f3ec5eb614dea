namespace Kadrel.Game.Audio.Synthesis;

/// <summary>
/// Renders the background track: a short opening, then a body that the sound manager replays from
/// the opening's end. The body is mixed on loop buses, so its end runs straight into its start.
/// </summary>
internal sealed class MusicTrack
{
    public const double LengthSeconds = 145.4;
    public const double OpeningSeconds = 1.52;

    // Well under the effects, which peak at 0.55 to 0.95: the music is a backdrop for them.
    private const float PeakLevel = 0.45f;

    private readonly int sampleRate;
    private readonly int openingSamples;
    private readonly int loopSamples;
    private readonly int passSamples;
    private readonly double barSamples;
    private readonly double beatSamples;
    private readonly LoopBus plain;
    private readonly LoopBus spacious;
    private NoiseSource drumNoise = new(0xD2u);
    private NoiseSource feel = new(0xFEE1u);

    private MusicTrack(int sampleRate)
    {
        this.sampleRate = sampleRate;
        openingSamples = (int)Math.Round(OpeningSeconds * sampleRate);
        var total = (int)Math.Round(LengthSeconds * sampleRate);
        loopSamples = total - openingSamples;
        var passes = MusicArrangement.Passes.Length;

        // The tempo is chosen so the body holds whole passes (about 93.4 beats a minute); the pad is
        // rendered once and repeated, which needs a whole number of samples per pass.
        if (loopSamples % passes != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The loop does not split into whole passes at this rate.");
        }

        passSamples = loopSamples / passes;
        barSamples = (double)passSamples / MusicArrangement.BarsPerPass;
        beatSamples = barSamples / MusicArrangement.BeatsPerBar;
        plain = new LoopBus(loopSamples);
        spacious = new LoopBus(loopSamples);
    }

    public static float[] Render(int sampleRate) => new MusicTrack(sampleRate).Render();

    private float[] Render()
    {
        var pad = RenderPadPass();
        for (var pass = 0; pass < MusicArrangement.Passes.Length; pass++)
        {
            var section = MusicArrangement.Passes[pass];
            for (var bar = 0; bar < MusicArrangement.BarsPerPass; bar++)
            {
                var barStart = (long)pass * passSamples + (long)Math.Round(bar * barSamples);
                AddBass(section.Bass, barStart, bar);
                AddDrums(section, pass, barStart, bar);
                AddArpeggio(section.Arp, barStart, bar);
            }

            AddTune(section.Melody, (long)pass * passSamples);
        }

        var track = new float[openingSamples + loopSamples];
        MixDown(pad, track.AsSpan(openingSamples));
        AddOpening(track);
        Mastering.NormalizePeak(track, PeakLevel);
        return track;
    }

    /// <summary>
    /// Sums the buses with the echoes and a rumble filter into the body of the track. Echoes and
    /// filter are first run over the loop's last seconds, so at the start they carry what the end
    /// left ringing, as they do when the track repeats.
    /// </summary>
    private void MixDown(float[] pad, Span<float> body)
    {
        var echoDelay = (int)Math.Round(0.75 * beatSamples);
        var echo = new LoopEcho(echoDelay, feedback: 0.35f, cutoffHz: 2500f, sampleRate);
        var room = new LoopEcho((int)(0.089f * sampleRate), feedback: 0.4f, cutoffHz: 3500f, sampleRate);
        var rumble = new OnePole(25f, sampleRate);
        var dry = plain.Samples;
        var send = spacious.Samples;

        // 0.35 feedback falls below -100 dB in 11 repeats.
        var warmUp = Math.Min(loopSamples, 12 * echoDelay);
        var from = loopSamples - warmUp;
        var padIndex = from % passSamples;
        for (var i = from; i < loopSamples; i++)
        {
            MixSample(i, ref padIndex);
        }

        padIndex = 0;
        for (var i = 0; i < loopSamples; i++)
        {
            body[i] = MixSample(i, ref padIndex);
        }

        float MixSample(int i, ref int padAt)
        {
            var p = pad[padAt];
            if (++padAt == pad.Length)
            {
                padAt = 0;
            }

            var wet = send[i] + (0.2f * p);
            var mixed = dry[i] + (0.8f * p) + wet + (0.3f * echo.Process(wet)) + (0.2f * room.Process(wet));
            return rumble.High(mixed);
        }
    }

    /// <summary>
    /// The opening fades in on the body's last moments (the E chord that leads home) under a riser,
    /// so the first pass reaches the body exactly as a repeat does.
    /// </summary>
    private void AddOpening(float[] track)
    {
        // The body's last moments sit at the track's end: loop length on from the same point.
        for (var i = 0; i < openingSamples; i++)
        {
            var x = (float)i / openingSamples;
            var fade = x * x * (3f - (2f * x));
            track[i] = fade * track[loopSamples + i];
        }

        var bodyPeak = Mastering.Peak(track.AsSpan(openingSamples));
        MusicInstruments.Riser(track.AsSpan(0, openingSamples), 0.25f * bodyPeak, sampleRate);
    }

    /// <summary>One pass of pads, looped on itself; the chords are the same in every pass.</summary>
    private float[] RenderPadPass()
    {
        var pad = new LoopBus(passSamples);
        var hold = (int)(barSamples * 0.97);
        for (var bar = 0; bar < MusicArrangement.BarsPerPass; bar++)
        {
            var start = (long)Math.Round(bar * barSamples);
            foreach (var note in MusicArrangement.Chords[bar])
            {
                MusicInstruments.Pad(pad, start, hold, Wave.NoteFrequency(note), 0.05f, sampleRate);
            }
        }

        return pad.Samples;
    }

    private void AddBass(BassStyle style, long barStart, int bar)
    {
        var root = MusicArrangement.BassRoots[bar];
        switch (style)
        {
            case BassStyle.Whole:
                Bass(barStart, 0f, 3.9f, root, 0.9f);
                break;
            case BassStyle.Half:
                Bass(barStart, 0f, 1.9f, root, 0.7f);
                Bass(barStart, 2f, 1.9f, root + 7, 0.6f);
                break;
            case BassStyle.Groove:
                Bass(barStart, 0f, 1.4f, root, 1f);
                Bass(barStart, 1.5f, 0.4f, root, 0.7f);
                Bass(barStart, 2f, 1.4f, root + 7, 0.85f);
                Bass(barStart, 3.5f, 0.4f, root + 12, 0.6f);
                break;
        }
    }

    private void AddDrums(Section section, int pass, long barStart, int bar)
    {
        if (section.Kick)
        {
            MusicInstruments.Kick(plain, At(barStart, 0f), 0.4f * Velocity(), sampleRate);
            MusicInstruments.Kick(plain, At(barStart, 2f), 0.35f * Velocity(), sampleRate);
            if (pass == 5 && bar % 4 == 3)
            {
                MusicInstruments.Kick(plain, At(barStart, 2.5f), 0.3f * Velocity(), sampleRate);
            }
        }
        else if (pass == 3 && bar == MusicArrangement.BarsPerPass - 1)
        {
            // A pickup into the pass where the drums come back.
            MusicInstruments.Kick(plain, At(barStart, 3.5f), 0.3f, sampleRate);
        }

        if (section.Snap)
        {
            MusicInstruments.Snap(spacious, At(barStart, 1f), 0.12f * Velocity(), ref drumNoise, sampleRate);
            MusicInstruments.Snap(spacious, At(barStart, 3f), 0.12f * Velocity(), ref drumNoise, sampleRate);
        }

        switch (section.Hats)
        {
            case HatStyle.Eighths:
                for (var e = 0; e < 8; e++)
                {
                    var offbeat = (e & 1) == 1;
                    var open = e == 7 && bar % 2 == 1;
                    var gain = (offbeat ? 0.19f : 0.12f) * Velocity();
                    MusicInstruments.Hat(plain, At(barStart, e * 0.5f), gain, open ? 0.12f : 0.025f, ref drumNoise, sampleRate);
                }

                break;
            case HatStyle.Offbeats:
                for (var beat = 0; beat < 4; beat++)
                {
                    MusicInstruments.Hat(plain, At(barStart, beat + 0.5f), 0.11f * Velocity(), 0.03f, ref drumNoise, sampleRate);
                }

                break;
        }
    }

    private void AddArpeggio(ArpStyle style, long barStart, int bar)
    {
        var chord = MusicArrangement.Chords[bar];
        switch (style)
        {
            case ArpStyle.Slow:
                for (var q = 0; q < MusicArrangement.SlowArp.Length; q++)
                {
                    var freq = Wave.NoteFrequency(chord[MusicArrangement.SlowArp[q]] + 12);
                    MusicInstruments.Bell(spacious, At(barStart, q), freq, 0.11f * Velocity(), 0.5f, sampleRate);
                }

                break;
            case ArpStyle.Rising or ArpStyle.Falling:
                var pattern = style == ArpStyle.Rising ? MusicArrangement.RisingArp : MusicArrangement.FallingArp;
                for (var e = 0; e < pattern.Length; e++)
                {
                    var freq = Wave.NoteFrequency(chord[pattern[e]] + 12);
                    MusicInstruments.Bell(spacious, At(barStart, e * 0.5f), freq, 0.095f * Velocity(), 0.25f, sampleRate);
                }

                break;
        }
    }

    private void AddTune(int melody, long passStart)
    {
        if (melody == 0)
        {
            return;
        }

        var gain = melody == 1 ? 0.12f : 0.1f;
        foreach (var note in MusicArrangement.Tune)
        {
            Lead(passStart, note, gain);
        }

        foreach (var note in melody == 1 ? MusicArrangement.TuneEnding : MusicArrangement.AnswerEnding)
        {
            Lead(passStart, note, gain);
        }
    }

    private void Lead(long passStart, LeadNote note, float gain)
    {
        var barStart = passStart + (long)Math.Round(note.Bar * barSamples);
        var hold = (int)(note.Beats * beatSamples * 0.9);
        MusicInstruments.Lead(spacious, At(barStart, note.Beat), hold, Wave.NoteFrequency(note.Pitch), gain * Velocity(), sampleRate);
    }

    private void Bass(long barStart, float beat, float beats, int note, float level)
    {
        var hold = (int)(beats * beatSamples);
        MusicInstruments.Bass(plain, At(barStart, beat), hold, Wave.NoteFrequency(note), 0.26f * level * Velocity(), sampleRate);
    }

    /// <summary>A position in the bar, a few milliseconds early or late as a player would be.</summary>
    private long At(long barStart, float beat)
    {
        var jitter = feel.Next() * 0.003 * sampleRate;
        return barStart + (long)Math.Round((beat * beatSamples) + jitter);
    }

    /// <summary>A loudness close to 1 that differs a little from note to note.</summary>
    private float Velocity() => 0.92f + (0.16f * feel.NextUnit());
}
