/*
 * Drives the running main scene through button presses, key taps and simulated time, then checks
 * what the player and the platform would see: active objects, labels, stored preferences, opened
 * addresses, analytics events and save files. A test starts the scene first, because the UI
 * manager and the popup paths are looked up in it, and seeds any stored preference before that
 * start. OpenSettings and PlayServicesManagerOpen wait for the menus to slide back before
 * pressing, so they can follow a popup that has just closed. Waits between a press and a check let
 * animations and removals finish.
 */
using Kadrel.Engine.Input;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Platform;
using Kadrel.Game.Scenes.Main;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI;

namespace Kadrel.Game.Tests.UI;

/// <summary>The settings, feedback and quit popups, and Escape as the back key on the main screen.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// The trailing slash lets child paths be appended directly. The popup root, which is what
    /// becomes active or inactive, lies above Body and is addressed by its own path.
    /// </summary>
    private const string Settings = "OverlayUI/SettingsPopup/Body/";
    private const string Feedback = "OverlayUI/FeedbackPopup/Body/";
    private const string Quit = "OverlayUI/QuitGamePopup/Body/";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each InlineData row included,
    /// so preferences and opened addresses do not carry over through this field.
    /// </summary>
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each access rather than kept in a field, because this class is constructed
    /// before StartMain runs.
    /// </summary>
    private UIManager UI => Kadrel.Game.Core.ManagerHelper.UIManager!;

    [Fact]
    public void The_music_switch_starts_off_from_the_stored_zero_and_switching_it_on_plays_the_track_from_its_start()
    {
        // Stored before StartMain, so the switch has to pick the zero up from the preferences. The
        // test stores nothing for sound, which must come up on.
        game.Engine.Prefs.SetInt(SoundManager.MusicKey, 0);
        game.StartMain();
        game.WaitForSounds();
        OpenSettings();

        var music = game.Find(Settings + "SettingsParent/MusicRow/MusicToggle")!.GetComponent<Toggle>()!;
        var sound = game.Find(Settings + "SettingsParent/SoundRow/SoundToggle")!.GetComponent<Toggle>()!;
        Assert.False(music.IsOn);
        Assert.True(sound.IsOn);
        Assert.False(game.Sound.MusicOn);

        game.Press(Settings + "SettingsParent/MusicRow/MusicToggle");
        game.Step();
        Assert.True(game.Sound.MusicOn);
        // The fallback of -1 tells a missing key from a stored 0 or 1, so this passes only if the
        // switch really wrote its value.
        Assert.Equal(1, game.Engine.Prefs.GetInt(SoundManager.MusicKey, -1));
        Assert.True(game.Sound.audioSourceMusic!.IsPlaying);
        // A range rather than exactly zero, since a frame has run since the press. A track that
        // had been advancing silently since the start would lie beyond it.
        Assert.InRange(game.Sound.audioSourceMusic.Position, 0f, 0.15f);

        game.Press(Settings + "SettingsParent/SoundRow/SoundToggle");
        Assert.False(game.Sound.SoundOn);
        Assert.Equal(0, game.Engine.Prefs.GetInt(SoundManager.SoundKey, -1));
    }

    [Fact]
    public void The_footer_gets_the_version_once_however_often_the_popup_opens()
    {
        game.StartMain();
        OpenSettings();
        game.TapKey(Key.Escape);
        game.Seconds(1);
        OpenSettings();

        // Compares the whole label after two openings, so a version suffix appended a second time
        // would fail.
        Assert.Equal(PopupSettings.CopyrightText + " -  Version: " + RecordingShell.TestVersion, game.Label(Settings + "Copyright"));
    }

    [Theory]
    [InlineData("StoreButton")]
    [InlineData("MoreGamesButton")]
    [InlineData("SocialButton")]
    [InlineData("PrivacyButton")]
    public void Each_page_button_opens_its_address_from_the_settings_and_none_of_them_counts_as_a_vote(string button)
    {
        game.StartMain();
        OpenSettings();
        game.Press(Settings + "ButtonParent/" + button);

        // The privacy page is the default arm, so a new InlineData row without an arm of its own
        // would be checked against the privacy address.
        var expected = button switch
        {
            "StoreButton" => GamePlatform.Settings.StorePageUrl,
            "MoreGamesButton" => GamePlatform.Settings.DeveloperPageUrl,
            "SocialButton" => GamePlatform.Settings.SocialPageUrl,
            _ => GamePlatform.Settings.PrivacyPolicyUrl,
        };
        // Passing the expected address through Uri gives the normalised form, for example with a
        // slash after a bare host. Comparing with a one-item list also fails if the press opened a
        // second address.
        Assert.Equal([new Uri(expected).AbsoluteUri], game.Shell.Opened);
        Assert.False(game.Engine.Prefs.HasKey(UIManager.VotedKey));
        Assert.True(game.Find("OverlayUI/SettingsPopup")!.ActiveSelf);
    }

    [Fact]
    public void The_licences_page_replaces_the_main_page_and_closing_from_it_leaves_the_main_page_for_next_time()
    {
        game.StartMain();
        OpenSettings();
        game.Press(Settings + "ButtonParent/LicensesButton");
        Assert.True(game.Find(Settings + "Licenses")!.ActiveSelf);
        Assert.False(game.Find(Settings + "ButtonParent")!.ActiveSelf);
        Assert.False(game.Find(Settings + "SettingsParent")!.ActiveSelf);
        game.Step();
        var list = game.Find(Settings + "Licenses/LicenseList")!.GetComponent<RecyclingList>()!;
        // Inactive rows are skipped, because a pooled row may hold text that is not on show.
        Assert.Contains(list.Rows, r => r.ActiveSelf && r.GetComponentInChildren<TextLabel>()!.Text.Contains("Raylib-cs", StringComparison.Ordinal));

        game.Press(Settings + "Licenses/BackButton");
        Assert.True(game.Find(Settings + "ButtonParent")!.ActiveSelf);

        // This time the popup is closed from the licences page itself, without Back, so the
        // reopening below shows whether the page choice was reset.
        game.Press(Settings + "ButtonParent/LicensesButton");
        game.Press(Settings + "CloseButton");
        game.Seconds(1);
        OpenSettings();
        Assert.True(game.Find(Settings + "ButtonParent")!.ActiveSelf);
        Assert.False(game.Find(Settings + "Licenses")!.ActiveSelf);
    }

    [Fact]
    public void Rate_us_hands_over_to_the_feedback_popup_whose_contact_page_keeps_it_open_without_a_vote()
    {
        game.RecordAnalytics().StartMain();
        OpenSettings();
        game.Press(Settings + "ButtonParent/RateButton");
        game.Seconds(0.3f);
        // The settings popup is still found after closing, only inactive, whereas a closed
        // feedback popup is gone from the scene and Find returns null.
        Assert.False(game.Find("OverlayUI/SettingsPopup")!.ActiveSelf);
        Assert.Equal("FeedbackPopup", UI.activePopup?.Name);
        Assert.Single(game.AnalyticsEvents("ratePopupOpened"));

        game.Press(Feedback + "QuestionState/NoButton");
        game.Step();
        game.Press(Feedback + "FeedbackState/ContactButton");
        game.Step();
        Assert.Equal([new Uri(GamePlatform.Settings.ContactPageUrl).AbsoluteUri], game.Shell.Opened);
        Assert.NotNull(game.Find("OverlayUI/FeedbackPopup"));
        Assert.False(game.Engine.Prefs.HasKey(UIManager.VotedKey));
        Assert.Single(game.AnalyticsEvents("feedbackPageOpened"));

        game.Press(Feedback + "FeedbackState/NotNowButton");
        game.Step();
        Assert.Null(game.Find("OverlayUI/FeedbackPopup"));
        Assert.Single(game.AnalyticsEvents("rateReject"));
    }

    [Fact]
    public void The_feedback_popups_store_button_is_the_one_vote_and_closes_the_popup()
    {
        game.RecordAnalytics().StartMain();
        UI.OpenRatePopup();
        game.Seconds(0.3f);
        game.Press(Feedback + "QuestionState/YesButton");
        game.Step();
        game.Press(Feedback + "RateState/StoreButton");
        game.Step();

        // The store button in the settings opens the same address but leaves this key unset; only
        // the press made here stores the vote.
        Assert.Equal(1, game.Engine.Prefs.GetInt(UIManager.VotedKey));
        Assert.Equal([new Uri(GamePlatform.Settings.StorePageUrl).AbsoluteUri], game.Shell.Opened);
        Assert.Null(game.Find("OverlayUI/FeedbackPopup"));
        Assert.Null(UI.activePopup);
        Assert.Single(game.AnalyticsEvents("storePageOpened"));
    }

    [Fact]
    public void Escape_closes_what_is_open_in_front_and_with_nothing_open_asks_to_leave()
    {
        game.StartMain();

        game.TapKey(Key.Escape);
        Assert.Equal("QuitGamePopup", UI.activePopup?.Name);
        Assert.Equal(PopupQuit.Question, game.Label(Quit + "Question"));

        // A second Escape dismisses the question and does not count as a yes, so no quit is
        // requested.
        game.TapKey(Key.Escape);
        game.Step();
        Assert.Null(UI.activePopup);
        Assert.Null(game.Find("OverlayUI/QuitGamePopup"));
        Assert.False(game.QuitRequested);

        // From the licences page the key goes back one page, then closes the settings.
        OpenSettings();
        game.Press(Settings + "ButtonParent/LicensesButton");
        game.TapKey(Key.Escape);
        game.Step();
        // The licences are a page inside the settings popup, so the first Escape changes the page
        // while the active popup stays the same.
        Assert.Equal("SettingsPopup", UI.activePopup?.Name);
        Assert.False(game.Find(Settings + "Licenses")!.ActiveSelf);
        Assert.True(game.Find(Settings + "ButtonParent")!.ActiveSelf);
        Assert.True(game.Find(Settings + "SettingsParent")!.ActiveSelf);
        Assert.Equal("SETTINGS", game.Label(Settings + "Title"));
        game.TapKey(Key.Escape);
        Assert.False(game.Find("OverlayUI/SettingsPopup")!.ActiveSelf);
        Assert.Null(UI.activePopup);

        PlayServicesManagerOpen();
        game.TapKey(Key.Escape);
        game.Step();
        Assert.False(game.GamesService.IsScreenShown);
        // The leaderboard screen is not tracked as the active popup. Null here shows that the
        // Escape which closed it did not also open the quit question.
        Assert.Null(UI.activePopup);

        game.TapKey(Key.Escape);
        game.Seconds(0.3f);
        game.Press(Quit + "NoButton");
        game.Step();
        Assert.Null(UI.activePopup);
        Assert.False(game.QuitRequested);
    }

    [Fact]
    public void Escape_leaves_a_popup_without_a_close_button_alone()
    {
        game.StartMain();
        game.Score.skillTotal = 0;
        var offer = Kadrel.Game.Scenes.Main.OfflineNotifierLayout.Template(new Kadrel.Game.Content.GameContent());
        // Puts a template with no close button in the upgrade slot, so the ordinary opening call
        // shows it as the popup in front.
        UI.upgradePopup = offer;
        UI.openUpgradesPopup();
        game.Step();
        game.TapKey(Key.Escape);
        game.Step();
        Assert.NotNull(game.Find("OverlayUI/" + Kadrel.Game.Scenes.Main.OfflineNotifierLayout.Name));
        // Escape must neither close the offer nor treat the screen as empty and ask to leave.
        Assert.Null(game.Find("OverlayUI/QuitGamePopup"));
    }

    [Fact]
    public void Yes_asks_the_game_to_quit_and_the_teardown_writes_every_save_for_the_next_start()
    {
        game.StartMain();
        game.TapKey(Key.Escape);
        game.Seconds(0.3f);
        // Income is stopped before the totals are set, so they cannot grow before the save and the
        // exact comparison with 4321 and 987 holds.
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 0;
        game.Score.skillTotal = 4321;
        game.Score.cashTotal = 987;
        game.Press(Quit + "YesButton");
        // The button only raises the request; the test then runs the teardown itself, and the
        // files are checked after it.
        Assert.True(game.QuitRequested);
        game.Shutdown();

        foreach (var file in new[] { "sc.vdx", "st.vdx", "up.vdx" })
        {
            Assert.True(File.Exists(Path.Combine(game.DataDir, file)), file + " was not written");
        }

        // Read before the second game starts, so these are the first game's values and not
        // something the next one saved.
        var saved = Kadrel.Game.Persistence.KadrelSerializer.LoadScoreData()!;
        Assert.Equal((4321d, 987d), (saved.totalSP, saved.totalCash));

        // The next start begins from the same totals (plus the income of its own first ticks).
        using var next = new GameHarness(dataDir: game.DataDir);
        next.StartMain();
        // The lower bound catches lost progress and the upper one leaves room for a single unit of
        // income: 4321.4 passes, 4320 fails.
        Assert.InRange(next.Score.skillTotal, 4321, 4322);
        Assert.InRange(next.Score.cashTotal, 987, 988);
    }

    /// <summary>
    /// Needs a started main scene with no popup in front. The closing assertion makes a failed
    /// opening show up here rather than in a later step of the test.
    /// </summary>
    private void OpenSettings()
    {
        WaitForMenus();
        game.Press("BottomUI/RightMenu/SettingsButton");
        game.Seconds(0.3f); // past the scale-in
        Assert.True(game.Find("OverlayUI/SettingsPopup")!.ActiveSelf);
    }

    /// <summary>Menus put away behind a popup that just closed slide back into view before their buttons can be pressed.</summary>
    private void WaitForMenus() => game.Seconds(Kadrel.Game.Scenes.Main.MenuLayout.SlideSeconds);

    private void PlayServicesManagerOpen()
    {
        WaitForMenus();
        game.Press("BottomUI/RightMenu/LeaderboardsButton");
        // The screen is expected only once sign-in has completed, so this comes between the press
        // and the check.
        game.FinishSignIn();
        Assert.True(game.GamesService.IsScreenShown);
    }
}
