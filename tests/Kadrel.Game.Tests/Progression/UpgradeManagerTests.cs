/*
 * Exercises upgrades in a running game: UpgradeShop starts it with a given cash and saved ids,
 * then rows of the shop are clicked or BuyUpgrade is called directly. Results are read from the
 * manager, the score's multipliers, the labels and the files that KadrelSerializer loads back.
 * Restart tests open another GameHarness on a folder left by an earlier game, so what was written
 * to disk decides the outcome. The effects of the upgrade kinds are tried apart from buying,
 * through AddUpgradeBonus with upgrades made on the spot.
 */
using Kadrel.Engine.Storage;
using Kadrel.Game.Core;
using Kadrel.Game.Persistence;
using Kadrel.Game.Progression;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.Tests.Persistence;
using Kadrel.Game.Tests.UI;

namespace Kadrel.Game.Tests.Progression;

/// <summary>Buying, restoring and saving upgrades, and the badge, in the running game through the real shop.</summary>
public sealed class UpgradeManagerTests
{
    private static readonly IReadOnlyList<Upgrade> Catalog = UpgradeShop.Catalog;

    private static string UpgradeFile(GameHarness game) => Path.Combine(game.DataDir, "up.vdx");

    [Fact]
    public void First_start_has_nothing_bought_and_the_badge_counts_only_what_cash_strictly_exceeds()
    {
        using var game = new GameHarness();
        var shop = UpgradeShop.Start(game, 0);
        Assert.Empty(shop.Manager.boughtUpgrades);
        Assert.Equal(Catalog.Select(u => u.Id), shop.Manager.AvailableUpgrades.Select(u => u.Id));
        Assert.Equal(Catalog.Count, shop.Manager.GetTotalUpgradeCount());
        Assert.Equal(0, shop.Manager.SpentCashOnUpgrades);

        // Cash equal to a price is enough to buy but is not counted; one more unit is.
        (double Cash, string? Badge)[] steps =
        [
            (0, null),
            (Catalog[0].Cost, null),
            (Catalog[0].Cost + 1, "1"),
            (Catalog[2].Cost, "2"),
            (Catalog[2].Cost + 1, "3"),
            (0, null),
        ];
        // One game walks through the amounts, ending at 0 so that a shown badge also has to go
        // away. At the third price two cheaper upgrades count, and one unit more makes three. This
        // needs cash to stand still meanwhile: any income would push an equal amount over the
        // price.
        foreach (var (cash, badge) in steps)
        {
            game.Score.cashTotal = cash;
            game.Seconds(1.1f);
            Assert.Equal(badge is not null, shop.Badge.ActiveSelf);
            if (badge is not null)
            {
                Assert.Equal(badge, game.Label(UpgradeShop.OpenButton + "/UpgradeNotif"));
            }
        }
    }

    [Fact]
    public void Cash_exactly_equal_to_the_price_buys_it_through_the_shop()
    {
        using var game = new GameHarness();
        var first = Catalog[0];
        var shop = UpgradeShop.Start(game, first.Cost);
        var tapBefore = game.Score.skillTapMultiplier;
        game.Seconds(1.1f);
        Assert.False(shop.Badge.ActiveSelf);
        shop.Open();
        // Counted after opening, so a sound made by the shop's opening cannot pass for the
        // purchase sound.
        var soundsAtOpen = game.Audio.OneShotCount;

        shop.Buy(0);

        Assert.Equal(0, game.Score.cashTotal);
        Assert.Equal([first.Id], shop.Manager.boughtUpgrades);
        // The files are read with the game still running: the purchase itself has to have written
        // both the id and the lowered cash.
        Assert.Equal([first.Id], KadrelSerializer.LoadUpgradeData());
        Assert.Equal(0, KadrelSerializer.LoadScoreData()!.totalCash);
        Assert.Equal(tapBefore * first.Value, game.Score.skillTapMultiplier, 9);
        Assert.Equal(first.Cost, shop.Manager.SpentCashOnUpgrades);
        Assert.DoesNotContain(first, shop.Manager.AvailableUpgrades);
        Assert.True(game.Audio.OneShotCount > soundsAtOpen, "no purchase sound");
        game.Seconds(1.1f);
        Assert.False(shop.Badge.ActiveSelf);
    }

