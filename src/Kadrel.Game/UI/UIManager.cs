using System.Collections;
using Kadrel.Engine.Core;
using Kadrel.Engine.Diagnostics;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.Routines;
using Kadrel.Engine.UI;
using Kadrel.Game.Audio;
using Kadrel.Game.Platform;
using Kadrel.Game.Progression;
using Kadrel.Game.Records;

namespace Kadrel.Game.UI;

/// <summary>
/// The main screen's popup manager, on "ManagerParent": one popup at a time with later requests
/// queued in arrival order, the side menus slid away while a popup is up, the dimming background,
/// the single notification banner, the interface pictures by name, and the store-rating prompt at
/// a few ranks until the player has visited the store page.
/// </summary>
public class UIManager : Component
{
    public const string VotedKey = "voted";
    public const string HideState = "Hide";
    public const string ShowState = "Show";
    private const string LogCategory = "popups";

    /// <summary>The ranks at which the rating prompt comes.</summary>
    public static readonly IReadOnlyList<int> RatingRanks = [7, 9, 11, 13, 15, 17, 18];

    private static readonly Dictionary<string, object> UpgradesEvent = new() { ["name"] = "Upgrades" };
    private static readonly Dictionary<string, object> BonusEvent = new() { ["name"] = "Bonus" };
    private static readonly Dictionary<string, object> SettingsEvent = new() { ["name"] = "Settings" };
    private static readonly Dictionary<string, object> AchievementsEvent = new() { ["name"] = "Achievements" };
    private static readonly Dictionary<string, object> GunUnlockEvent = new() { ["name"] = "GunUnlock" };

    // Each entry is a kept popup object of the scene or a template; null until its popup is built.
    public PopupReference? upgradePopup;
    public PopupReference? bonusPopup;
    public PopupReference? settingsPopup;
    public PopupReference? achievementPopup;
    public PopupReference? ratePopup;
    public PopupReference? gunUnlockPopup;
    public PopupReference? quitPopup;
    public PopupReference? practicePopup;

    /// <summary>The notification banner; carries an <see cref="IngameNotificationScript"/>.</summary>
    public Template? notificationPrefab;

    /// <summary>The side menus, each with an animation player that has the states "Show" and "Hide".</summary>
    public SceneObject? leftMenu;
    public SceneObject? rightMenu;
    public SceneObject? taskMenu;

    /// <summary>Parent of the notification banner.</summary>
    public SceneObject? containerUI;

    /// <summary>Parent of every popup built from a template.</summary>
    public SceneObject? overlayUI;

    public PopupBackground? popupBackground;

    /// <summary>The popup on screen (the instance, not the template); null when none is up.</summary>
    public SceneObject? activePopup;

    public SceneObject? activeNotif;
    public bool rankUpAnimActive;
    public Queue<PopupReference> popupQueue = new();
    public UiAtlas? uiAtlas;
    public SoundManager? soundManager;
    public bool menuHidden;

    private bool quitting;

    // A banner the games service's screen would cover, shown once the screen closes.
    private (Sprite? Image, string Title, string Desc)? held;

    // The banner stopped under the games service's screen while sliding away; it goes on once the screen closes.
    private IngameNotificationScript? stopped;

    // The popup entries, bound to the menu buttons. Each announces the request ("openedPopup"),
    // plays the popup sound and opens its popup now or queues it; an entry whose popup is not
    // set yet opens nothing and says so in the log. A screen registers its popup by setting the
    // field to its template or its kept object, e.g. ui.bonusPopup = bonusTemplate.
    public void openUpgradesPopup() => OpenEntry(UpgradesEvent, upgradePopup, "upgrades");

    public void OpenBonusPopup() => OpenEntry(BonusEvent, bonusPopup, "bonus");

    public void OpenSettingsPopup() => OpenEntry(SettingsEvent, settingsPopup, "settings");

    public void OpenAchievementPopup() => OpenEntry(AchievementsEvent, achievementPopup, "achievements");

    public void OpenGunUnlockPopup() => OpenEntry(GunUnlockEvent, gunUnlockPopup, "gun");

    /// <summary>The practice menu; no "openedPopup" of its own: each game it opens is announced instead.</summary>
    public void OpenPracticeMenu()
    {
        if (practicePopup is null)
        {
            Log.Warning(LogCategory, "The scene has no practice menu; nothing opens.");
            return;
        }

        soundManager?.PlayPopupOpenSound();
        OnPopupShow(practicePopup);
    }

    /// <summary>The games service's own leaderboard screen: not a popup of this manager, so no queue and no sound.</summary>
    public void OpenLeaderboards() => PlayServicesManager.instance?.OpenLeaderboards();

