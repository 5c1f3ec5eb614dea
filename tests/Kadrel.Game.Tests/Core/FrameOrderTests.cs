/*
 * Starts the main scene for each test and sends input at once, without stepping frames in between,
 * so the result depends on the components being ready. One test checks that a tap pays; the other
 * opens the upgrade popup and checks that a tap on the play area behind it does not.
 */
using Kadrel.Engine.UI;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Tapping;
using Kadrel.Game.Tests.UI;

namespace Kadrel.Game.Tests.Core;

/// <summary>The first frame of "main" hears its input with every component of the scene started.</summary>
public sealed class FrameOrderTests : IDisposable
{
    private readonly GameHarness game;

    public FrameOrderTests() => game = new GameHarness().StartMain();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_tap_in_the_first_frame_of_main_pays_its_skill_points()
    {
        var perTap = game.Score.GetSkillPerTap();
        var before = game.Score.skillTotal;

        game.ClickAt(TapDriver.PlayArea);

        // Without this the sum below would hold even for a lost tap, if a tap were worth nothing.
        Assert.True(perTap > 0);
        Assert.Equal(before + perTap, game.Score.skillTotal, 9);
    }

    [Fact]
    public void A_popup_opened_in_the_first_frame_of_main_dims_the_screen_sounds_and_holds_back_taps()
    {
        var dim = game.Find("OverlayUI/PopupBackground")!.GetComponent<CanvasGroup>()!;
        var sounds = game.Audio.OneShotCount;

        game.Press(UpgradeShop.OpenButton);
        // Gives the background time to reach full alpha; the balance is read only after that.
        game.Seconds(0.5f);
        var skill = game.Score.skillTotal;
        game.ClickAt(TapDriver.PlayArea);

        Assert.True(game.Find(UpgradeShop.PopupPath)!.ActiveInHierarchy);
        Assert.Equal(1f, dim.Alpha);
        Assert.True(dim.BlocksRaycasts);
        Assert.True(game.Audio.OneShotCount > sounds, "the popup's opening sound played");
        Assert.Equal(skill, game.Score.skillTotal);
    }
}
