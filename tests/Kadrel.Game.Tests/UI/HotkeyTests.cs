/*
 * Taps letter keys in a running main screen and reads the outcome from two places: the UI
 * manager's active popup, and the games service, which shows the leaderboards outside the popup
 * system. The waits after the taps let opening and closing finish before the state is read.
 */
using Kadrel.Engine.Input;
using Kadrel.Game.Scenes.Main;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>The main screen's letter keys: each opens its own screen, closes it again, and leaves anything else alone.</summary>
public sealed class HotkeyTests : IDisposable
{
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    private static UIManager UI => Kadrel.Game.Core.ManagerHelper.UIManager!;

    /// <summary>
    /// Null also when the manager still refers to a popup that is destroyed or hidden, so a closed
    /// popup kept for reuse does not count as open.
    /// </summary>
    private string? Open => UI.activePopup is { IsDestroyed: false, ActiveInHierarchy: true } popup ? popup.Name : null;

    /// <summary>
    /// L is absent because the leaderboards are read from the games service, not from the active
    /// popup.
    /// </summary>
    public static TheoryData<Key, string> Popups => new()
    {
        { Key.U, PopupUpgrades.Name },
        { Key.G, PopupGuns.Name },
        { Key.A, PopupAchievements.Name },
        { Key.B, BonusPopupLayout.Name },
        { Key.S, PopupSettings.Name },
        { Key.P, PracticeLayout.MenuName },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_key_opens_its_popup_and_closes_it_again(Key key, string popup)
    {
        game.StartMain();

        game.TapKey(key);
        game.Seconds(0.5f);
        Assert.Equal(popup, Open);

        game.TapKey(key);
        game.Seconds(0.5f);
        Assert.Null(Open);
    }

    [Theory]
    [InlineData(Key.U, Key.S)]
    [InlineData(Key.S, Key.G)]
    [InlineData(Key.A, Key.L)]
    [InlineData(Key.P, Key.B)]
    public void With_another_popup_open_a_key_does_nothing(Key first, Key second)
    {
        game.StartMain();
        game.TapKey(first);
        game.Seconds(0.5f);
        var open = Open;
        Assert.NotNull(open);

        game.TapKey(second);
        game.Seconds(0.5f);

        Assert.Equal(open, Open);
        // Needed for the A then L case: leaderboards opening over the popup would leave Open
        // unchanged.
        Assert.False(game.GamesService.IsScreenShown);
    }

    [Fact]
    public void L_opens_the_leaderboards_and_closes_them_again()
    {
        game.StartMain();
        game.TapKey(Key.L);
        game.FinishSignIn();
        game.Seconds(0.5f);
        Assert.True(game.GamesService.IsScreenShown);

        // U must be ignored while the leaderboards are up, though no popup is active then.
        game.TapKey(Key.U);
        game.Seconds(0.5f);
        Assert.Null(Open);

        game.TapKey(Key.L);
        game.Seconds(0.5f);
        Assert.False(game.GamesService.IsScreenShown);
    }

    [Fact]
    public void The_welcome_back_offer_takes_no_shortcut()
    {
        game.StartMain();
        // An income is set before the two hours away, so there are earnings to offer on return.
        game.Score.skillPerSecond = 10;
        game.PauseFor(TimeSpan.FromHours(2));
        game.Seconds(2.5f);
        Assert.NotNull(game.Engine.Find(OfflineNotifierLayout.Name));

        foreach (var key in new[] { Key.U, Key.S, Key.L, Key.P })
        {
            game.TapKey(key);
        }

        game.Seconds(0.5f);
        Assert.Null(Open);
        Assert.NotNull(game.Engine.Find(OfflineNotifierLayout.Name));
    }
}
