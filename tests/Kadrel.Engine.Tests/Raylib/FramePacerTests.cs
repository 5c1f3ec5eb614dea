using Kadrel.Engine.Raylib;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class FramePacerTests
{
    private double now;

    [Fact]
    public void Frames_keep_a_fixed_schedule_so_short_and_long_frames_even_out()
    {
        var pacer = new FramePacer(() => now) { FramesPerSecond = 25 }; // 40 ms a frame

        Assert.Equal(0, pacer.NextSleep()); // the first frame starts the schedule

        // Frames that took 10, 35 and 39.5 ms wait for the rest of their 40 ms, rounded down.
        now = 0.010;
        Assert.Equal(30, pacer.NextSleep());
        now = 0.040 + 0.035;
        Assert.Equal(5, pacer.NextSleep());
        now = 0.080 + 0.0395;
        Assert.Equal(0, pacer.NextSleep());

        // Woken 0.9 ms early: the next frame is due 40 ms after the planned time, not after waking.
        now = 0.1591;
        Assert.Equal(0, pacer.NextSleep()); // due at 0.160: less than a whole millisecond to wait
        now = 0.1600;
        Assert.Equal(40, pacer.NextSleep());
    }

    [Fact]
    public void After_a_stall_the_schedule_starts_again_instead_of_rushing_to_catch_up()
    {
        var pacer = new FramePacer(() => now) { FramesPerSecond = 25 };
        pacer.NextSleep();

        now = 0.5; // the window was dragged for half a second
        Assert.Equal(0, pacer.NextSleep());
        now = 0.51;
        Assert.Equal(30, pacer.NextSleep()); // due at 0.54, one frame after the stall ended
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Without_a_frame_rate_frames_never_wait(int framesPerSecond)
    {
        var pacer = new FramePacer(() => now) { FramesPerSecond = framesPerSecond };
        for (var i = 0; i < 3; i++)
        {
            now += 0.001;
            Assert.Equal(0, pacer.NextSleep());
        }
    }
}
