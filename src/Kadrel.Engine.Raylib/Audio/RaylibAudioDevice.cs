using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Audio;

/// <summary>
/// The sound card through raylib. Without a usable output device, or with one that does not
/// play in real time (see <see cref="AudioClockProbe"/>), it says so once and behaves exactly
/// like <see cref="SilentAudioDevice"/>, so the game runs the same, only silent.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    // Frames per stream buffer: about 0.19 s at 44.1 kHz, enough to ride out a slow frame.
    private const int StreamBufferFrames = 8192;

    private readonly List<ClipAudio> clips = [];
    private readonly List<MusicVoice> voices = [];
    private SilentAudioDevice? silent;
    private AudioClockProbe? probe;
    private bool disposed;
    private bool suspended;

    // What PulseAudio (and PipeWire's stand-in for it) buffers for the game, in milliseconds: the
    // sound library asks for about 19 ms, and its thread then wakes some 170 times a second, music
    // playing or not. Asked for 40, the server keeps 24 to 30 ms, which a shot waits for too, and
    // the thread wakes half as often. A number the player set stands.
    private const string PulseLatency = "40";

    /// <summary>
    /// Asks the sound server for the buffer above, unless the player set one. Call it before other
    /// threads start where it can be (the window's host does): it writes the C environment.
    /// </summary>
    internal static void AskForServerLatency() => NativeEnvironment.SetUnlessSet("PULSE_LATENCY_MSEC", PulseLatency);

    public RaylibAudioDevice()
    {
        AskForServerLatency();
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            Log.Warning("Audio", "No audio device; the game runs silently.");
            silent = new SilentAudioDevice();
            return;
        }

        Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        probe = new AudioClockProbe();
        probe.Start();
    }

    public bool IsAvailable
    {
        get
        {
            JudgeClock();
            return silent is null && !disposed;
        }
    }

    /// <summary>
    /// Seconds of sound the output takes per second: 1 for a sound card, far more for an output
    /// nobody hears (the device then went silent); 0 before the check and without a device.
    /// </summary>
    public double PlaybackSpeed { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        JudgeClock();
        if (silent is not null || disposed)
        {
            silent?.PlayOneShot(clip, volume);
            return;
        }

        if (suspended)
        {
            return; // a one-shot in the background would be over before anyone hears it
        }

        var v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        Assets(clip).PlayOneShot(v);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        JudgeClock();
        if (silent is not null)
        {
            return silent.CreateVoice(clip);
        }

        var voice = new MusicVoice(this, Assets(clip), load: !suspended);
        voices.Add(voice);
        return voice;
    }

    public void Update(float deltaTime)
    {
        // A frame never waits for the verdict (the game's first frames come well within the
        // probe's settle time): it is taken in a later frame, or before the first sound.
        if (probe is not { Settled: false })
        {
            JudgeClock();
        }

        if (silent is not null)
        {
            silent.Update(deltaTime);
            return;
        }

        for (var i = 0; i < voices.Count; i++)
        {
            voices[i].Update();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        probe?.Dispose();
        probe = null;
        if (silent is not null)
        {
            silent.Dispose();
            return;
        }

        // Streams read the clips' WAV bytes, so they go first.
        foreach (var voice in voices)
        {
            voice.Unload();
        }

        voices.Clear();
        foreach (var clip in clips)
        {
            clip.Dispose();
        }

        clips.Clear();
        if (!suspended)
        {
            Rl.CloseAudioDevice();
        }
    }

    /// <summary>
    /// Closes the device while the game is paused in the background, and opens it again when the
    /// game comes back: an open device wakes a hundred times a second even to play silence.
    /// Voices keep their place and carry on from it; effects load again when next played.
    /// </summary>
    internal void SetSuspended(bool suspend)
    {
        JudgeClock();
        if (suspend == suspended || silent is not null || disposed)
        {
            return;
        }

        suspended = suspend;
        if (suspend)
        {
            // Streams and sounds live on the device, so they go before it closes.
            foreach (var voice in voices)
            {
                voice.Suspend();
            }

            foreach (var clip in clips)
            {
                clip.UnloadSounds();
            }

            Rl.CloseAudioDevice();
            return;
        }

        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            Log.Warning("Audio", "The sound device did not open again; the game carries on silently.");

            // Voices go quiet rather than stand still "playing" for ever; the clips' memory goes now.
            foreach (var voice in voices)
            {
                voice.Silence();
            }

            voices.Clear();
            foreach (var clip in clips)
            {
                clip.Dispose();
            }

            clips.Clear();
            silent = new SilentAudioDevice();
            return;
        }

        Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        foreach (var voice in voices)
        {
            voice.Resume();
        }
    }

    /// <summary>
    /// Once, before the first sound: keeps the device if it plays in real time, else closes it
    /// and goes silent. Nothing has been loaded on it yet, so nothing is lost.
    /// </summary>
    private void JudgeClock()
    {
        if (probe is null || disposed)
        {
            return;
        }

        var (clocked, speed) = probe.Verdict();
        probe.Dispose();
        probe = null;
        PlaybackSpeed = speed;
        if (clocked)
        {
            Log.Info("Audio", "The sound device plays in real time.");
            return;
        }

        Log.Warning("Audio", $"The sound device takes samples at least {speed:F0}× faster than they play (a null or file output?): nobody hears it, so the game runs silently instead of keeping a core busy.");
        Rl.CloseAudioDevice();
        silent = new SilentAudioDevice();
    }

    internal void Forget(MusicVoice voice) => voices.Remove(voice);

    private ClipAudio Assets(AudioClip clip)
    {
        if (clip.BackendHandle is ClipAudio assets && assets.Owner == this)
        {
            return assets;
        }

        assets = new ClipAudio(this, clip);
        clip.BackendHandle = assets;
        clips.Add(assets);
        return assets;
    }
}
