/*
 * Checks the amount formatter directly, then the same choice as the player makes it, through the
 * settings popup of a running game. The notation button steps from shortened to compact to
 * scientific, and the labels on the main screen are read again after each press. The choice is
 * stored in the engine's preferences, while the text for leaderboard scores does not depend on it.
 * The export button is checked by reading back the file whose path it puts on the clipboard.
 */
using Kadrel.Game.Core;
using Kadrel.Game.Persistence.Transfer;
using Kadrel.Game.Tests.Harness;
using Kadrel.Game.UI.Popups;

namespace Kadrel.Game.Tests.UI;

/// <summary>The three ways of writing an amount, and the settings popup's notation and export buttons.</summary>
public sealed class NotationTests : IDisposable
{
    private const string Buttons = "OverlayUI/SettingsPopup/Body/ButtonParent/";
    private readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The suffix is chosen before rounding: 999.9999 is below 1000, so it becomes 1000.000 and not
    /// 1.000K. Scientific carries instead: 99,999 has a mantissa of 9.9999, which rounds to 10.00
    /// and is written 1.00e5. Where the suffixes run out, amounts stop at 999.999Spd+, and infinity
    /// gets that text in each notation; NaN is written as zero.
    /// </summary>
    [Theory]
    [InlineData(1600, "1.600K", "1.6K", "1.60e3")]
    [InlineData(0, "0.000", "0", "0.00")]
    [InlineData(12.5, "12.500", "12.5", "12.50")]
    [InlineData(999.9999, "1000.000", "1000", "1000.00")]
    [InlineData(2_000_000, "2.000M", "2M", "2.00e6")]
    [InlineData(9_990_000, "9.990M", "9.99M", "9.99e6")]
    [InlineData(99_999, "99.999K", "99.999K", "1.00e5")]
    [InlineData(-1500, "-1.500K", "-1.5K", "-1.50e3")]
    [InlineData(1e60, "999.999Spd+", "999.999Spd+", "1.00e60")]
    [InlineData(double.PositiveInfinity, "999.999Spd+", "999.999Spd+", "999.999Spd+")]
    [InlineData(double.NaN, "0.000", "0", "0.00")]
    public void Each_notation_writes_an_amount_its_own_way(double value, string shortened, string compact, string scientific)
    {
        Assert.Equal(shortened, NumberFormat.Format(value, NumberNotation.Shortened));
        Assert.Equal(compact, NumberFormat.Format(value, NumberNotation.Compact));
        Assert.Equal(scientific, NumberFormat.Format(value, NumberNotation.Scientific));
    }

    [Fact]
    public void The_notation_button_changes_every_amount_on_screen_at_once_and_is_kept_but_leaderboard_scores_stay()
    {
        game.StartMain();
        // No rank-up panel comes in between: it would close the popup.
        ManagerHelper.RankManager!.rankCheckTimer = float.MaxValue;
        game.Score.skillTotal = 1600;
        game.Score.skillPerSecond = 0;
        game.Score.cashPerSecond = 2500;
        // Rewrites the per-second label, since the rate was set directly in the field.
        game.Score.UpdateCashSecondText();
        game.Seconds(1.1f);
        Assert.Equal(NumberFormat.Format(game.Score.skillTotal, NumberNotation.Shortened), game.Label("TopUI/SkillPointTotalUI/Total"));
        Assert.Equal("+2.500K per second", game.Label("TopUI/CashTotalUI/PerSecond"));
        // Taken in the shortened notation and compared again in the scientific one at the end, to
        // show the posted text stays put.
        var posted = Utility.ShortenScore(1600);

        game.Press("BottomUI/RightMenu/SettingsButton");
        game.Seconds(0.3f);
        game.Press(Buttons + SettingsExtras.NotationButtonName);
        game.Step();
        Assert.Equal("Numbers: 1.6K", game.Label(Buttons + SettingsExtras.NotationButtonName));
        game.Seconds(1.1f);
        Assert.Equal(NumberFormat.Format(game.Score.skillTotal, NumberNotation.Compact), game.Label("TopUI/SkillPointTotalUI/Total"));
        Assert.Equal("+2.5K per second", game.Label("TopUI/CashTotalUI/PerSecond"));

        game.Press(Buttons + SettingsExtras.NotationButtonName);
        game.Step();
        Assert.Equal("Numbers: 1.60e3", game.Label(Buttons + SettingsExtras.NotationButtonName));
        game.Seconds(1.1f);
        Assert.Equal(NumberFormat.Format(game.Score.skillTotal, NumberNotation.Scientific), game.Label("TopUI/SkillPointTotalUI/Total"));
        Assert.Equal("+2.50e3 per second", game.Label("TopUI/CashTotalUI/PerSecond"));
        Assert.Equal((int)NumberNotation.Scientific, game.Engine.Prefs.GetInt(NumberFormat.PrefsKey));
        Assert.Equal(posted, Utility.ShortenScore(1600));
    }

    [Fact]
    public void Export_writes_a_checked_portable_file_in_the_data_folder_and_copies_its_path()
    {
        game.StartMain();
        game.Score.cashTotal = 4321;
        game.Press("BottomUI/RightMenu/SettingsButton");
        game.Seconds(0.3f);

        game.Press(Buttons + SettingsExtras.ExportButtonName);

        var path = game.Engine.Clipboard.Text;
        Assert.NotNull(path);
        Assert.Equal(game.DataDir, Path.GetDirectoryName(path));
        // Precision 0 compares after rounding to whole numbers, so a small fraction of cash earned
        // during the wait does not matter.
        Assert.Equal(4321, SaveArchive.ReadFile(path).Score.totalCash, 0);
        Assert.Contains(path, game.Label(Buttons + SettingsExtras.ExportResultName), StringComparison.Ordinal);
    }
}
