/*
 * Checks the raylib audio device against the wall clock, using generated tones that BlobCache
 * writes to temporary folders. One test plays a clip from memory and from its file and compares
 * the pace with a stopwatch. The other two suspend the device in mid-play, in one case changing
 * the voice's file meanwhile, and check that playback goes on from the same place. All of them
 * drive the device by hand through Update in short sleeping loops, so they take real seconds to
 * run. They share the window's device, so a test that suspends it must resume it even on failure.
 */
using System.Diagnostics;
using Kadrel.Engine.Audio;
using Kadrel.Engine.Raylib.Audio;
using Kadrel.Engine.Storage;

namespace Kadrel.Engine.Tests.Raylib;

[Collection("Raylib")]
public sealed class AudioClockTests(RaylibWindow window)
{
    [ClockedAudioFact]
    public void A_two_second_clip_takes_two_seconds_to_play_from_memory_and_from_its_file()
    {
        // raylib has one sound device per process: the window's.
        var device = Assert.IsType<RaylibAudioDevice>(window.Host.Audio);
        Assert.True(device.IsAvailable, "the sound device opened and plays in real time");
        Assert.Equal(1.0, device.PlaybackSpeed);

        // A quiet tone, so the stream has samples to play.
        var samples = Tone(2 * 44100);
        var folder = Path.Combine(Path.GetTempPath(), "kadrel-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The two seconds come from 2 * 44100 samples at 44100 a second.
            var stored = new BlobCache(folder).SaveSound("tone", [1], samples, 44100);
            Assert.NotNull(stored);
            // With no samples in the returned clip, playing it has to read the file; otherwise
            // both runs below would test playback from memory.
            Assert.Empty(stored.Samples);
            AssertPlaysInRealTime(device, new AudioClip("tone", samples, 44100, streamed: true));
            AssertPlaysInRealTime(device, stored);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [ClockedAudioFact]
    public void The_device_closes_in_the_background_and_voices_play_on_from_where_they_were()
    {
        var device = Assert.IsType<RaylibAudioDevice>(window.Host.Audio);
        Assert.True(device.IsAvailable);

        // Streamed from its file, as the music is: the file is opened again on the way back.
        var folder = Path.Combine(Path.GetTempPath(), "kadrel-sound-" + Guid.NewGuid().ToString("N"));
        // Four seconds is longer than the test plays: the position stays below about 1.2 + 1.5 =
        // 2.7 s, so the looping voice does not wrap and positions can be compared directly.
        var tone = new BlobCache(folder).SaveSound("tone", [2], Tone(4 * 44100), 44100);
        Assert.NotNull(tone);
        var blip = new AudioClip("blip", Tone(4410), 44100, streamed: false);
        using var voice = device.CreateVoice(tone);
        voice.Loop = true;
        voice.Play();
        device.PlayOneShot(blip, 0.5f);
        PlayFor(device, 0.6);
        var before = voice.Position;
        Assert.InRange(before, 0.3f, 1.2f);

        try
        {
            device.SetSuspended(true);
            Assert.True(voice.IsPlaying, "a voice that was playing still counts as playing");
            Assert.Equal(before, voice.Position, 0.05f);

            // Nothing plays while closed, and asking for sound there does no harm.
            device.PlayOneShot(blip, 0.5f);
            // Scoped to the try block, so this voice is created, played and disposed while the
            // device is still closed.
            using var later = device.CreateVoice(tone);
            later.Play();
            PlayFor(device, 0.3);
            Assert.Equal(before, voice.Position, 0.05f);
        }
        finally
        {
            device.SetSuspended(false);
        }

        // Back: the voice goes on from its place (a null sink that was idle may take a moment
        // to wake), still looping, and effects load and play again.
        Assert.InRange(voice.Position, before - 0.05f, before + 0.05f);
        var clock = Stopwatch.StartNew();
        // Running out of time does not fail by itself; the range check after the loop does.
        while (voice.Position < before + 0.2f && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            PlayFor(device, 0.05);
        }

        Assert.True(voice.IsPlaying);
        Assert.True(voice.Loop);
        Assert.InRange(voice.Position, before + 0.2f, before + 1.5f);
        device.PlayOneShot(blip, 0.5f);
        voice.Stop();
        Assert.False(voice.IsPlaying);
        Directory.Delete(folder, recursive: true);
    }

    [ClockedAudioFact]
    public void A_voice_whose_file_is_removed_or_replaced_in_the_background_plays_on_from_where_it_was()
    {
        var device = Assert.IsType<RaylibAudioDevice>(window.Host.Audio);
        Assert.True(device.IsAvailable);
        var folder = Path.Combine(Path.GetTempPath(), "kadrel-sound-" + Guid.NewGuid().ToString("N"));
        // Each change receives the path of the tone's file and runs while the device is suspended.
        var cases = new (string What, Action<string> Change)[]
        {
            ("removed", path => File.Delete(path)),
            ("replaced by a shorter sound", path =>
            {
                // A quarter of a second, 11025 samples, so the place the voice had reached, about
                // 0.6 s, lies past the end of the new file.
                var other = new BlobCache(Path.Combine(folder, "other")).SaveSound("tone", [3], Tone(44100 / 4), 44100);
                File.Move(other!.FilePath!, path, overwrite: true);
            }),
            ("replaced by something else", path => File.WriteAllText(path + ".new", "not a sound")),
        };
        try
        {
            foreach (var (what, change) in cases)
            {
                // A folder for each case, so a file changed by one case is not picked up by the
                // next.
                var tone = new BlobCache(Path.Combine(folder, what)).SaveSound("tone", [2], Tone(4 * 44100), 44100);
                Assert.NotNull(tone);
                using var voice = device.CreateVoice(tone);
                voice.Loop = true;
                voice.Play();
                PlayFor(device, 0.6);
                var before = voice.Position;
                try
                {
                    device.SetSuspended(true);
                    change(tone.FilePath!);
                    // Only the last case leaves a ".new" file, which is moved over the tone here.
                    if (File.Exists(tone.FilePath + ".new"))
                    {
                        File.Move(tone.FilePath + ".new", tone.FilePath!, overwrite: true);
                    }
                }
                finally
                {
                    device.SetSuspended(false);
                }

                var clock = Stopwatch.StartNew();
                while (voice.Position < before + 0.3f && clock.Elapsed < TimeSpan.FromSeconds(5))
                {
                    PlayFor(device, 0.05);
                }

                Assert.True(voice.IsPlaying, $"file {what}: the voice still plays");
                Assert.InRange(voice.Position, before + 0.3f, before + 1.5f);
                voice.Stop();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void AssertPlaysInRealTime(RaylibAudioDevice device, AudioClip clip)
    {
        using var voice = device.CreateVoice(clip);
        voice.Play();

        // Positions against the wall clock while it plays; an idle null sink may take a while to
        // wake up, so the pace is taken from the first sample played on.
        var clock = Stopwatch.StartNew();
        var track = new List<(double Time, float Position)>();
        // The voice does not loop, so it stops by itself at the end; the ten seconds keep a stuck
        // device from hanging the test.
        while (voice.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            device.Update(0.01f);
            track.Add((clock.Elapsed.TotalSeconds, voice.Position));
            Thread.Sleep(10);
        }

        var end = clock.Elapsed.TotalSeconds;
        var playing = track.Where(t => t.Position > 0f).ToList();
        Assert.NotEmpty(playing);

        // Between 0.4 s and 1.6 s into the clip (clear of the stream's buffering at either end),
        // the position moves as fast as the clock.
        var from = playing.First(t => t.Position >= 0.4f);
        var to = playing.Last(t => t.Position <= 1.6f);
        // For example, from 0.40 s at clock 0.70 to 1.60 s at clock 1.92 gives 1.20 / 1.22, a pace
        // of about 0.98.
        var pace = (to.Position - from.Position) / (to.Time - from.Time);
        Assert.InRange(pace, 0.85, 1.15);

        // And the whole clip lasts about its length.
        var started = playing[0].Time - playing[0].Position;
        Assert.InRange(end - started, 1.6, 2.5);
    }

    /// <summary>
    /// A 440 Hz sine at a twentieth of full volume; length counts samples, not seconds.
    /// </summary>
    private static float[] Tone(int length)
    {
        var samples = new float[length];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.05f * MathF.Sin(i * 2f * MathF.PI * 440f / 44100f);
        }

        return samples;
    }

    /// <summary>
    /// Lasts at least the given time by the stopwatch, and may overshoot by a sleep, which is why
    /// callers check positions against ranges.
    /// </summary>
    private static void PlayFor(RaylibAudioDevice device, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            device.Update(0.01f);
            Thread.Sleep(10);
        }
    }
}
