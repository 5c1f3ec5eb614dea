using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Audio;

/// <summary>
/// The sound card through raylib. Without a usable output device it says so once and behaves
/// exactly like <see cref="SilentAudioDevice"/>, so the game runs the same, only silent.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    // Frames per stream buffer: about 0.19 s at 44.1 kHz, enough to ride out a slow frame.
    private const int StreamBufferFrames = 8192;

    private readonly SilentAudioDevice? silent;
    private readonly List<ClipAudio> clips = [];
    private readonly List<MusicVoice> voices = [];
    private bool disposed;

    public RaylibAudioDevice()
    {
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            Log.Warning("Audio", "No audio device; the game runs silently.");
            silent = new SilentAudioDevice();
            return;
        }

        Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    public bool IsAvailable => silent is null && !disposed;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (silent is not null || disposed)
        {
            silent?.PlayOneShot(clip, volume);
            return;
        }

        var v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        Assets(clip).PlayOneShot(v);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (silent is not null)
        {
            return silent.CreateVoice(clip);
        }

        var voice = new MusicVoice(this, Assets(clip));
        voices.Add(voice);
        return voice;
    }

    public void Update(float deltaTime)
    {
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
        Rl.CloseAudioDevice();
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
