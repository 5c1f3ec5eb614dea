using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>One popup at a time, the queue behind it, the menus and the dimming layer, in the running main screen.</summary>
public sealed class PopupManagerTests
{
    private const string Settings = "SettingsStandIn";

    private static UpgradeShop Start(GameHarness game)
    {
        var shop = UpgradeShop.Start(game, 0);
        shop.Popups.settingsPopup = TestPopup.Make(Settings);
        return shop;
    }

    private static CanvasGroup Dim(GameHarness game) => game.Find("OverlayUI/PopupBackground")!.GetComponent<CanvasGroup>()!;

    private static bool IsOpen(GameHarness game, string name) => game.Engine.Find(name) is not null;

    /// <summary>
    /// The same point is clicked three times: it counts before the shop opens, not while it is
    /// open, and again right after it closes, so presses goes 1, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(540f, 1450f)] // on the popup's card
    [InlineData(1050f, 500f)] // on the dimming layer beside it
    public void NoClickOnAPopupOrItsDimmingReachesThePlayArea(float x, float y)
    {
        using var game = new GameHarness();
        var shop = Start(game);
        var presses = 0;
        game.Find("TapArea")!.GetComponent<PointerArea>()!.Pressed += _ => presses++;
        var point = new Vector2(x, y);

        game.ClickAt(point);
        Assert.Equal(1, presses);

        shop.Open();
        game.ClickAt(point);
        game.Seconds(0.2f);
        Assert.Equal(1, presses);
        Assert.True(shop.IsOpen);

        shop.Close();
        game.ClickAt(point);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void A_request_while_a_popup_is_up_is_announced_at_once_and_opens_when_it_closes()
    {
        var analytics = new AnalyticsRecorder();
        using var game = new GameHarness().UseAnalytics(analytics);
        var shop = Start(game);
        shop.Open();
        var sounds = game.Audio.OneShotCount;

        shop.Popups.OpenSettingsPopup();
        game.Step();

        // Both events are there before the settings popup exists: a request is reported, and its
        // sound played, when it is made, not when the popup opens.
        Assert.Equal([("openedPopup", "Upgrades"), ("openedPopup", "Settings")], analytics.Events);
        Assert.Equal(sounds + 1, game.Audio.OneShotCount);
        Assert.False(IsOpen(game, Settings));
        Assert.True(shop.IsOpen);

        shop.Close();

        Assert.True(IsOpen(game, Settings));
        Assert.Same(game.Engine.Find(Settings), shop.Popups.activePopup);
        Assert.True(shop.Popups.menuHidden);
        Assert.Equal(UIManager.HideState, game.Find("BottomUI/LeftMenu")!.GetComponent<AnimationPlayer>()!.CurrentState);
        // Still fully dark: going from one popup to the next does not fade the layer out.
        Assert.Equal(1f, Dim(game).Alpha);
        Assert.True(Dim(game).BlocksRaycasts);

        TestPopup.Close(game.Engine, Settings);
        game.Seconds(0.5f);

        Assert.Null(shop.Popups.activePopup);
        Assert.False(shop.Popups.menuHidden);
        Assert.Equal(0f, Dim(game).Alpha);
        Assert.False(Dim(game).BlocksRaycasts);
    }

    [Fact]
    public void Requests_in_the_same_frame_open_in_turn_and_a_double_click_opens_its_popup_once()
    {
        using var game = new GameHarness();
        var shop = Start(game);

        // No frame passes between these four. The first takes the shop, its repeat is dropped,
        // settings is queued and its repeat is dropped too, leaving one entry.
        shop.Popups.openUpgradesPopup();
        shop.Popups.openUpgradesPopup();
        shop.Popups.OpenSettingsPopup();
        shop.Popups.OpenSettingsPopup();
        game.Seconds(0.5f);
        Assert.True(shop.IsOpen);
        Assert.Single(shop.Popups.popupQueue);

        shop.Close();
        Assert.True(IsOpen(game, Settings));
        Assert.Empty(shop.Popups.popupQueue);
        TestPopup.Close(game.Engine, Settings);
        game.Seconds(0.5f);

        // A repeat left in the queue would have reopened one of the two by now.
        Assert.False(IsOpen(game, Settings));
        Assert.False(shop.IsOpen);
        Assert.Null(shop.Popups.activePopup);

        // Once closed, the same popup opens again.
        shop.Popups.OpenSettingsPopup();
        game.Seconds(0.5f);
        Assert.True(IsOpen(game, Settings));
    }

    [Fact]
    public void The_menus_slide_off_their_edges_while_a_popup_is_up_and_back_after()
    {
        using var game = new GameHarness();
        var shop = Start(game);
        var menus = new[] { "LeftMenu", "RightMenu", "TaskMenu" }.Select(n => game.Find("BottomUI/" + n)!).ToArray();
        var rest = menus.Select(m => m.Transform.AnchoredPosition).ToArray();

        shop.Open();
        game.Step();

        // The left menu's position plus its full width must be below 0; the other two must lie
        // past the canvas even with their full size taken off.
        Assert.True(Right(menus[0]) < 0, "the left menu is still on screen");
        Assert.True(menus[1].Transform.WorldPosition.X - menus[1].Transform.Size.X > GameSettings.CanvasWidth, "the right menu is still on screen");
        Assert.True(menus[2].Transform.WorldPosition.Y - menus[2].Transform.Size.Y > GameSettings.CanvasHeight, "the task menu is still on screen");

        shop.Close();
        Assert.Equal(rest, menus.Select(m => m.Transform.AnchoredPosition));

        static float Right(SceneObject left) => left.Transform.WorldPosition.X + left.Transform.Size.X;
    }

    [Fact]
    public void A_popup_opened_directly_dims_the_screen_and_its_closing_frees_the_manager()
    {
        using var game = new GameHarness();
        var shop = Start(game);
        var overlay = game.Find("OverlayUI")!;

        game.Engine.Instantiate(TestPopup.Make("Direct"), overlay);
        game.Seconds(0.5f);
        // The layer dims even for a popup the manager does not track, as the null activePopup
        // shows.
        Assert.Equal(1f, Dim(game).Alpha);
        Assert.Null(shop.Popups.activePopup);
        TestPopup.Close(game.Engine, "Direct");
        game.Seconds(0.5f);
        Assert.Equal(0f, Dim(game).Alpha);

        // Closing a direct popup while a managed one is up lets the next request open at once.
        shop.Open();
        game.Engine.Instantiate(TestPopup.Make("Direct"), overlay);
        game.Step();
        TestPopup.Close(game.Engine, "Direct");
        game.Step();
        // The manager lets go of the shop although it is still open, because the direct popup's
        // closing frees it; settings then opens with the shop still up.
        Assert.Null(shop.Popups.activePopup);
        shop.Popups.OpenSettingsPopup();
        Assert.True(IsOpen(game, Settings));
        Assert.True(shop.IsOpen);
    }

    [Fact]
    public void Closing_a_kept_popup_twice_announces_two_closings()
    {
        using var game = new GameHarness();
        var shop = Start(game);
        var closings = 0;
        void Count() => closings++;
        // The event is static, so without the finally the handler would stay subscribed after this
        // test.
        BasePopup.OnPopupClose += Count;
        try
        {
            shop.Open();
            var kept = shop.PopupObject.GetComponent<CachedPopup>()!;
            kept.onClose();
            kept.onClose();
            Assert.Equal(2, closings);
            Assert.False(shop.IsOpen);
        }
        finally
        {
            BasePopup.OnPopupClose -= Count;
        }
    }

    [Fact]
    public void A_request_during_a_rank_up_opens_when_the_panel_closes_and_the_queue_goes_on_from_there()
    {
        using var game = new GameHarness();
        var shop = Start(game);
        var ranks = ManagerHelper.RankManager!;
        // Gives exactly the total for rank 2; the wait of 1.1 s lets the rank check notice it.
        game.Score.skillTotal = ranks.GetTotalSkillPointForRank(2);
        game.Seconds(1.1f);
        Assert.True(shop.Popups.rankUpAnimActive);

        shop.Popups.openUpgradesPopup();
        game.Step();
        Assert.False(shop.IsOpen);
        // Bounded at 900 frames, so a panel that stays up fails the assert below instead of
        // hanging the run.
        for (var i = 0; i < 900 && shop.Popups.rankUpAnimActive; i++)
        {
            game.Step();
        }

        Assert.False(shop.Popups.rankUpAnimActive);
        game.Seconds(0.5f);
        Assert.True(shop.IsOpen);

        // The next request waits behind the shop, as any other.
        shop.Popups.OpenSettingsPopup();
        game.Step();
        Assert.False(IsOpen(game, Settings));
        shop.Close();
        Assert.True(IsOpen(game, Settings));
        Assert.False(shop.IsOpen);
    }
}
