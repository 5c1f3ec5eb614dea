using Kadrel.Engine.Rendering;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Core;

/// <summary>The main screen in steady state allocates nothing per frame but the label texts that change.</summary>
[Collection("Scene")]
public sealed class FrameAllocationTests : IDisposable
{
    private readonly GameHarness game = new GameHarness().StartMain();
    private readonly NullGraphics graphics = new();

    public void Dispose() => game.Dispose();

    private long BytesOver(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            game.Engine.Render(graphics);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_quiet_main_screen_allocates_nothing_per_frame()
    {
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 0;
        BytesOver(300);
        Assert.Equal(0, BytesOver(3000));
    }

    [Fact]
    public void With_the_economy_ticking_only_the_two_changing_total_labels_allocate()
    {
        game.Score.skillPerSecond = 13.7;
        game.Score.cashPerSecond = 4.2;
        BytesOver(300);
        var bytes = BytesOver(3000);

        // 3,000 frames at 30 a second are 100 s: 500 ticks, each formatting two labels once.
        const int labelTexts = 2 * 500;
        Assert.True(bytes <= labelTexts * 64, $"{bytes} bytes for {labelTexts} label texts");
    }
}
