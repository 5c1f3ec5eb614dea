using Kadrel.Engine.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class FocusTrackerTests
{
    // Each step: minimised, focused → expected background. "m" minimised, "f" focused, "-" neither.
    [Theory]
    [InlineData("- - -", "0 0 0")] // a virtual display that never hands out focus: never paused
    [InlineData("f - f", "0 1 0")] // focus lost once held pauses, focus back resumes
    [InlineData("- m f m", "0 1 0 1")] // minimising pauses even before any focus
    [InlineData("f mf f", "0 1 0")] // minimised while still reporting focus
    public void Only_minimising_or_losing_held_focus_counts_as_background(string steps, string expected)
    {
        var tracker = new FocusTracker();
        var results = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            tracker.Update(minimised: step.Contains('m'), focused: step.Contains('f'));
            results.Add(tracker.InBackground ? "1" : "0");
        }

        Assert.Equal(expected, string.Join(' ', results));
    }

    // The game's rate in front; in the background at most 10 a second, never unlimited.
    [Theory]
    [InlineData(false, 30, 30)]
    [InlineData(false, 0, 0)]
    [InlineData(true, 30, 10)]
    [InlineData(true, 0, 10)]
    [InlineData(true, 5, 5)]
    public void The_background_is_paced_at_ten_frames_a_second_at_most(bool background, int wanted, int expected)
    {
        var tracker = new FocusTracker();
        tracker.Update(minimised: background, focused: false);
        Assert.Equal(expected, tracker.FramesPerSecond(wanted));
    }
}
