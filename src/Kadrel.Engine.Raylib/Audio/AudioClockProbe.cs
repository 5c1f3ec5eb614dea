using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Audio;

/// <summary>
/// Tells a sound card that plays at the pace of its clock from an output that takes samples as
/// fast as they come (ALSA's null device, a file): a silent half-second sound is started when
/// the device opens, and a device that has used it all up within a fraction of that time is not
/// playing to anyone in real time. Such an output would keep the mixing thread busy for nothing.
/// </summary>
internal sealed unsafe class AudioClockProbe : IDisposable
{
    /// <summary>The probe's length.</summary>
    public const float ProbeSeconds = 0.5f;

    /// <summary>
    /// How long the probe must have run before a verdict. A real device plays far less than the
    /// probe in this time; an unclocked one races through it in a few milliseconds.
    /// </summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(40);

    private readonly Stopwatch started = new();
    private Sound sound;
    private bool loaded;

    /// <summary>Starts the probe on the open device.</summary>
    public void Start(int sampleRate = 44100)
    {
        var frames = (int)(ProbeSeconds * sampleRate);
        var silence = new short[frames];
        fixed (short* data = silence)
        {
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Rl.LoadSoundFromWave(wave);
        }

        loaded = Rl.IsSoundValid(sound);
        if (loaded)
        {
            Rl.SetSoundVolume(sound, 0f);
            Rl.PlaySound(sound);
            started.Start();
        }
    }

    /// <summary>The probe has run its <see cref="Settle"/> time, so <see cref="Verdict"/> waits for nothing.</summary>
    public bool Settled => !loaded || started.Elapsed >= Settle;

    /// <summary>
    /// Whether the device plays in real time, and how many seconds of sound it takes per second
    /// (1 for a clocked card; at least the probe's length over the time it took, for an output
    /// that races). Waits out what is left of <see cref="Settle"/> first.
    /// </summary>
    public (bool Clocked, double Speed) Verdict()
    {
        if (!loaded)
        {
            return (true, 1.0); // nothing to judge by: trust the device
        }

        var left = Settle - started.Elapsed;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }

        var elapsed = started.Elapsed.TotalSeconds;
        var finished = !Rl.IsSoundPlaying(sound);

        // Finished well ahead of its length: faster than real time. Still going after the settle
        // time: at most length / settle times real time, which no null output is held to.
        return finished && elapsed < ProbeSeconds / 2 ? (false, ProbeSeconds / Math.Max(elapsed, 1e-3)) : (true, 1.0);
    }

    public void Dispose()
    {
        if (loaded)
        {
            Rl.StopSound(sound);
            Rl.UnloadSound(sound);
            loaded = false;
        }
    }
}
