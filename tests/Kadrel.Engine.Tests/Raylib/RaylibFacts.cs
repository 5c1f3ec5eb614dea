using Kadrel.Engine.Raylib;
using Kadrel.Engine.Raylib.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

/// <summary>
/// A test that opens a real window; skipped where no display answers, unless
/// KADREL_EXPECT_DISPLAY=1 says there is one (as .ci/run does), when it must run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("KADREL_EXPECT_DISPLAY") != "1"
            && DisplayProbe.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Skip = problem + " (.ci/run runs the tests under a virtual screen)";
        }
    }
}

/// <summary>
/// A test that needs a sound device playing in real time. .ci/run starts one and says so in
/// KADREL_EXPECT_CLOCKED_AUDIO; elsewhere the test is skipped rather than guess at the machine's sound.
/// </summary>
public sealed class ClockedAudioFactAttribute : FactAttribute
{
    public ClockedAudioFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("KADREL_EXPECT_CLOCKED_AUDIO") != "1")
        {
            Skip = "No clocked sound device declared: set KADREL_EXPECT_CLOCKED_AUDIO=1 where one runs (.ci/run starts a PulseAudio null sink).";
        }
    }
}

/// <summary>A test that needs a TrueType font of the system's; skipped where there is none.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute()
    {
        if (FontLocator.Find() is null)
        {
            Skip = "No TrueType font installed.";
        }
    }
}

/// <summary>raylib keeps one window and one audio device per process: its tests run one at a time.</summary>
[CollectionDefinition("Raylib", DisableParallelization = true)]
public sealed class RaylibCollection : ICollectionFixture<RaylibWindow>;