    /// <summary>
    /// What a kill leaves on disk at each step of each file written by a purchase: started again
    /// from any of them, the player may have the upgrade free, never the price paid without it.
    /// </summary>
    [Fact]
    public void A_game_stopped_at_any_step_of_a_purchase_never_keeps_the_price_without_the_upgrade()
    {
        var first = Catalog[0];
        var stopped = new List<string>();
        double worthBefore;
        using (var game = new GameHarness())
        {
            var shop = UpgradeShop.Start(game, first.Cost * 3);
            // Puts the full cash on disk first. Without it a copy taken before the purchase writes
            // the score would not hold the cash that worthBefore stands for.
            game.Score.SaveScores();
            worthBefore = game.Score.cashTotal;
            // The hook is static and runs during the writes, with one folder copy per call. It is
            // cleared in the finally block, or writes of later tests would go on making copies.
            AtomicFile.StepHook = _ => stopped.Add(CopyOf(game.DataDir));
            try
            {
                Assert.True(shop.Manager.BuyUpgrade(first.Id));
            }
            finally
            {
                AtomicFile.StepHook = null;
            }
        }

        Assert.True(stopped.Count >= 2, "the purchase wrote nothing");
        foreach (var folder in stopped)
        {
            using var again = new GameHarness(dataDir: folder).StartMain();
            var manager = ManagerHelper.UpgradeManager!;
            // With 300 in cash and a price of 100, a copy holding the new id and the old score
            // gives 0 paid for 100 and passes. One holding the new score without the id gives 100
            // paid for 0 and fails, so the ids have to reach the disk before the score.
            var paid = worthBefore - again.Score.cashTotal;
            Assert.True(paid <= manager.SpentCashOnUpgrades + 1e-6, $"{paid} paid for {manager.SpentCashOnUpgrades} of upgrades");
        }
    }

