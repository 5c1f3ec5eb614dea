/*
 * Checks the in-game banner that UIManager.ShowNotification drives: which request it shows, how it
 * waits under the games service's screen, and how it keeps clear of popups and the task menu. Each
 * test starts its own game, asks for notifications and lets game time pass, reading the same
 * `activeNotif` object throughout. The waits are built around a show of 5 s whose slide away
 * begins at 4.5 s. Positions are judged by AssertShownClearOf, which compares the vertical spans
 * that Span measures.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.Records;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>The single in-game banner: it shows one notification at a time and hides itself.</summary>
public sealed class NotificationBannerTests
{
    /// <summary>
    /// Two requests are made in the same frame, and the title, description and icon show that the
    /// first one won.
    /// </summary>
    [Fact]
    public void One_banner_at_a_time_that_drops_in_and_hides_itself()
    {
        using var game = new GameHarness().StartMain();
        var ui = ManagerHelper.UIManager!;
        var banner = ui.activeNotif!;
        Assert.False(banner.ActiveSelf);
        var picture = new GameContent().Get("guns/gun2");

        ui.ShowNotification(picture, "NEW GUN UNLOCKED!", "Unlocked Desert Viper");
        ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
        game.Seconds(1f);

        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal("NEW GUN UNLOCKED!", game.Label("NotificationUI/IngameNotification/Body/Title"));
        Assert.Equal("Unlocked Desert Viper", game.Label("NotificationUI/IngameNotification/Body/Description"));
        Assert.Same(picture, banner.FindChild("Body/IconTile/Icon")!.GetComponent<Image>()!.Sprite);
        // Y grows downwards from the top of the canvas, so this places the banner near the top
        // edge once it has dropped in.
        Assert.InRange(banner.Transform.WorldPosition.Y, 0f, 200f);

        // Six seconds have now passed, more than one 5 s show. Had the second request been lined
        // up behind the first, the banner would be up again here.
        game.Seconds(5f);
        Assert.False(banner.ActiveSelf);

        // The same request is accepted once the banner is free, and a single frame is enough to
        // bring it up.
        ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
        game.Step();
        Assert.True(banner.ActiveSelf);
        Assert.Equal("ACHIEVEMENT UNLOCKED!", game.Label("NotificationUI/IngameNotification/Body/Title"));
    }

    /// <summary>
    /// The negative value skips the early show, so the banner is first asked for under the open
    /// screen; 0.5 has the screen interrupt a show already running.
    /// </summary>
    [Theory]
    [InlineData(-1f)] // asked while the screen is open
    [InlineData(0.5f)] // half a second into its show when the screen opens
    public void A_banner_under_the_games_service_screen_waits_for_it_to_close_then_plays_whole(float shownFor)
    {
        using var game = new GameHarness().StartMain();
        var ui = ManagerHelper.UIManager!;
        var banner = ui.activeNotif!;
        if (shownFor >= 0)
        {
            ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
            game.Seconds(shownFor);
        }

        PlayServicesManager.instance!.OpenLeaderboards();
        game.FinishSignIn();
        Assert.True(game.GamesService.IsScreenShown);

        // The achievement comes first in both rows, so its text must be the one shown after the
        // screen closes, and the gun's must not follow it.
        ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
        ui.ShowNotification(null, "NEW GUN UNLOCKED!", "Unlocked Desert Viper");
        game.Seconds(6f); // longer than a banner's whole show
        Assert.False(banner.ActiveSelf);

        game.GamesService.CloseScreen();
        game.Seconds(1f);
        AssertShownClearOf(game, banner, game.Find("BottomUI/" + Kadrel.Game.Scenes.Main.MenuLayout.TaskMenuName)!);
        Assert.Equal("Unlocked First Blood", game.Label("NotificationUI/IngameNotification/Body/Description"));
        // One second was already spent, so this reaches 6 s after the close, past the end of a
        // full show.
        game.Seconds(5f);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void A_banner_already_leaving_when_the_games_service_screen_opens_stops_under_it_and_leaves_after()
    {
        using var game = new GameHarness().StartMain();
        var ui = ManagerHelper.UIManager!;
        var banner = ui.activeNotif!;
        // This first round gets the sign-in out of the way, so the later call can cover the banner
        // in a single frame, while it is still sliding.
        PlayServicesManager.instance!.OpenLeaderboards();
        game.FinishSignIn();
        game.GamesService.CloseScreen(); // signed in, the screen opens at once
        ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
        game.Seconds(4.65f); // a banner starts to slide away 4.5 s into its show, and is gone at 5 s
        // At 4.65 s the banner is 0.15 s into its half-second slide, with about 0.35 s left to go.
        var at = banner.Transform.AnchoredPosition;

        PlayServicesManager.instance!.OpenLeaderboards();
        game.Step();
        Assert.True(game.GamesService.IsScreenShown);
        game.Seconds(3f);
        Assert.True(banner.ActiveSelf, "the banner finished leaving under the screen");
        var held = banner.Transform.AnchoredPosition;
        // Leaving means moving up, towards smaller Y. The 40 units allow for the little it moves
        // before the screen stops it; 3 s of free sliding would have hidden it.
        Assert.InRange(held.Y, at.Y - 40, at.Y);

        // Once the screen is closed the banner leaves from where it stopped, and is not shown again.
        game.GamesService.CloseScreen();
        game.Step(2);
        Assert.True(banner.Transform.AnchoredPosition.Y < held.Y, "the banner did not move on");
        // Half a second covers the 0.35 s that remained of the slide.
        game.Seconds(0.5f);
        Assert.False(banner.ActiveSelf);
        game.Seconds(5f);
        Assert.False(banner.ActiveSelf);
    }

    public static TheoryData<string> Popups => new() { "upgrades", "guns", "achievements", "settings", "practice", "bonus", "quit" };

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_banner_shown_over_an_open_popup_leaves_its_title_and_close_button_in_view(string which)
    {
        using var game = new GameHarness().StartMain();
        var ui = ManagerHelper.UIManager!;
        Open(ui, which);
        game.Seconds(0.5f);
        var popup = ui.activePopup!;

        ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
        game.Seconds(1f);

        // Each popup in the list needs a title and a close button at these paths, since a null
        // here would fail inside the check.
        AssertShownClearOf(game, ui.activeNotif!, popup.FindChild("Body/Title")!, popup.FindChild("Body/CloseButton")!);
    }

    [Fact]
    public void A_banner_already_shown_moves_clear_of_a_popup_opening_under_it_and_of_the_missions_once_it_closes()
    {
        using var game = new GameHarness().StartMain();
        var ui = ManagerHelper.UIManager!;
        var banner = ui.activeNotif!;
        ui.ShowNotification(null, "ACHIEVEMENT UNLOCKED!", "Unlocked First Blood");
        game.Seconds(1f);

        // The banner is 1 s into its show here. The two checks below fall at about 2 s and 3 s,
        // well before it starts to leave at 4.5 s.
        ui.openUpgradesPopup();
        game.Seconds(1f);
        var popup = ui.activePopup!;
        AssertShownClearOf(game, banner, popup.FindChild("Body/Title")!, popup.FindChild("Body/CloseButton")!);

        game.ClickAt(popup.FindChild("Body/CloseButton")!.Transform.WorldCenter);
        game.Seconds(1f);
        Assert.Null(ui.activePopup);
        AssertShownClearOf(game, banner, game.Find("BottomUI/" + Kadrel.Game.Scenes.Main.MenuLayout.TaskMenuName)!);
    }

    private static void Open(UIManager ui, string which)
    {
        // "quit" is matched by the last arm, so a mistyped key would open the quit popup too. A
        // new popup needs both an arm here and an entry in Popups.
        Action open = which switch
        {
            "upgrades" => ui.openUpgradesPopup,
            "guns" => ui.OpenGunUnlockPopup,
            "achievements" => ui.OpenAchievementPopup,
            "settings" => ui.OpenSettingsPopup,
            "practice" => ui.OpenPracticeMenu,
            "bonus" => ui.OpenBonusPopup,
            _ => ui.OpenQuitPopup,
        };
        open();
        Assert.NotNull(ui.activePopup);
    }

    /// <summary>The banner is up, whole on the screen, and lies over none of <paramref name="kept"/>.</summary>
    private static void AssertShownClearOf(GameHarness game, SceneObject banner, params SceneObject[] kept)
    {
        // Span reads world transforms, so the layout is brought up to date before measuring.
        game.Engine.RefreshLayout();
        Assert.True(banner.ActiveInHierarchy, "the banner is not shown");
        var (top, bottom) = Span(banner.Transform);
        Assert.True(top >= 0 && bottom <= GameSettings.CanvasHeight, $"the banner ({top} to {bottom}) runs off the screen");
        foreach (var obj in kept)
        {
            var (keptTop, keptBottom) = Span(obj.Transform);
            // Edges may touch: a banner from 100 to 300 is clear of an object from 300 to 400.
            // Only heights are compared, so objects side by side at the same height count as
            // overlapping.
            Assert.True(top >= keptBottom || bottom <= keptTop, $"the banner ({top} to {bottom}) lies over {obj.Name} ({keptTop} to {keptBottom})");
        }
    }

    /// <summary>
    /// Takes two opposite corners through the world transform, so the scale and place of the
    /// parents are included.
    /// </summary>
    private static (float Top, float Bottom) Span(RectTransform t) =>
        (Vector2.Transform(t.LocalMin, t.World).Y, Vector2.Transform(t.LocalMin + t.Size, t.World).Y);
}
