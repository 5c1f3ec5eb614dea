namespace Kadrel.Engine.Audio;

/// <summary>
/// The device used headless and when no sound card opens: nothing is heard, but voices keep
/// their position by the frame time so that timed music logic behaves the same.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> voices = [];

    public bool IsAvailable => false;

    /// <summary>One-shots fired so far; lets tests check which effects played.</summary>
    public int OneShotCount { get; private set; }

    public AudioClip? LastOneShot { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        OneShotCount++;
        LastOneShot = clip;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new SilentVoice(clip, this);
        voices.Add(voice);
        return voice;
    }

    public void Update(float deltaTime)
    {
        foreach (var voice in voices)
        {
            voice.Advance(deltaTime);
        }
    }

    public void Dispose() => voices.Clear();

    private sealed class SilentVoice(AudioClip clip, SilentAudioDevice owner) : IAudioVoice
    {
        public bool IsPlaying { get; private set; }

        public float Position { get; set; }

        public float Volume { get; set; } = 1f;

        public bool Loop { get; set; }

        public void Play()
        {
            IsPlaying = true;
            Position = 0f;
        }

        public void Stop()
        {
            IsPlaying = false;
            Position = 0f;
        }

        public void Advance(float deltaTime)
        {
            if (!IsPlaying)
            {
                return;
            }

            Position += deltaTime;
            if (Position >= clip.Length)
            {
                if (Loop)
                {
                    Position %= clip.Length;
                }
                else
                {
                    IsPlaying = false;
                    Position = 0f;
                }
            }
        }

        public void Dispose() => owner.voices.Remove(this);
    }
}
