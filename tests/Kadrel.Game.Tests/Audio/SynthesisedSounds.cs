/*
 * Renders the clips listed in SoundLibrary.ClipNames once in the constructor and keeps them by
 * name for tests to index. It also offers the names as theory data and measures the level of raw
 * samples.
 */
using Kadrel.Game.Audio.Synthesis;

namespace Kadrel.Game.Tests.Audio;

/// <summary>Every clip rendered once for the whole test class; the music takes the longest.</summary>
public sealed class SynthesisedSounds
{
    private readonly Dictionary<string, PcmClip> clips = [];

    public SynthesisedSounds()
    {
        foreach (var name in SoundLibrary.ClipNames)
        {
            Assert.True(SoundLibrary.TryCreate(name, out var clip), name);
            clips[name] = clip;
        }
    }

    public PcmClip this[string name] => clips[name];

    public static TheoryData<string> AllNames => new(SoundLibrary.ClipNames);

    public static TheoryData<string> EffectNames => new(SoundLibrary.ClipNames.Where(n => n != "music"));

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            // MathF.Max passes NaN on, so one NaN sample makes the whole peak NaN.
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += (double)s * s;
        }

        // An empty span gives 0 / 0, which is NaN and not zero.
        return Math.Sqrt(sum / samples.Length);
    }
}
