/*
 * Checks the sample data that SoundLibrary synthesises, without playing it. The clips come from
 * the SynthesisedSounds fixture, which xUnit creates once and shares among the tests of this
 * class, so tests must not change the samples. Some tests run for every clip name, while others
 * hold effects to length and silence limits or examine the music's loop point. Only the test of
 * repeated rendering and the one for an unknown name call TryCreate themselves.
 */
using Kadrel.Game.Audio.Synthesis;

namespace Kadrel.Game.Tests.Audio;

public sealed class SoundLibraryTests(SynthesisedSounds sounds) : IClassFixture<SynthesisedSounds>
{
    [Theory]
    [MemberData(nameof(SynthesisedSounds.AllNames), MemberType = typeof(SynthesisedSounds))]
    public void Every_clip_is_audible_finite_and_within_full_scale(string name)
    {
        var clip = sounds[name];

        Assert.Equal(name, clip.Name);
        Assert.Equal(name == "music" ? SoundLibrary.MusicSampleRate : SoundLibrary.EffectSampleRate, clip.SampleRate);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s), $"{name} holds a non-finite sample"));
        var peak = SynthesisedSounds.Peak(clip.Samples);
        // The lower bound catches a clip that is far too quiet, the upper one a sample beyond full
        // scale.
        Assert.InRange(peak, 0.1f, 1f);
        Assert.True(SynthesisedSounds.Rms(clip.Samples) > 0.02, $"{name} is close to silent");
    }

    [Theory]
    [InlineData("tapSound", 0.25)]
    [InlineData("criticalTapSound", 0.6)]
    [InlineData("popupOpenSound", 0.3)]
    [InlineData("caseCollectSound", 1.5)]
    [InlineData("upgradePurchasedSound", 1.0)]
    [InlineData("flappyTapSound", 0.3)]
    [InlineData("flappyNadeSound", 2.0)]
    [InlineData("reflexCorrectSound", 0.6)]
    [InlineData("reflexWrongSound", 0.6)]
    public void Effects_are_short_and_start_and_end_in_silence(string name, double maxSeconds)
    {
        var clip = sounds[name];

        // The minimum length also guarantees that there is a first and a last sample to read
        // below.
        Assert.InRange(clip.Length, 0.05, maxSeconds);

        // A clip that starts or stops on a non-zero sample clicks every time it plays.
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.001f);
    }

    [Fact]
    public void Tap_shot_spends_its_energy_in_a_short_burst()
    {
        var s = sounds["tapSound"].Samples;
        // The number of samples in the first 60 ms.
        var burst = (int)(0.06 * SoundLibrary.EffectSampleRate);

        double total = 0, early = 0;
        for (var i = 0; i < s.Length; i++)
        {
            // Energy is the sum of squared samples, added up in double so that many small terms
            // are not lost to rounding.
            var e = (double)s[i] * s[i];
            total += e;
            if (i < burst)
            {
                early += e;
            }
        }

        Assert.True(early / total > 0.9, $"only {early / total:P0} of the shot's energy is in its first 60 ms");
    }

    [Fact]
    public void Music_has_the_track_length_and_sits_under_the_effects()
    {
        var music = sounds["music"];

        // The track length need not be a whole number of samples, so one sample either way is
        // allowed.
        Assert.InRange(music.Samples.Length, (145.4 * music.SampleRate) - 1, (145.4 * music.SampleRate) + 1);
        Assert.Equal(145.4, SoundLibrary.MusicLength);
        Assert.Equal(1.52, SoundLibrary.MusicLoopStart);
        Assert.InRange(SynthesisedSounds.Peak(music.Samples), 0.1f, 0.9f);
        Assert.True(
            SynthesisedSounds.Rms(music.Samples) < SynthesisedSounds.Rms(sounds["tapSound"].Samples),
            "the music is as loud as a tap");

        // The first pass starts from silence, so pressing play never clicks.
        Assert.InRange(MathF.Abs(music.Samples[0]), 0f, 0.001f);
    }

    [Fact]
    public void Music_runs_from_its_end_back_into_the_loop_start_without_a_step()
    {
        var s = sounds["music"].Samples;
        var loopStart = (int)Math.Round(SoundLibrary.MusicLoopStart * SoundLibrary.MusicSampleRate);
        var end = s.Length;

        // What a repeat plays: the end of the track followed straight by the loop start.
        float[] joined = [.. s.AsSpan(end - 400), .. s.AsSpan(loopStart, 400)];
        var seam = 400;

        float largestStep = 0f, largestBend = 0f;
        for (var i = 1; i < joined.Length - 1; i++)
        {
            // The step at 399 and the bends at 399 and 400 use samples from both sides of the
            // seam, so they are left out; otherwise the seam would set its own limit.
            if (i == seam - 1 || i == seam)
            {
                continue;
            }

            largestStep = MathF.Max(largestStep, MathF.Abs(joined[i + 1] - joined[i]));
            // The bend is the second difference, which shows a sudden change of slope even where
            // the level itself does not jump. For samples 0, 1, 0 it is |0 - 2 + 0| = 2, and for a
            // straight 0, 1, 2 it is 0.
            largestBend = MathF.Max(largestBend, MathF.Abs(joined[i + 1] - (2f * joined[i]) + joined[i - 1]));
        }

        var seamStep = MathF.Abs(joined[seam] - joined[seam - 1]);
        var seamBend = MathF.Max(
            MathF.Abs(joined[seam] - (2f * joined[seam - 1]) + joined[seam - 2]),
            MathF.Abs(joined[seam + 1] - (2f * joined[seam]) + joined[seam - 1]));
        // The seam may be at most half as large again as the largest step nearby; the small
        // constant keeps the limit above zero where the signal is flat.
        Assert.True(seamStep <= (1.5f * largestStep) + 1e-4f, $"seam step {seamStep} against {largestStep} nearby");
        Assert.True(seamBend <= (1.5f * largestBend) + 1e-4f, $"seam bend {seamBend} against {largestBend} nearby");

        // The level carries over too: the half second before the seam and the one after it match.
        var half = SoundLibrary.MusicSampleRate / 2;
        var before = SynthesisedSounds.Rms(s.AsSpan(end - half));
        var after = SynthesisedSounds.Rms(s.AsSpan(loopStart, half));
        // A ratio between 0.5 and 2 means that neither side is more than twice as loud as the
        // other.
        Assert.InRange(after / before, 0.5, 2.0);
    }

    [Theory]
    [MemberData(nameof(SynthesisedSounds.AllNames), MemberType = typeof(SynthesisedSounds))]
    public void Rendering_again_gives_the_same_samples(string name)
    {
        Assert.True(SoundLibrary.TryCreate(name, out var again));
        // Exact equality is intended: synthesis must not depend on a varying seed, the time or the
        // order of calls.
        Assert.Equal(sounds[name].Samples, again.Samples);
    }

    [Fact]
    public void Every_name_has_a_sound_of_its_own()
    {
        var distinct = new HashSet<string>();
        foreach (var name in SoundLibrary.ClipNames)
        {
            var s = sounds[name].Samples;
            // Length and loudness together serve as a fingerprint, and Add returns false when an
            // earlier clip had the same one.
            Assert.True(distinct.Add($"{s.Length}:{SynthesisedSounds.Rms(s):R}"), $"{name} repeats another clip");
        }
    }

    [Fact]
    public void Unknown_name_creates_nothing()
    {
        Assert.False(SoundLibrary.TryCreate("gunSound", out var clip));
        Assert.Null(clip);
    }
}