    /// <summary>
    /// Shows the banner unless one is showing already; a second notification is dropped. While the
    /// games service's screen is open the first one waits and plays once the screen has closed, as
    /// does one still coming in when the screen opens.
    /// </summary>
    public void ShowNotification(Sprite? img, string title, string desc)
    {
        if (activeNotif is null || activeNotif.IsDestroyed)
        {
            Log.Warning(LogCategory, $"There is no notification banner; '{title}' is not shown.");
            return;
        }

        if (activeNotif.ActiveInHierarchy)
        {
            return;
        }

        // The service's screen draws over the banner: played now, it would come and go unseen.
        if (GamePlatform.GamesService.IsScreenShown)
        {
            held ??= (img, title, desc);
            return;
        }

        if (activeNotif.GetComponent<IngameNotificationScript>() is { } banner)
        {
            banner.SetNotification(img, title, desc);
            banner.KeepClearOf(activePopup);
        }

        activeNotif.SetActive(true);
    }

    public Sprite? GetUpgradeSprite(string name) => uiAtlas?.GetSprite(name);

    public Sprite? GetRankSprite(string name) => uiAtlas?.GetSprite(name);

    /// <summary>Starts the rating prompt at the listed ranks while the player has not voted.</summary>
    internal void OnRankUp(int rank)
    {
        if (Engine.Prefs.GetInt(VotedKey, 0) == 1 || !RatingRanks.Contains(rank))
        {
            return;
        }

        StartCoroutine(ShowRatingPrompt());
    }

    protected override void Start()
    {
        soundManager = SoundManager.instance;
        BasePopup.OnPopupOpen += OnPopupOpen;
        BasePopup.OnPopupClose += OnPopupClose;
        if (Engine.Prefs.GetInt(VotedKey, 0) != 1)
        {
            RankManager.OnRankUp += OnRankUp;
        }

        RankUpPanel.OnOpen += OnRankAnimOpen;
        RankUpPanel.OnClose += OnRankAnimClose;
        if (activeNotif is null && notificationPrefab is not null && containerUI is not null)
        {
            activeNotif = Engine.Instantiate(notificationPrefab, containerUI);
            activeNotif.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!GamePlatform.GamesService.IsScreenShown)
        {
            if (stopped is { } banner)
            {
                stopped = null;
                banner.Hold(false);
            }

            if (held is { } waiting)
            {
                held = null;
                ShowNotification(waiting.Image, waiting.Title, waiting.Desc);
            }

            return;
        }

        // A banner still coming in when the screen opens goes under it: it plays again afterwards.
        // One already sliding away stops where it is, under the screen, and goes on leaving once
        // the screen has closed, rather than going unseen or being read again from the start.
        if (activeNotif is not { IsDestroyed: false } shown || shown.GetComponent<IngameNotificationScript>() is not { } script)
        {
            return;
        }

        if (held is null && script.Arriving)
        {
            held = (script.icon?.Sprite, script.titleText?.Text ?? string.Empty, script.descText?.Text ?? string.Empty);
            script.SceneObject.SetActive(false);
        }
        else if (stopped is null && script.Leaving)
        {
            script.Hold(true);
            stopped = script;
        }
    }

    protected override void OnDestroy()
    {
        // The queue goes with the scene: a popup asked for in "main" never opens elsewhere.
        popupQueue.Clear();
        BasePopup.OnPopupOpen -= OnPopupOpen;
        BasePopup.OnPopupClose -= OnPopupClose;
        RankManager.OnRankUp -= OnRankUp;
        RankUpPanel.OnOpen -= OnRankAnimOpen;
        RankUpPanel.OnClose -= OnRankAnimClose;
    }

    // Popups closing while the game shuts down must not open the queued ones.
    protected override void OnApplicationQuit() => quitting = true;

    private void OpenEntry(Dictionary<string, object> analytics, PopupReference? popup, string what)
    {
        if (popup is null)
        {
            Log.Warning(LogCategory, $"The scene has no {what} popup; nothing opens.");
            return;
        }

        GameAnalytics.Send("openedPopup", analytics);
        soundManager?.PlayPopupOpenSound();
        OnPopupShow(popup);
    }

    /// <summary>The feedback popup, through the queue; the settings popup's "Rate us" leads here.</summary>
    public void OpenRatePopup()
    {
        if (ratePopup is not null)
        {
            OnPopupShow(ratePopup);
        }
    }

    /// <summary>
    /// A popup its owner built and filled itself (the practice bonus offer at the start of main):
    /// with nothing else up it counts as the popup on screen, so the menus slide away and the back
    /// key leaves it alone; its closing then shows the menus and the next popup as any other's.
    /// </summary>
    public void TakeOpenedPopup(SceneObject popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (activePopup is not null || rankUpAnimActive)
        {
            return;
        }

        activePopup = popup;
        HideUI();
        KeepBannerClearOf(popup);
    }

