/*
 * Samples the dimming layer's alpha frame by frame while the upgrade shop opens, and checks that a
 * fade asked of an inactive layer leaves both its alpha and the number of running routines alone.
 */
using Kadrel.Engine.UI;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>The dimming layer's fade: its length in frame time, its exact end, and when it does not run.</summary>
public sealed class PopupBackgroundTests
{
    /// <summary>
    /// The frame counts fit a fade of 0.2 s rounded up to whole frames: at 0.07 s, two frames make
    /// 0.14 and the third passes 0.2; at 0.25 s one frame is enough.
    /// </summary>
    [Theory]
    [InlineData(0.07f, 3)]
    [InlineData(0.1f, 2)]
    [InlineData(1f / 30f, 6)]
    [InlineData(0.25f, 1)]
    public void The_fade_ends_exactly_on_target_in_the_frame_its_time_is_used_up(float frameTime, int frames)
    {
        using var game = new GameHarness();
        var shop = UpgradeShop.Start(game, 0);
        var dim = game.Find("OverlayUI/PopupBackground")!.GetComponent<CanvasGroup>()!;
        var button = game.Find(UpgradeShop.OpenButton)!.Transform.WorldCenter;

        var seen = new List<float>();
        // Only queued here; the first Step handles it, and that frame already counts towards the
        // fade.
        game.Engine.Input.Click(button);
        for (var i = 0; i < frames + 2; i++)
        {
            game.Step(1, frameTime);
            seen.Add(dim.Alpha);
        }

        Assert.True(shop.IsOpen);
        Assert.All(seen.Take(frames - 1), a => Assert.InRange(a, 0.01f, 0.99f));
        Assert.All(seen.Skip(frames - 1), a => Assert.Equal(1f, a));
        Assert.Equal(seen.OrderBy(a => a), seen);
        Assert.True(dim.BlocksRaycasts);
    }

    [Fact]
    public void Disappear_on_an_inactive_layer_starts_no_fade()
    {
        using var game = new GameHarness().StartMain();
        var layer = game.Find("OverlayUI/PopupBackground")!;
        var background = layer.GetComponent<PopupBackground>()!;
        var group = layer.GetComponent<CanvasGroup>()!;
        // Halfway, so a fade in either direction would show.
        group.Alpha = 0.5f;
        layer.SetActive(false);
        var routines = game.Engine.Routines.Count;

        background.Disappear();
        game.Seconds(0.5f);

        Assert.Equal(routines, game.Engine.Routines.Count);
        Assert.Equal(0.5f, group.Alpha);
    }
}
