using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Kadrel.Game.Audio.Synthesis;

namespace Kadrel.Game.Audio;

/// <summary>
/// The game's sounds, synthesised once per process on worker threads so the first frame never
/// waits for them: the short effects first, the music beside them. The clips are plain sample
/// data and never change, so every engine of the process may share them.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<Task<IReadOnlyDictionary<string, AudioClip>>> EffectsTask =
        new(() => Task.Run(RenderEffects));

    private static readonly Lazy<Task<AudioClip?>> MusicTask = new(() => Task.Run(RenderMusic));

    /// <summary>The nine effects by name (the sound manager's field names); starts the synthesis on first use.</summary>
    public static Task<IReadOnlyDictionary<string, AudioClip>> Effects => EffectsTask.Value;

    /// <summary>The music track, streamed; null when it could not be made. Starts the synthesis on first use.</summary>
    public static Task<AudioClip?> Music => MusicTask.Value;

    /// <summary>Completes when every sound is made.</summary>
    public static Task WhenReady => Task.WhenAll(Effects, Music);

    private static IReadOnlyDictionary<string, AudioClip> RenderEffects()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in SoundLibrary.ClipNames)
        {
            if (name == "music")
            {
                continue;
            }

            try
            {
                if (SoundLibrary.TryCreate(name, out var pcm))
                {
                    clips[name] = new AudioClip(name, pcm.Samples, pcm.SampleRate);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("sound", $"The effect '{name}' could not be made ({e.Message}); it stays silent.");
            }
        }

        return clips;
    }

    private static AudioClip? RenderMusic()
    {
        // Synthesis bugs must not take the game down from a worker thread: log and play on silently.
        try
        {
            var pcm = SoundLibrary.Music();
            return new AudioClip(pcm.Name, pcm.Samples, pcm.SampleRate, streamed: true);
        }
        catch (Exception e)
        {
            Log.Error("sound", $"The music could not be made ({e.Message}); the game plays without it.");
            return null;
        }
    }
}
