using Kadrel.Engine.Core;
using Kadrel.Engine.Input;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;

namespace Kadrel.Game.UI;

/// <summary>
/// The main screen's shortcuts: U upgrades, G guns, A awards, B bonus, L leaderboards, S settings,
/// P practice. A key opens its screen when nothing is open, and closes it again when it is the one
/// in front; with anything else open (another popup, an offer, an advert break, the rank-up
/// panel) it does nothing, so a key never skips past what the player is looking at.
/// </summary>
public sealed class Hotkeys : Component
{
    /// <summary>Every shortcut with what it does, in the order the settings popup lists them (Escape and F11 are the engine's).</summary>
    public static readonly IReadOnlyList<(string Key, string Action)> Listed =
    [
        ("U", "Upgrades"),
        ("G", "Guns"),
        ("A", "Awards"),
        ("B", "Bonus"),
        ("L", "Leaderboards"),
        ("S", "Settings"),
        ("P", "Practice"),
        ("Esc", "Back"),
        ("F11", "Full screen"),
    ];

    private static readonly Key[] Keys = [Key.U, Key.G, Key.A, Key.B, Key.L, Key.S, Key.P];

    public UIManager? ui;

    /// <summary>What <paramref name="key"/> does now, done.</summary>
    public void Press(Key key)
    {
        if (ui is null || ui.rankUpAnimActive || Blocked())
        {
            return;
        }

        if (key == Key.L)
        {
            // The leaderboards are the games service's own screen, beside the popups.
            if (Engine.Find(Platform.GamesService.GamesServiceLayout.ScreenName) is { } screen)
            {
                BackKey.Click(screen.FindDescendant(BackKey.CloseButtonName));
            }
            else if (ui.activePopup is not { IsDestroyed: false })
            {
                ui.OpenLeaderboards();
            }

            return;
        }

        if (Engine.Find(Platform.GamesService.GamesServiceLayout.ScreenName) is not null)
        {
            return;
        }

        var own = PopupOf(key);
        if (ui.activePopup is { IsDestroyed: false } open)
        {
            if (own is not null && open.Name == own.Name)
            {
                BackKey.Click(open.FindDescendant(BackKey.CloseButtonName));
            }

            return;
        }

        switch (key)
        {
            case Key.U:
                ui.openUpgradesPopup();
                break;
            case Key.G:
                ui.OpenGunUnlockPopup();
                break;
            case Key.A:
                ui.OpenAchievementPopup();
                break;
            case Key.B:
                ui.OpenBonusPopup();
                break;
            case Key.S:
                ui.OpenSettingsPopup();
                break;
            case Key.P:
                ui.OpenPracticeMenu();
                break;
        }
    }

    protected override void Update()
    {
        foreach (var key in Keys)
        {
            if (Input.GetKeyDown(key))
            {
                Press(key);
            }
        }
    }

    /// <summary>Something that is no popup of the menus is in front: an advert break, a prompt, an offer.</summary>
    private bool Blocked() =>
        Engine.Find(IntermissionLayout.RootName) is not null
        || Engine.Find(InGameReviewPrompt.PromptName) is not null
        || Engine.Find(Scenes.Main.CaseLayout.OfferName) is not null
        || Engine.Find(Scenes.Main.OfflineNotifierLayout.Name) is not null
        || Engine.Find(Scenes.Main.ImportPopupLayout.Name) is not null
        || (ui?.popupQueue.Count ?? 0) > 0;

    private PopupReference? PopupOf(Key key) => key switch
    {
        Key.U => ui?.upgradePopup,
        Key.G => ui?.gunUnlockPopup,
        Key.A => ui?.achievementPopup,
        Key.B => ui?.bonusPopup,
        Key.S => ui?.settingsPopup,
        Key.P => ui?.practicePopup,
        _ => null,
    };
}
