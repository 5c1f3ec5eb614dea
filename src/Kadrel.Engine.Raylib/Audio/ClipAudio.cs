using System.Runtime.InteropServices;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib.Audio;

/// <summary>
/// What one clip became on the sound card, kept in <see cref="AudioClip.BackendHandle"/>: a sound
/// with a few aliases for overlapping one-shots, and WAV bytes that music voices stream from. A
/// clip kept in a file is streamed from the file itself; its bytes are read into memory only
/// where raylib cannot open the file.
/// </summary>
internal sealed unsafe class ClipAudio(RaylibAudioDevice owner, AudioClip clip) : IDisposable
{
    /// <summary>How many copies of one effect may sound at once; the oldest restarts after that.</summary>
    public const int MaxOverlap = 8;

    private readonly Sound[] pool = new Sound[MaxOverlap];
    private int poolCount;
    private int nextSteal;
    private bool soundTried;
    private byte* wav;
    private int wavSize;

    // A clip in a file keeps it open: should the file be removed or replaced while the device is
    // closed (a cache cleaned, another copy of the game), its voices still find their sound.
    private FileStream? held;
    private DateTime heldWritten;

    public RaylibAudioDevice Owner { get; } = owner;

    public AudioClip Clip { get; } = clip;

    public void PlayOneShot(float volume)
    {
        if (!EnsureSound())
        {
            return;
        }

        var slot = -1;
        for (var i = 0; i < poolCount; i++)
        {
            if (!Rl.IsSoundPlaying(pool[i]))
            {
                slot = i;
                break;
            }
        }

        if (slot < 0 && poolCount < MaxOverlap)
        {
            pool[poolCount] = Rl.LoadSoundAlias(pool[0]);
            slot = poolCount++;
        }

        if (slot < 0)
        {
            slot = nextSteal;
            nextSteal = (nextSteal + 1) % MaxOverlap;
        }

        Rl.SetSoundVolume(pool[slot], volume);
        Rl.PlaySound(pool[slot]);
    }

    /// <summary>The clip as WAV bytes in native memory, which raylib reads from for as long as a stream lives.</summary>
    public (IntPtr Data, int Size) WavBytes()
    {
        if (wav == null && Clip.FilePath is { } path)
        {
            ReadFile(path);
        }
        else if (wav == null)
        {
            wavSize = WavEncoder.FileSize(Clip.Samples.Length);
            wav = (byte*)NativeMemory.Alloc((nuint)wavSize);
            WavEncoder.Write(new Span<byte>(wav, wavSize), Clip.Samples, Clip.SampleRate);
        }

        return ((IntPtr)wav, wavSize);
    }

    /// <summary>
    /// For a clip in a file, the path raylib may stream from: null when there is no file, or when
    /// the file there is no longer the one first opened, whose bytes <see cref="WavBytes"/> then reads.
    /// </summary>
    public string? StreamPath()
    {
        if (Clip.FilePath is not { } path)
        {
            return null;
        }

        try
        {
            if (held is null)
            {
                held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
                heldWritten = File.GetLastWriteTimeUtc(held.SafeFileHandle);
                return path;
            }

            var now = new FileInfo(path);
            return now.Exists && now.Length == held.Length && now.LastWriteTimeUtc == heldWritten ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return held is null ? path : null;
        }
    }

    /// <summary>Unloads the sounds, which load again when next played; the WAV bytes stay.</summary>
    public void UnloadSounds()
    {
        for (var i = poolCount - 1; i >= 1; i--)
        {
            Rl.UnloadSoundAlias(pool[i]);
        }

        if (poolCount > 0)
        {
            Rl.UnloadSound(pool[0]);
        }

        poolCount = 0;
        nextSteal = 0;
        soundTried = false;
    }

    /// <summary>Unloads the sounds; the WAV bytes go too, so every stream reading them must be unloaded first.</summary>
    public void Dispose()
    {
        UnloadSounds();
        if (wav != null)
        {
            NativeMemory.Free(wav);
            wav = null;
        }

        held?.Dispose();
        held = null;
        if (ReferenceEquals(Clip.BackendHandle, this))
        {
            Clip.BackendHandle = null;
        }
    }

    private bool EnsureSound()
    {
        if (poolCount > 0)
        {
            return true;
        }

        if (soundTried)
        {
            return false;
        }

        soundTried = true;
        if (Clip.SampleCount == 0)
        {
            return false;
        }

        if (Clip.FilePath is { } path)
        {
            return Adopt(Rl.LoadSound(path));
        }

        var pcm = new short[Clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = WavEncoder.ToPcm16(Clip.Samples[i]);
        }

        Sound sound;
        fixed (short* data = pcm)
        {
            // raylib copies the samples into its own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)Clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Rl.LoadSoundFromWave(wave);
        }

        return Adopt(sound);
    }

    private bool Adopt(Sound sound)
    {
        if (!Rl.IsSoundValid(sound))
        {
            Log.Warning("Audio", $"Sound '{Clip.Name}' could not be loaded; it stays silent.");
            return false;
        }

        pool[0] = sound;
        poolCount = 1;
        return true;
    }

    private void ReadFile(string path)
    {
        try
        {
            // The file first opened, wherever it went since; the path only when none was.
            using var opened = held is null ? File.OpenRead(path) : null;
            var stream = opened ?? held!;
            stream.Position = 0;
            if (stream.Length is < WavEncoder.HeaderSize or > int.MaxValue)
            {
                return;
            }

            var size = (int)stream.Length;
            var bytes = (byte*)NativeMemory.Alloc((nuint)size);
            if (stream.ReadAtLeast(new Span<byte>(bytes, size), size, throwOnEndOfStream: false) != size)
            {
                NativeMemory.Free(bytes);
                return;
            }

            wav = bytes;
            wavSize = size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Audio", $"Clip '{Clip.Name}' cannot be read from '{path}' ({e.Message}); it stays silent.");
        }
    }
}
