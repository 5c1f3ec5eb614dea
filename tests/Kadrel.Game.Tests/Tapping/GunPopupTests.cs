/*
 * Drives the gun popup through the running main screen and reads the result from scene objects,
 * stored preferences and the change event. A test first calls StartWith, which saves case counts
 * and then starts the game, and then Open, which presses the guns button and waits for the popup.
 * Row and Shown look up a gun's row and the parts visible in it. The changes list records the guns
 * announced by the popup's static event, from before the game starts until Dispose.
 */
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Tapping;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests.Tapping;

/// <summary>The gun popup of the real main screen: its tabs and news, locked and unlocked rows, and equipping.</summary>
public sealed class GunPopupTests : IDisposable
{
    private const string Popup = "OverlayUI/GunUnlockPopup";
    private const string Grid = Popup + "/Body/GunGrid";
    private readonly GameHarness game = new();
    private readonly List<Gun> changes = [];

    /// <summary>
    /// Subscribing here, ahead of StartMain, means announcements made while the game starts or the
    /// popup opens are recorded too. Tests that care about later ones clear the list after Open.
    /// </summary>
    public GunPopupTests() => GunUnlockPopup.OnGunChangeEvent += changes.Add;

    public void Dispose()
    {
        // The event is static and outlives the test, so a handler left behind would go on filling
        // this list from other tests. Removal works because two delegates for the same method on
        // the same list compare equal.
        GunUnlockPopup.OnGunChangeEvent -= changes.Add;
        game.Dispose();
    }

    private GunUnlockPopup Guns => game.Find(Popup)!.GetComponent<GunUnlockPopup>()!;

    /// <summary>
    /// Builds a count for each of the seven case kinds, with zero for those not given: (1, 3)
    /// yields 3 for kind 1 and 0 for kinds 2 to 7.
    /// </summary>
    private static Dictionary<int, int> Kinds(params (int Id, int Count)[] counts)
    {
        var map = Enumerable.Range(1, 7).ToDictionary(i => i, _ => 0);
        foreach (var (id, count) in counts)
        {
            map[id] = count;
        }

        return map;
    }

    /// <summary>
    /// The save must be written before StartMain, so that the game starts with these counts. The
    /// fourth argument is their sum, keeping the total in step with the kinds.
    /// </summary>
    private void StartWith(params (int Id, int Count)[] counts)
    {
        KadrelSerializer.SaveStatsData(0, 0, Kinds(counts), counts.Sum(c => c.Count), 0, 0, 0, 0, 0, 0);
        game.StartMain();
    }

    /// <summary>Opens the popup from the guns button and lets it scale in.</summary>
    private void Open()
    {
        game.Press("BottomUI/LeftMenu/GunsButton");
        game.Step(10);
    }

    private SceneObject Row(int gunId) => game.Find(Grid + "/Gun" + gunId) ?? throw new InvalidOperationException($"no row of gun {gunId}");

    /// <summary>
    /// Reads the part's own active flag, not whether its parents are active, and expects the part
    /// to exist.
    /// </summary>
    private static bool Shown(SceneObject row, string part) => row.FindChild(part)!.ActiveSelf;

    /// <summary>
    /// The three counts stand one below the limit of 8, exactly on it, and past it.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(11, true)]
    public void A_gun_is_locked_with_its_progress_below_its_case_limit_and_unlocked_from_it(int collected, bool unlocked)
    {
        // The Neon Glowtail pistol takes 8 cases of kind 3.
        StartWith((3, collected));
        Open();

        var row = Row(4);
        Assert.Equal(unlocked, Shown(row, "EquipButton"));
        Assert.Equal(!unlocked, Shown(row, "Progress"));
        Assert.False(Shown(row, "Equipped"));
        Assert.Equal(unlocked, row.GetComponent<Button>()!.Interactable);
        Assert.Equal("x2", game.Label(Grid + "/Gun4/Multiplier"));
        // Of the three cases just 7 is locked, which is why the label can be compared with a fixed
        // "7 / 8".
        if (!unlocked)
        {
            Assert.Equal("7 / 8", game.Label(Grid + "/Gun4/Progress/Bar/Text"));
            Assert.Same(ManagerHelper.CaseManager!.GetCaseById(3)!.image, row.FindChild("Progress/CaseImg")!.GetComponent<Image>()!.Sprite);
        }
    }

