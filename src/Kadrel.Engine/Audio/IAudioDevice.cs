namespace Kadrel.Engine.Audio;

/// <summary>The sound output. A device that is not available plays nothing and reports silence.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no output device could be opened; everything then stays silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Fires a clip and forgets it; overlapping calls overlap.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>A controllable playback of one clip.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Called once a frame: feeds streams and advances positions.</summary>
    void Update(float deltaTime);
}

/// <summary>One playing (or stopped) clip.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }

    /// <summary>Playback position in seconds; setting it seeks.</summary>
    float Position { get; set; }

    float Volume { get; set; }

    bool Loop { get; set; }

    void Play();

    void Stop();
}
