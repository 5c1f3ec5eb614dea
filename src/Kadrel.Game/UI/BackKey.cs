using Kadrel.Engine.Core;
using Kadrel.Engine.Input;
using Kadrel.Engine.UI;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;
using Kadrel.Game.UI.Popups;

namespace Kadrel.Game.UI;

/// <summary>
/// Escape, the back key, on the main screen: it closes what is open in front, as that thing's own
/// close button would (from the settings' licences page it goes back to the settings), and with
/// nothing open it asks "Leave the game?". An advert break, the
/// rank-up panel and a popup without a close button (the welcome-back offer) are left alone, so
/// the key never skips a reward or throws one away.
/// </summary>
public sealed class BackKey : Component
{
    public const string CloseButtonName = "CloseButton";

    public UIManager? ui;

    /// <summary>What a press of the key would do now, and does it.</summary>
    public void Press()
    {
        // The welcome-back offer opens beside the popup manager and is answered only with its own buttons.
        if (Engine.Find(IntermissionLayout.RootName) is not null || ui is null || ui.rankUpAnimActive
            || Engine.Find(Scenes.Main.OfflineNotifierLayout.Name) is not null)
        {
            return;
        }

        if (Engine.Find(InGameReviewPrompt.PromptName) is { } prompt)
        {
            Click(prompt.FindDescendant("NotNowButton"));
            return;
        }

        if (Engine.Find(Platform.GamesService.GamesServiceLayout.ScreenName) is { } screen)
        {
            Click(screen.FindDescendant(CloseButtonName));
            return;
        }

        // The case offer opens beside the popup manager; closing it declines, which pays the case once.
        if (Engine.Find(Scenes.Main.CaseLayout.OfferName) is { } offer)
        {
            Click(offer.FindDescendant(CloseButtonName));
            return;
        }

        if (ui.activePopup is { IsDestroyed: false } popup)
        {
            // The settings' licences page is a page within the popup: the key goes back from it, as its back button does.
            if (!Click(popup.FindDescendant(SettingsPopup.LicensesName)?.FindChild(SettingsPopup.LicensesBackName)))
            {
                Click(popup.FindDescendant(CloseButtonName));
            }

            return;
        }

        // The leaderboards asked for and still signing in: the key takes them back, as it would close them.
        if (Records.PlayServicesManager.instance?.CallOffScreen() == true)
        {
            return;
        }

        ui.OpenQuitPopup();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Press();
        }
    }

    /// <summary>Clicks <paramref name="button"/> as a press would, if it is shown and live; true when it was clicked.</summary>
    public static bool Click(SceneObject? button)
    {
        if (button is { ActiveInHierarchy: true } && button.GetComponent<Button>() is { Interactable: true, Enabled: true } b)
        {
            b.Click();
            return true;
        }

        return false;
    }
}
