using Kadrel.Engine.Core;

namespace Kadrel.Engine.Audio;

/// <summary>
/// A sound source on a scene object: one clip that plays, stops and reports its position, plus
/// one-shots at a volume. It plays through the engine's audio device and stops with its object.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private AudioClip? clip;
    private float volume = 1f;
    private bool loop;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            voice?.Dispose();
            voice = null;
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice is not null)
            {
                voice.Volume = volume;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice is not null)
            {
                voice.Loop = value;
            }
        }
    }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>Playback position of the clip in seconds; setting it seeks.</summary>
    public float Position
    {
        get => voice?.Position ?? 0f;
        set
        {
            if (voice is not null)
            {
                voice.Position = value;
            }
        }
    }

    /// <summary>Plays the clip from its start; does nothing while the source is disabled.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        voice ??= Engine.Audio.CreateVoice(clip);
        voice.Volume = volume;
        voice.Loop = loop;
        voice.Play();
    }

    public void Stop() => voice?.Stop();

    /// <summary>Fires a clip over whatever this source plays; does nothing while disabled.</summary>
    public void PlayOneShot(AudioClip shot, float shotVolume = 1f)
    {
        ArgumentNullException.ThrowIfNull(shot);
        if (IsActiveAndEnabled)
        {
            Engine.Audio.PlayOneShot(shot, Math.Clamp(shotVolume, 0f, 1f) * volume);
        }
    }

    protected internal override void OnDisable() => voice?.Stop();

    protected internal override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }
}
