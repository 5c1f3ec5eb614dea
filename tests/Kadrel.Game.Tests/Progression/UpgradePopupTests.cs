/*
 * Plays the upgrade shop as a player sees it: UpgradeShop starts a game with chosen cash and
 * already bought upgrades, opens the popup and clicks its rows, and the tests read titles, prices,
 * greying, notes and progress back from the row objects. Catalogue order decides which upgrades
 * are offered, so expected rows come from slices of Catalog. Game time matters: rows refresh about
 * once a second, and a row whose upgrade has just changed ignores clicks for a short time.
 */
using Kadrel.Engine.Rendering;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.UI;

namespace Kadrel.Game.Tests.Progression;

/// <summary>The shop's list: which upgrades it shows, what each row says, and which rows can be bought.</summary>
public sealed class UpgradePopupTests
{
    private static readonly IReadOnlyList<Upgrade> Catalog = UpgradeShop.Catalog;

    private static string Title(UpgradeUI row) => row.title!.Text;

    [Fact]
    public void Ten_rows_of_twenty_five_and_the_next_moves_in_after_a_purchase()
    {
        using var game = new GameHarness();
        // Leaves 25 upgrades unbought, and the cash pays for just the first of them. After that
        // purchase the rows show offers 2 to 11: the eleventh fills the last place.
        var bought = Catalog.Count - 25;
        var offered = Catalog.Skip(bought).ToArray();
        var shop = UpgradeShop.Start(game, offered[0].Cost, Catalog.Take(bought).Select(u => u.Id));
        shop.Open();

        Assert.Equal(UpgradePopup.ShownCount, shop.Popup.GetItemCount());
        Assert.Equal(UpgradePopup.ShownCount, shop.ActiveRows);
        Assert.Equal(offered.Take(10).Select(u => u.Title), Enumerable.Range(0, 10).Select(i => Title(shop.Row(i))));
        Assert.Equal($"{bought}/{Catalog.Count}", shop.Progress);

        shop.Buy(0);

        Assert.Equal(UpgradePopup.ShownCount, shop.Popup.GetItemCount());
        Assert.Equal(offered.Skip(1).Take(10).Select(u => u.Title), Enumerable.Range(0, 10).Select(i => Title(shop.Row(i))));
        Assert.Equal($"{bought + 1}/{Catalog.Count}", shop.Progress);
    }

    [Fact]
    public void Fewer_than_ten_left_shows_only_those_and_hides_the_spare_rows()
    {
        using var game = new GameHarness();
        var shop = UpgradeShop.Start(game, 0, Catalog.Take(Catalog.Count - 3).Select(u => u.Id));
        shop.Open();

        Assert.Equal(3, shop.Popup.GetItemCount());
        Assert.Equal(3, shop.ActiveRows);
        Assert.Equal(Catalog.TakeLast(3).Select(u => u.Title), Enumerable.Range(0, 3).Select(i => Title(shop.Row(i))));
        Assert.Equal($"{Catalog.Count - 3}/{Catalog.Count}", shop.Progress);
        Assert.NotEqual(UpgradePopup.AllBoughtText, shop.Explanation);
    }

    [Fact]
    public void Rows_the_player_cannot_pay_are_grey_until_the_cash_arrives()
    {
        using var game = new GameHarness();
        var shop = UpgradeShop.Start(game, Catalog[0].Cost);
        shop.Open();

        var affordable = shop.Row(0);
        var tooDear = shop.Row(1);
        Assert.True(affordable.upgradeButton!.Interactable);
        Assert.All(affordable.images, i => Assert.False(i.Grey));
        Assert.False(tooDear.upgradeButton!.Interactable);
        // Makes sure the icon belongs to the images checked next; otherwise it could stay coloured
        // unnoticed.
        Assert.Contains(tooDear.images, i => ReferenceEquals(i, tooDear.icon));
        Assert.All(tooDear.images, i => Assert.True(i.Grey));
        Assert.Equal(Kadrel.Game.Core.Utility.ShortenNumber(Catalog[1].Cost), tooDear.upgradeBtnText!.Text);

        // A press on the greyed button buys nothing.
        var cash = game.Score.cashTotal;
        shop.Buy(1);
        Assert.Equal(cash, game.Score.cashTotal);
        Assert.Empty(shop.Manager.boughtUpgrades);

        // The rows follow the cash once a second.
        game.Score.cashTotal = Catalog[1].Cost;
        game.Seconds(1.1f);
        Assert.True(shop.Row(1).upgradeButton!.Interactable);
        Assert.All(shop.Row(1).images, i => Assert.False(i.Grey));
    }

    [Fact]
    public void A_double_click_buys_only_the_upgrade_its_row_showed_at_the_first_press()
    {
        using var game = new GameHarness();
        // Pays for both upgrades, so when a second click buys nothing, lack of cash is not the
        // reason.
        var shop = UpgradeShop.Start(game, Catalog[0].Cost + Catalog[1].Cost);
        shop.Open();
        game.Seconds(0.5f);

        // Two clicks a frame apart, and two within one frame: the second lands on the upgrade
        // that has just moved in and buys nothing.
        shop.Click(0);
        shop.Click(0);
        Assert.Equal([Catalog[0].Id], shop.Manager.boughtUpgrades);

        // This short wait does not settle the row, so neither of the two clicks buys, though the
        // cash is there.
        game.Seconds(0.2f);
        game.Engine.Input.Click(shop.ButtonCentre(0));
        game.Engine.Input.Click(shop.ButtonCentre(0));
        game.Step();
        Assert.Equal([Catalog[0].Id], shop.Manager.boughtUpgrades);

        // Once the row has settled, a click buys what it shows.
        shop.Buy(0);
        Assert.Equal([Catalog[0].Id, Catalog[1].Id], shop.Manager.boughtUpgrades);
    }

