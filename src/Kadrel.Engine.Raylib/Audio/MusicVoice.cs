using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Audio;

/// <summary>
/// A controllable playback of one clip, streamed so it can report and seek its position. Each
/// voice has its own stream over the clip's shared WAV bytes, or over its file. While the device is closed (the game
/// in the background) the voice has no stream and only remembers where it was.
/// </summary>
internal sealed unsafe class MusicVoice : IAudioVoice
{
    private readonly RaylibAudioDevice owner;
    private readonly ClipAudio clip;
    private bool valid;
    private bool loaded;
    private Music music;
    private float volume = 1f;
    private bool loop;

    // Where a voice without a stream stands.
    private bool heldPlaying;
    private float heldPosition;

    public MusicVoice(RaylibAudioDevice owner, ClipAudio clip, bool load)
    {
        this.owner = owner;
        this.clip = clip;
        if (load)
        {
            Load();
        }
    }

    public bool IsPlaying => loaded ? valid && Rl.IsMusicStreamPlaying(music) : heldPlaying;

    public float Position
    {
        get => loaded ? (valid ? Rl.GetMusicTimePlayed(music) : 0f) : heldPosition;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            if (!loaded)
            {
                heldPosition = Math.Max(0f, value);
            }
            else if (valid)
            {
                Rl.SeekMusicStream(music, Math.Clamp(value, 0f, Rl.GetMusicTimeLength(music)));
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (valid)
            {
                Rl.SetMusicVolume(music, volume);
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            music.Looping = value;
        }
    }

    /// <summary>Starts from the beginning, as a source's play does.</summary>
    public void Play()
    {
        if (!loaded)
        {
            heldPlaying = true;
            heldPosition = 0f;
            return;
        }

        if (!valid)
        {
            return;
        }

        Rl.StopMusicStream(music);
        Rl.SetMusicVolume(music, volume);
        Rl.PlayMusicStream(music);

        // Fill the first buffers now rather than a frame late.
        Rl.UpdateMusicStream(music);
    }

    public void Stop()
    {
        heldPlaying = false;
        if (valid)
        {
            Rl.StopMusicStream(music);
        }
    }

    /// <summary>Feeds the stream; the device calls it once a frame.</summary>
    public void Update()
    {
        if (valid && Rl.IsMusicStreamPlaying(music))
        {
            Rl.UpdateMusicStream(music);
        }
    }

    /// <summary>Notes where the voice stands and lets its stream go, before the device closes.</summary>
    public void Suspend()
    {
        if (!loaded)
        {
            return;
        }

        heldPlaying = IsPlaying;
        heldPosition = Position;
        Unload();
    }

    /// <summary>A new stream on the reopened device, playing on from where the voice stood.</summary>
    public void Resume()
    {
        if (loaded)
        {
            return;
        }

        Load();
        if (valid && heldPlaying)
        {
            Rl.SetMusicVolume(music, volume);
            Rl.PlayMusicStream(music);
            Rl.SeekMusicStream(music, Math.Clamp(heldPosition, 0f, Rl.GetMusicTimeLength(music)));
            Rl.UpdateMusicStream(music);
        }
    }

    /// <summary>The device is gone for good: the voice lets its stream go and stays silent and stopped.</summary>
    public void Silence()
    {
        Unload();
        loaded = true; // no stream to wait for: it reads as stopped, and Play does nothing
        heldPlaying = false;
    }

    public void Dispose()
    {
        Unload();
        owner.Forget(this);
    }

    internal void Unload()
    {
        if (valid && music.CtxData != null)
        {
            Rl.UnloadMusicStream(music);
        }

        music = default;
        valid = false;
        loaded = false;
    }

    private void Load()
    {
        // A clip in a file streams from the file: nothing of it is held in memory. The file's
        // bytes are read in only if raylib cannot open it by its name.
        music = clip.StreamPath() is { } path ? Rl.LoadMusicStream(path) : default;
        if (!Rl.IsMusicValid(music))
        {
            var (data, size) = clip.WavBytes();
            fixed (byte* extension = ".wav\0"u8)
            {
                music = data == IntPtr.Zero ? default : Rl.LoadMusicStreamFromMemory((sbyte*)extension, (byte*)data, size);
            }
        }

        loaded = true;
        valid = clip.Clip.SampleCount > 0 && Rl.IsMusicValid(music);
        if (!valid)
        {
            Log.Warning("Audio", $"Clip '{clip.Clip.Name}' could not be streamed; its voice stays silent.");
        }

        // raylib loops streams only when told; voices start as one-off playbacks.
        music.Looping = loop;
    }
}