    private static string CopyOf(string folder)
    {
        var copy = Path.Combine(Path.GetTempPath(), "kadrel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        // The temporary file being written is locked, and a start never reads one.
        foreach (var file in Directory.GetFiles(folder).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        return copy;
    }

    [Fact]
    public void One_unit_short_buys_nothing_and_writes_no_file()
    {
        using var game = new GameHarness();
        var first = Catalog[0];
        var shop = UpgradeShop.Start(game, first.Cost - 1);
        shop.Open();
        var tapBefore = game.Score.skillTapMultiplier;

        shop.Buy(0);
        // The click meets the greyed button, the direct call meets the manager's own check of the
        // cash; both have to refuse.
        var bought = shop.Manager.BuyUpgrade(first.Id);

        Assert.False(bought);
        Assert.Equal(first.Cost - 1, game.Score.cashTotal);
        Assert.Equal(tapBefore, game.Score.skillTapMultiplier);
        Assert.Empty(shop.Manager.boughtUpgrades);
        Assert.False(File.Exists(UpgradeFile(game)));
        Assert.False(shop.Row(0).upgradeButton!.Interactable);
    }

    [Fact]
    public void Restart_applies_each_bought_upgrade_once_in_purchase_order()
    {
        var taps = Catalog.Where(u => u.Type == UpgradeEnum.SKILL_PER_TAP_MULTIPLIER && u.Value == 2f).Take(2).ToArray();
        Assert.Equal(2, taps.Length);
        double baseline;
        string dataDir;
        using (var first = new GameHarness())
        {
            dataDir = first.DataDir;
            var shop = UpgradeShop.Start(first, 1e12);
            baseline = first.Score.skillTapMultiplier;
            shop.Open();

            // The later one first: the file keeps the order of purchase, not of the list.
            shop.Buy(shop.Popup.shownList.FindIndex(u => u.Id == taps[1].Id));
            // Looked up again because rows move up after a purchase. Both upgrades have to be
            // among the shown rows, as FindIndex otherwise gives -1.
            shop.Buy(shop.Popup.shownList.FindIndex(u => u.Id == taps[0].Id));
            first.Shutdown();
            Assert.Equal([taps[1].Id, taps[0].Id], KadrelSerializer.LoadUpgradeData());

            using var second = new GameHarness(dataDir: dataDir).StartMain();
            var manager = new UpgradeShop(second).Manager;
            // Two x2 upgrades give 2 * 2 = 4. Applied twice over they would give 16.
            Assert.Equal(baseline * 4, second.Score.skillTapMultiplier, 9);
            Assert.Equal(taps[0].Cost + taps[1].Cost, manager.SpentCashOnUpgrades);
            Assert.Equal(Catalog.Count - 2, manager.AvailableUpgrades.Count);
            Assert.Equal(2, manager.GetBoughtUpgradeCount());
        }
    }

    [Fact]
    public void Buying_everything_empties_the_shop()
    {
        using var game = new GameHarness();
        // Twice the total price keeps cash from running out, so the loop can empty the shop from
        // row 0, into which the next upgrade moves after a purchase.
        var shop = UpgradeShop.Start(game, 2 * Catalog.Sum(u => u.Cost));
        shop.Open();
        for (var i = 0; i < Catalog.Count; i++)
        {
            shop.Buy(0);
        }

        game.Seconds(1.1f);
        Assert.Empty(shop.Manager.AvailableUpgrades);
        Assert.Null(shop.Manager.GetNextUpgrade());
        Assert.Equal(shop.Manager.GetTotalUpgradeCount(), shop.Manager.GetBoughtUpgradeCount());
        Assert.Equal(Catalog.Sum(u => u.Cost), shop.Manager.SpentCashOnUpgrades, 3);
        Assert.Equal(0, shop.Popup.GetItemCount());
        Assert.Equal(0, shop.ActiveRows);
        Assert.Equal($"{Catalog.Count}/{Catalog.Count}", shop.Progress);
        Assert.Equal(UpgradePopup.AllBoughtText, shop.Explanation);
        Assert.False(shop.Badge.ActiveSelf);
    }

    [Fact]
    public void Saved_ids_that_match_no_upgrade_are_skipped_but_kept()
    {
        var baseline = UpgradeShop.BaselineTapMultiplier();
        using var game = new GameHarness();
        var first = Catalog[0];
        // Capturing begins before the start, because the saved ids are checked while the game
        // loads.
        using var log = new LogCapture();
        // The unknown id and the second copy of the known one are logged, so three saved ids count
        // as one upgrade with one price.
        var manager = UpgradeShop.Start(game, 0, [9999, first.Id, first.Id]).Manager;

        Assert.Equal(2, log.Problems("saved upgrade id").Count);
        Assert.Equal(1, manager.GetBoughtUpgradeCount());
        Assert.Equal(first.Cost, manager.SpentCashOnUpgrades);
        Assert.Equal(first.Value, game.Score.skillTapMultiplier / baseline, 9);
        Assert.Equal(Catalog.Count - 1, manager.AvailableUpgrades.Count);

        // Ample cash, so that the refusals come from the ids and not from the price.
        game.Score.cashTotal = 1e9;
        Assert.False(manager.BuyUpgrade(9999));
        Assert.False(manager.BuyUpgrade(first.Id));
        Assert.Equal(1e9, game.Score.cashTotal);
        Assert.Single(log.Problems("has the id 9999"));
        Assert.Single(log.Problems("already bought"));

        game.Shutdown();
        // The list is written back as it was read, with the unknown id and the duplicate, so
        // playing on does not lose an id that the catalogue lacks.
        Assert.Equal([9999, first.Id, first.Id], KadrelSerializer.LoadUpgradeData());
    }

    /// <summary>
    /// Kind, value, a reader for the target and the change expected in it: a sum for kinds ending
    /// in Add, a factor for the others. Readers are functions because the managers they read belong
    /// to a game that starts later. A x2 on everything raises four multipliers, so their product
    /// changes by 2 * 2 * 2 * 2 = 16.
    /// </summary>
    public static TheoryData<string, float, Func<ScoreManager, double>, double> Effects => new()
    {
        { UpgradeEnum.SKILL_PER_SECOND_MULTIPLIER, 2f, s => s.skillSecondMultiplier, 2 },
        { UpgradeEnum.CASH_PER_SECOND_MULTIPLIER, 1.5f, s => s.cashMultiplier, 1.5 },
        { UpgradeEnum.SKILL_PER_TAP_MULTIPLIER, 3f, s => s.skillTapMultiplier, 3 },
        { UpgradeEnum.SKILL_PER_SECOND_ADD, 4f, s => s.skillPerSecond, 4 },
        { UpgradeEnum.CASH_PER_SECOND_ADD, 5f, s => s.cashPerSecond, 5 },
        { UpgradeEnum.BOTH_PER_TASK_MULTIPLIER, 1.5f, _ => Practice, 1.5 },
        { UpgradeEnum.BOTH_MULTIPLY_ALL, 2f, s => s.skillTapMultiplier * s.skillSecondMultiplier * s.cashMultiplier * Practice, 16 },

        // Kinds are compared exactly: a wrongly cased one changes nothing at all.
        { "skillPerTapMultiplier", 3f, Everything, 1 },
        { string.Empty, 3f, Everything, 1 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_kind_raises_its_target_and_refreshes_the_rate_labels(string kind, float value, Func<ScoreManager, double> target, double change)
    {
        using var game = new GameHarness().StartMain();
        var score = game.Score;

        // Some income to multiply, shown on the labels.
        score.IncreaseSkillPerSecond(1);
        score.IncreaseCashPerSecond(1);
        var before = target(score);
        // Hands the bonus over directly, with no game step afterwards, so the labels compared
        // below have to be refreshed within this call.
        new UpgradeShop(game).Manager.AddUpgradeBonus(new Upgrade { Type = kind, Value = value });

        var isAdd = kind.EndsWith("Add", StringComparison.Ordinal);
        Assert.Equal(isAdd ? before + change : before * change, target(score), 9);
        Assert.Equal("+" + Utility.ShortenNumber(score.GetSkillPerSecond()) + " per second", game.Label("TopUI/SkillPointTotalUI/PerSecond"));
        Assert.Equal("+" + Utility.ShortenNumber(score.GetCashPerSecond()) + " per second", game.Label("TopUI/CashTotalUI/PerSecond"));
    }

    private static double Practice => ManagerHelper.PracticeManager!.RewardMultiplier;

    /// <summary>
    /// One number that moves when a score rate or multiplier does, for cases where nothing may
    /// change. The 1 keeps the product from being 0 with no income, and the weight 7 keeps a shift
    /// from one rate to the other from cancelling out.
    /// </summary>
    private static double Everything(ScoreManager s) =>
        s.skillTapMultiplier * s.skillSecondMultiplier * s.cashMultiplier * Practice * (1 + s.skillPerSecond + (7 * s.cashPerSecond));
}
