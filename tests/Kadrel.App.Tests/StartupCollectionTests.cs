using Kadrel.App.Platform;

namespace Kadrel.App.Tests;

public sealed class StartupCollectionTests
{
    // Frames before main, frames of main and their length; the frame (counted from 0) that
    // collects, or -1 for none.
    [Theory]
    [InlineData(3, 40, 1f / 30, 33)] // main's first frame, then 30 frames of 1/30 s
    [InlineData(0, 5, 0.5f, 2)] // long frames: the second after main's first reaches the second
    [InlineData(0, 30, 1f / 30, -1)] // main not shown long enough yet
    [InlineData(200, 0, 1f / 30, -1)] // a long loading screen never collects
    public void The_start_is_collected_once_a_second_after_main_is_first_drawn(int loadingFrames, int mainFrames, float frameSeconds, int collectingFrame)
    {
        var collections = new List<int>();
        var frame = 0;
        var collection = new StartupCollection(() => collections.Add(frame));
        for (; frame < loadingFrames + mainFrames; frame++)
        {
            collection.AfterFrame(mainShown: frame >= loadingFrames, frameSeconds);
        }

        Assert.Equal(collectingFrame < 0 ? [] : [collectingFrame], collections);
    }
}
