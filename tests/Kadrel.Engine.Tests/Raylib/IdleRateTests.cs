using Kadrel.Engine.Raylib.Rendering;

namespace Kadrel.Engine.Tests.Raylib;

public sealed class IdleRateTests
{
    private const long Window = 540 * 960;
    private const long Small = 20_000;
    private double now = 100;

    [Fact]
    public void Frames_wait_only_after_the_delay_without_input_and_never_two_in_a_row()
    {
        var idle = new IdleRate(() => now); // made now: the start counts as input
        now += IdleRate.DelaySeconds - 0.1;
        Assert.False(idle.Wait(true, Small, Window));
        Assert.False(idle.Wait(true, Small, Window));

        now += 0.1;
        Assert.True(idle.Idle);
        bool[] waits = [idle.Wait(true, Small, Window), idle.Wait(true, Small, Window), idle.Wait(true, Small, Window), idle.Wait(true, Small, Window)];
        Assert.Equal([true, false, true, false], waits);
    }

    [Theory]
    [InlineData(true, Small, true)] // motion goes on: it waits
    [InlineData(true, Window / 8, true)] // an eighth of the window still waits
    [InlineData(true, (Window / 8) + 1, false)] // more is shown at once
    [InlineData(true, long.MaxValue, false)] // a frame that must be shown
    [InlineData(false, Small, false)] // nothing to show
    public void While_idle_only_small_changes_that_go_on_from_the_frame_before_wait(bool changed, long pixels, bool waits)
    {
        var idle = new IdleRate(() => now);
        now += 60;
        Assert.False(idle.Wait(true, Small, Window)); // the first change after stillness
        Assert.Equal(waits, idle.Wait(changed, pixels, Window));

        // A change after a frame that waited is shown; after one that did not, it may wait if that one changed too.
        Assert.Equal(!waits && changed, idle.Wait(true, Small, Window));
    }

    [Fact]
    public void A_change_after_a_still_frame_is_shown_at_once_even_while_idle()
    {
        var idle = new IdleRate(() => now);
        now += 60;
        Assert.False(idle.Wait(false, 0, Window));
        Assert.False(idle.Wait(false, 0, Window));

        // A reaction game's target lights up on a still screen: the player sees it in its own frame.
        Assert.False(idle.Wait(true, Small, Window));
        Assert.True(idle.Wait(true, Small, Window));
    }

    [Fact]
    public void Input_shows_the_next_frame_and_the_full_rate_lasts_the_delay()
    {
        var idle = new IdleRate(() => now);
        now += 60;
        idle.Wait(true, Small, Window);
        Assert.True(idle.Wait(true, Small, Window) || idle.Wait(true, Small, Window));
        idle.Input();
        Assert.False(idle.Idle);
        for (var frame = 0; frame < 70; frame++)
        {
            Assert.False(idle.Wait(true, Small, Window), $"frame {frame} after the input");
            now += 1.0 / 30;
        }

        now += IdleRate.DelaySeconds - (70.0 / 30) + 0.01;
        Assert.True(idle.Wait(true, Small, Window));
    }
}