    /// <summary>"Leave the game?", through the queue; the back key opens it.</summary>
    public void OpenQuitPopup()
    {
        if (quitPopup is not null)
        {
            soundManager?.PlayPopupOpenSound();
            OnPopupShow(quitPopup);
        }
    }

    /// <summary>The one way in for a popup: it opens now, or waits its turn behind the one on screen.</summary>
    private void OnPopupShow(PopupReference popup)
    {
        if (Engine.Scenes.IsUnloading)
        {
            return;
        }

        // A double click asks for the same popup twice: it opens once, not again after it is closed.
        if (IsShownOrWaiting(popup))
        {
            return;
        }

        if (activePopup is not null || rankUpAnimActive)
        {
            popupQueue.Enqueue(popup);
            return;
        }

        SceneObject shown;
        if (popup.IsSceneObject)
        {
            var cached = popup.Kept!.GetComponent<CachedPopup>();
            if (cached is null)
            {
                Log.Warning(LogCategory, $"'{popup.Name}' has no CachedPopup and cannot be opened.");
                return;
            }

            cached.Enable();
            shown = popup.Kept;
        }
        else if (popup.Template is { } template && overlayUI is not null)
        {
            shown = Engine.Instantiate(template, overlayUI);
            if (shown.GetComponent<BasePopup>() is null)
            {
                // Without it the popup would never announce its closing and the queue would stall.
                Log.Warning(LogCategory, $"'{popup.Name}' has no BasePopup; one is added.");
                shown.AddComponent<BasePopup>();
            }
        }
        else
        {
            Log.Warning(LogCategory, $"'{popup.Name}' is neither in the loaded scene nor a template; it cannot be opened.");
            return;
        }

        activePopup = shown;
        HideUI();
        KeepBannerClearOf(shown);
    }

    private void KeepBannerClearOf(SceneObject? popup)
    {
        if (activeNotif is { IsDestroyed: false })
        {
            activeNotif.GetComponent<IngameNotificationScript>()?.KeepClearOf(popup);
        }
    }

    private bool IsShownOrWaiting(PopupReference popup)
    {
        if (activePopup is { IsDestroyed: false } shown && shown.Name == popup.Name)
        {
            return true;
        }

        foreach (var waiting in popupQueue)
        {
            if (waiting.Name == popup.Name)
            {
                return true;
            }
        }

        return false;
    }

    private void CheckQueue()
    {
        if (popupQueue.Count > 0)
        {
            // With a rank-up panel up, OnPopupShow puts it back at the end of the queue.
            OnPopupShow(popupQueue.Dequeue());
        }
    }

    private void OnPopupOpen() => popupBackground?.SetTransparency(1f);

    private void OnPopupClose()
    {
        popupBackground?.Disappear();
        activePopup = null;

        // A popup destroyed with its scene opens nothing: whatever opened now would go with the
        // scene's teardown half made.
        if (quitting || Engine.Scenes.IsUnloading)
        {
            popupQueue.Clear();
            return;
        }

        // The next popup is tried first: showing the menus and hiding them again in the same
        // frame would flash them across the screen.
        CheckQueue();
        if (activePopup is null)
        {
            ShowUI();
            KeepBannerClearOf(null);
        }
    }

    private void OnRankAnimOpen() => rankUpAnimActive = true;

    /// <summary>What waited behind the rank-up panel opens as the panel goes.</summary>
    private void OnRankAnimClose()
    {
        rankUpAnimActive = false;
        if (!quitting && activePopup is null)
        {
            CheckQueue();
        }
    }

    private void HideUI()
    {
        if (menuHidden)
        {
            return;
        }

        PlayMenus(HideState);
        menuHidden = true;
    }

    private void ShowUI()
    {
        if (!menuHidden)
        {
            return;
        }

        PlayMenus(ShowState);
        menuHidden = false;
    }

    private void PlayMenus(string state)
    {
        Play(leftMenu, state);
        Play(rightMenu, state);
        Play(taskMenu, state);
    }

    private static void Play(SceneObject? menu, string state)
    {
        if (menu?.GetComponent<AnimationPlayer>() is { } player && player.HasState(state))
        {
            player.Play(state);
        }
    }

    private IEnumerator ShowRatingPrompt()
    {
        var client = GamePlatform.Services.Review(Engine);
        var request = client.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Info is null)
        {
            yield break;
        }

        var launch = client.LaunchReviewFlow(request.Info);
        yield return new WaitUntil(() => launch.IsDone);
    }
}