    [Fact]
    public void A_release_after_the_row_changed_under_the_press_buys_nothing()
    {
        using var game = new GameHarness();
        var shop = UpgradeShop.Start(game, Catalog[0].Cost + Catalog[1].Cost + Catalog[2].Cost);
        shop.Open();
        game.Seconds(0.5f);
        var input = game.Engine.Input;

        // Pointer down without release; the step lets the button take the press while the row
        // still shows the second upgrade.
        input.MovePointer(shop.ButtonCentre(1));
        input.SetPointerButton(true);
        game.Step();

        // The upgrade under the pointer is bought elsewhere while the button is held; the row
        // now shows the next one.
        shop.Popup.OnBuyClick(Catalog[1]);
        // Twice the wait used after opening, so the changed row has settled. What stops the
        // release is that the press was made on another upgrade.
        game.Seconds(1f);
        Assert.Equal(Title(shop.Row(1)), Catalog[2].Title);

        input.SetPointerButton(false);
        game.Step();
        Assert.Equal([Catalog[1].Id], shop.Manager.boughtUpgrades);
    }

    [Fact]
    public void A_click_on_a_price_the_player_cannot_pay_says_how_much_is_missing_then_the_effect_comes_back()
    {
        using var game = new GameHarness();
        // Short by 7 for the second row, which is the figure the note has to name.
        var shop = UpgradeShop.Start(game, Catalog[1].Cost - 7);
        shop.Open();
        Assert.Equal(Kadrel.Game.Core.Utility.ShortenNumber(Catalog[1].Cost - 7), shop.Balance);

        var row = shop.Row(1);
        var effect = row.desc!.Text;
        shop.Buy(1);
        Assert.Equal(UpgradePopup.MissingText(7), row.desc.Text);
        Assert.Empty(shop.Manager.boughtUpgrades);

        // The once-a-second refresh leaves the note alone until its time is up.
        game.Seconds(UpgradePopup.MissingNoteSeconds - 0.5f);
        // Half a second before the note ends, and with the next wait half a second after it.
        Assert.Equal(UpgradePopup.MissingText(7), row.desc.Text);
        game.Seconds(1f);
        Assert.Equal(effect, row.desc.Text);

        // The balance follows the cash while the shop is open.
        game.Score.cashTotal = 123456;
        // A single step is enough: the balance is brought up to date with the frame, while the
        // rows wait for their refresh.
        game.Step();
        Assert.Equal("123.456K", shop.Balance);
    }

    [Fact]
    public void An_open_shop_allocates_nothing_per_frame()
    {
        using var game = new GameHarness();
        var shop = UpgradeShop.Start(game, Catalog[3].Cost);
        shop.Open();
        game.WaitForSounds();
        // Made outside the counted function, so its own allocation is not in the total.
        var graphics = new NullGraphics();
        long BytesOver(int frames) => ThreadAllocations.Count(() =>
        {
            for (var i = 0; i < frames; i++)
            {
                game.Step();
                game.Engine.Render(graphics);
            }
        });

        // Result thrown away: the first frames may compile code and fill caches, which allocates.
        // The 900 frames after them have to stay at exactly 0 bytes.
        BytesOver(300);
        Assert.Equal(0, BytesOver(900));
        // A shop closed along the way would make the zero above say nothing about an open one.
        Assert.True(shop.IsOpen);
    }

    /// <summary>
    /// Whole values show no decimals and large ones stay unshortened: 1234567.8 is shown as
    /// 1234568. Kinds are matched exactly, so the small m in CashPerSecondmultiplier falls through
    /// to the unavailable text, as do the kinds without a shop text.
    /// </summary>
    [Theory]
    [InlineData(UpgradeEnum.SKILL_PER_SECOND_MULTIPLIER, 2f, "x2 Skill Points per second")]
    [InlineData(UpgradeEnum.SKILL_PER_TAP_MULTIPLIER, 1.5f, "x1.5 Skill Points per tap")]
    [InlineData(UpgradeEnum.CASH_PER_SECOND_MULTIPLIER, 10f, "x10 Cash per second")]
    [InlineData(UpgradeEnum.BOTH_PER_TASK_MULTIPLIER, 1.25f, "x1.25 Rewards per Practice game")]
    [InlineData(UpgradeEnum.SKILL_PER_TAP_MULTIPLIER, 1234567.8f, "x1234568 Skill Points per tap")]
    [InlineData(UpgradeEnum.SKILL_PER_SECOND_ADD, 2f, "Description Unavailable")]
    [InlineData(UpgradeEnum.BOTH_MULTIPLY_ALL, 2f, "Description Unavailable")]
    [InlineData("CashPerSecondmultiplier", 2f, "Description Unavailable")]
    public void Description_names_the_effect(string kind, float value, string expected) =>
        Assert.Equal(expected, UpgradePopup.GetUpgradeDescription(new Upgrade { Type = kind, Value = value }));
}
