/*
 * Builds the top bar once and hands its live parts to the components that update them. Build makes
 * the root, lets RankAreaLayout fill the left block, then calls Balance for each currency. Balance
 * only creates a card and returns its labels and bonus mark; Build stores these in ctx.Score and
 * BonusRateMarks, so both cards share one layout and differ by name, position, icon, accent and
 * caption.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Progression;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The top bar: the rank area on the left, then the SP and cash balances with their rates.
/// "SkillPointTotalUI" and "CashTotalUI" are where reward fly-ins land.
/// </summary>
public static class TopBarLayout
{
    public const float Height = 300f;

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var top = ctx.Scene.CreateRoot("TopUI", sortOrder: 10);
        top.Transform.Place(TopCenter, new Vector2(0, 24), new Vector2(1032, Height));
        // This card keeps the default raycast setting, while the cards laid on it pass false.
        Card(top, Theme.Panel, Theme.RadiusCard);
        top.AddComponent<TopUI>();

        // The rank badge and the rank bar.
        var rank = Node(top, "RankArea", MiddleLeft, new Vector2(24, 0), new Vector2(250, 252));
        Card(rank, Theme.PanelLight, 22, raycast: false);
        // The area must have its size before this call, because RankAreaLayout derives its widths
        // and heights from it: 252 high leaves 252 - 150 = 102 for the progress block.
        RankAreaLayout.Build(ctx, rank);

        var sp = Balance(ctx, top, "SkillPointTotalUI", new Vector2(290, 0), "ui/sp", Theme.Amber, "SKILL POINTS");
        ctx.Score.skillTotalText = sp.Total;
        ctx.Score.skillSecondText = sp.Rate;

        // Blocks are placed by their left edge: this one runs from 661 to 661 + 347 = 1008,
        // leaving 24 of the bar's 1032, the same margin as left of the rank area. Changing one
        // width means shifting its neighbours.
        var cash = Balance(ctx, top, "CashTotalUI", new Vector2(661, 0), "ui/cash", Theme.Green, "CASH");
        ctx.Score.cashTotalText = cash.Total;
        ctx.Score.cashSecondText = cash.Rate;

        var marks = top.AddComponent<BonusRateMarks>();
        (marks.skillMark, marks.skillMarkText) = (sp.Mark, sp.MarkText);
        (marks.cashMark, marks.cashMarkText) = (cash.Mark, cash.MarkText);
    }

    private static (TextLabel Total, TextLabel Rate, SceneObject Mark, TextLabel MarkText) Balance(
        MainSceneContext ctx, SceneObject top, string name, Vector2 position, string icon, Color accent, string caption)
    {
        var card = Node(top, name, MiddleLeft, position, new Vector2(347, 252));
        Card(card, Theme.PanelLight, 22, raycast: false);

        var iconObj = Node(card, "Icon", TopLeft, new Vector2(22, 22), new Vector2(56, 56));
        Picture(iconObj, ctx.Content.Get(icon));

        var captionObj = Node(card, "Caption", TopLeft, new Vector2(90, 26), new Vector2(240, 48));
        Label(captionObj, caption, Theme.TextSmall, Theme.TextMuted, TextAlign.Left, bold: true);

        var totalObj = Node(card, "Total", TopLeft, new Vector2(22, 92), new Vector2(305, 84));
        var total = Label(totalObj, "0.000", Theme.TextLarge + 6, accent, TextAlign.Left, bold: true);
        total.Shadow = true;

        var rateObj = Node(card, "PerSecond", TopLeft, new Vector2(22, 184), new Vector2(305, 44));
        var rate = Label(rateObj, "+0.000 per second", Theme.TextSmall, Theme.Text, TextAlign.Left);

        // While the timed bonus runs, its multiplier sits on the corner of the card's icon, in the
        // look of the bonus button's badge: the rates include it.
        var mark = card.CreateChild("BonusMark");
        // The centre pivot puts the middle of the mark at (72, 72), so it spans 50 to 94 and
        // overlaps the lower right corner of the icon, which ends at 78.
        mark.Transform.Place(TopLeft, new Vector2(72, 72), new Vector2(44, 44), Center);
        Card(mark, new Color(13, 17, 32), 22, raycast: false);
        var disc = Fill(mark, "Disc");
        disc.Transform.Stretch(3, 3, 3, 3);
        // The disc is inset by 3 on each side, so it is 38 wide and a radius of 19 makes it a full
        // circle inside the 44-wide mark.
        Card(disc, Theme.Amber, 19, raycast: false);
        var markText = LabelChild(disc, "Text", "x2", 24, new Color(13, 17, 32), bold: true);
        markText.ShrinkToFit = true;
        return (total, rate, mark, markText);
    }
}
