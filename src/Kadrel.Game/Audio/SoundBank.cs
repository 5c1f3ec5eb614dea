using Kadrel.Engine.Audio;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Storage;
using Kadrel.Game.Audio.Synthesis;

namespace Kadrel.Game.Audio;

/// <summary>
/// The game's sounds, synthesised once per process on worker threads so the first frame never
/// waits for them: the short effects first, the music beside them. The clips are plain sample
/// data and never change, so every engine of the process may share them. The music, by far the
/// longest to make, is kept in a cache between runs when the game has one, and played from there.
/// </summary>
public static class SoundBank
{
    private const string MusicEntry = "music";

    private static readonly Lazy<Task<IReadOnlyDictionary<string, AudioClip>>> EffectsTask =
        new(() => Task.Run(RenderEffects));

    private static Task<AudioClip?>? musicTask;

    /// <summary>The nine effects by name (the sound manager's field names); starts the synthesis on first use.</summary>
    public static Task<IReadOnlyDictionary<string, AudioClip>> Effects => EffectsTask.Value;

    /// <summary>The music track, streamed; null when it could not be made. Starts the synthesis on first use.</summary>
    public static Task<AudioClip?> Music => MusicFrom(null);

    /// <summary>
    /// The music track as <see cref="Music"/>, read from <paramref name="cache"/> when an earlier
    /// run stored it there, else made and stored; the first call of the process decides.
    /// </summary>
    public static Task<AudioClip?> MusicFrom(BlobCache? cache)
    {
        if (Volatile.Read(ref musicTask) is { } started)
        {
            return started;
        }

        var task = new Task<AudioClip?>(() => RenderMusic(cache));
        if (Interlocked.CompareExchange(ref musicTask, task, null) is { } other)
        {
            return other;
        }

        task.Start(TaskScheduler.Default);
        return task;
    }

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

    internal static AudioClip? RenderMusic(BlobCache? cache)
    {
        // Synthesis bugs must not take the game down from a worker thread: log and play on silently.
        try
        {
            // The synthesiser's own build decides the samples: any change to it makes new ones.
            var key = typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
            var longest = (int)Math.Ceiling(SoundLibrary.MusicLength * SoundLibrary.MusicSampleRate) + 1;

            // With a cache the track is played from its file there, so the game holds none of it
            // in memory; without one it is streamed from memory.
            if (cache?.LoadSound(MusicEntry, key, SoundLibrary.MusicSampleRate, longest) is { } stored)
            {
                return stored;
            }

            var pcm = SoundLibrary.Music();
            if (cache?.SaveSound(MusicEntry, key, pcm.Samples, pcm.SampleRate) is { } saved)
            {
                // Earlier builds kept the samples themselves there, at twice the size.
                cache.RemoveArray(MusicEntry);
                return saved;
            }

            return new AudioClip(pcm.Name, pcm.Samples, pcm.SampleRate, streamed: true);
        }
        catch (Exception e)
        {
            Log.Error("sound", $"The music could not be made ({e.Message}); the game plays without it.");
            return null;
        }
    }
}
