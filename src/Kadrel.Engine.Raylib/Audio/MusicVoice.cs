using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Audio;

/// <summary>
/// A controllable playback of one clip, streamed so it can report and seek its position. Each
/// voice has its own stream over the clip's shared WAV bytes.
/// </summary>
internal sealed unsafe class MusicVoice : IAudioVoice
{
    private readonly RaylibAudioDevice owner;
    private bool valid;
    private Music music;
    private float volume = 1f;

    public MusicVoice(RaylibAudioDevice owner, ClipAudio clip)
    {
        this.owner = owner;
        var (data, size) = clip.WavBytes();
        fixed (byte* extension = ".wav\0"u8)
        {
            music = Rl.LoadMusicStreamFromMemory((sbyte*)extension, (byte*)data, size);
        }

        valid = clip.Clip.Samples.Length > 0 && Rl.IsMusicValid(music);
        if (!valid)
        {
            Log.Warning("Audio", $"Clip '{clip.Clip.Name}' could not be streamed; its voice stays silent.");
        }

        // raylib loops streams unless told otherwise; voices start as one-off playbacks.
        music.Looping = false;
    }

    public bool IsPlaying => valid && Rl.IsMusicStreamPlaying(music);

    public float Position
    {
        get => valid ? Rl.GetMusicTimePlayed(music) : 0f;
        set
        {
            if (valid && float.IsFinite(value))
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
        get => music.Looping;
        set => music.Looping = value;
    }

    /// <summary>Starts from the beginning, as a source's play does.</summary>
    public void Play()
    {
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
    }
}