    [Fact]
    public void The_popup_opens_on_the_pistol_tab_with_the_equipped_gun_marked_and_every_pistol_in_order()
    {
        StartWith();
        Open();

        Assert.Equal(GunEnum.PISTOL, Guns.activeTabName);
        // Inactive children of the grid are filtered out, and the comparison depends on order, so
        // this checks the display order as well as the set.
        Assert.Equal(["Gun1", "Gun2", "Gun3", "Gun4", "Gun5"], game.Find(Grid)!.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.True(Shown(Row(1), "Equipped"));
        Assert.False(Shown(Row(1), "EquipButton"));
        Assert.False(Row(1).GetComponent<Button>()!.Interactable);
        Assert.Equal("x1", game.Label(Grid + "/Gun1/Multiplier"));
        Assert.Equal("x1.2", game.Label(Grid + "/Gun2/Multiplier"));
        // One announcement, for the pistol already equipped, has been made by the time the popup
        // is open.
        Assert.Equal([1], changes.Select(g => g.Id));
    }

    [Fact]
    public void Equipping_marks_the_row_frees_the_old_one_stores_the_id_and_puts_the_gun_in_hand_at_once()
    {
        // Three cases of kind 1 are exactly what gun 2 asks for.
        StartWith((1, 3));
        Open();
        changes.Clear();

        game.Press(Grid + "/Gun2");

        Assert.Equal([2], changes.Select(g => g.Id));
        Assert.True(Shown(Row(2), "Equipped"));
        Assert.False(Shown(Row(2), "EquipButton"));
        Assert.False(Shown(Row(1), "Equipped"));
        Assert.True(Shown(Row(1), "EquipButton"));
        Assert.True(Row(1).GetComponent<Button>()!.Interactable);
        Assert.Equal(2, game.Engine.Prefs.GetInt(GunEnum.PISTOL));
        Assert.Equal(2, game.Taps.ActiveGun?.Id);

        // The equipped row's button is off; clicking it from code does nothing either.
        Row(2).GetComponent<Button>()!.Click();
        // Calls the handler directly, past the disabled button, so the popup itself must ignore
        // the gun that is already equipped.
        Guns.OnUIClick(game.Taps.GetGunById(2)!);
        Assert.Single(changes);
    }

    [Fact]
    public void A_locked_row_cannot_be_equipped()
    {
        // One case short of gun 2's limit of 3.
        StartWith((1, 2));
        Open();
        changes.Clear();

        game.Press(Grid + "/Gun2");

        Assert.Empty(changes);
        Assert.Equal(1, game.Engine.Prefs.GetInt(GunEnum.PISTOL));
    }

    [Fact]
    public void Tabs_show_their_news_until_opened_and_the_open_tab_is_not_rebuilt_by_a_second_click()
    {
        StartWith();
        // Two lots of three make kind 1 land on 3 and then on 6. News is raised when a count hits
        // a limit exactly, so a single jump to 6 would step over the pistol's limit.
        CaseManager.RaiseCollect(1, 3); // unlocks the Dune Sidearm, a pistol
        CaseManager.RaiseCollect(1, 3); // six of kind 1 unlock the Thicket Buzzer, an SMG
        Assert.True(game.Taps.HasGunTypeNotification(GunEnum.SMG));
        Open();

        // Opening the popup shows the pistol tab, which already counts as reading its news; the
        // SMG news waits for its own tab.
        Assert.False(game.Find(Popup + "/Body/PistolTab/News")!.ActiveSelf);
        Assert.False(game.Taps.HasGunTypeNotification(GunEnum.PISTOL));
        Assert.True(game.Find(Popup + "/Body/SMGTab/News")!.ActiveSelf);
        Assert.False(game.Find(Popup + "/Body/RifleTab/News")!.ActiveSelf);

        game.Press(Popup + "/Body/SMGTab");
        Assert.Equal(GunEnum.SMG, Guns.activeTabName);
        Assert.False(game.Find(Popup + "/Body/SMGTab/News")!.ActiveSelf);
        Assert.False(game.Taps.HasGunTypeNotification(GunEnum.SMG));
        Assert.True(Shown(Row(7), "EquipButton"));
        // Copies the row references now, so that the comparison after the second click would
        // notice rows that had been replaced.
        var rows = Guns.panelDict.Values.ToList();

        game.Press(Popup + "/Body/SMGTab");
        Assert.Equal(rows, Guns.panelDict.Values);
    }

    [Fact]
    public void Showing_the_popup_again_opens_the_pistol_tab_anew_with_the_cases_collected_meanwhile()
    {
        StartWith((2, 4));
        Open();
        game.Press(Popup + "/Body/RifleTab");
        game.Press(Popup + "/Body/CloseButton");
        game.Step(10);
        Assert.False(game.Find(Popup)!.ActiveSelf);

        // Collected while the popup is hidden: 4 + 1 reaches gun 3's limit of 5, so the rows must
        // be made from current counts when it opens again.
        CaseManager.RaiseCollect(2, 1); // the fifth of kind 2 unlocks the Carbon Adder
        Open();

        Assert.Equal(GunEnum.PISTOL, Guns.activeTabName);
        Assert.True(Shown(Row(3), "EquipButton"));
        // Exactly five active rows also shows that the rifle rows from the earlier visit are gone.
        Assert.Equal(5, game.Find(Grid)!.Children.Count(c => c.ActiveSelf));
    }

    [Fact]
    public void A_category_without_guns_or_a_selection_outside_its_rows_shows_what_it_can()
    {
        StartWith();
        Open();
        changes.Clear();

        // No tab has this name, so the handler is called directly; an unknown category must give
        // an empty grid and no announcement.
        Guns.OnTypeButtonClick("Grenade");
        game.Step();
        Assert.Empty(Guns.panelDict);
        Assert.Empty(changes);

        // A selection that names a gun of another category marks no row.
        game.Taps.SelectedGuns[GunEnum.RIFLE] = game.Taps.GetGunById(6)!;
        Guns.OnTypeButtonClick(GunEnum.RIFLE);
        game.Step();
        Assert.Equal(5, Guns.panelDict.Count);
        // Gun 6 is an SMG, so none of the five rifle rows matches the selection, and nothing may
        // be marked or announced in its place.
        Assert.DoesNotContain(Guns.panelDict.Values, row => row.activeStatusObject!.ActiveSelf);
        Assert.Empty(changes);
    }
}
