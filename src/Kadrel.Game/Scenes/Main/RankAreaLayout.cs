using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Progression;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The rank corner of the top bar: the badge of the current rank with its name, and under it the
/// bar with "…% to next rank". At the top rank the bar goes and "TOP RANK" shows in its place.
/// </summary>
public static class RankAreaLayout
{
    public const string BadgeName = "RankBadge";
    public const string ProgressName = "RankProgress";
    public const string RankNameName = "RankName";

    /// <summary>Fills <paramref name="area"/> and wires the rank manager to it.</summary>
    public static void Build(MainSceneContext ctx, SceneObject area)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(area);
        var size = area.Transform.SizeDelta;

        var badge = Node(area, BadgeName, TopCenter, new Vector2(0, 6), new Vector2(100, 100));
        Picture(badge, ctx.Content.Get("ranks/rank0"));

        var nameObj = Node(area, RankNameName, TopCenter, new Vector2(0, 106), new Vector2(size.X - 12, 38));
        var name = Label(nameObj, string.Empty, 26, Theme.Amber, bold: true);
        name.Shadow = true;

        // Drawn first and covered by the progress block; it shows once the block is hidden.
        var top = Node(area, "TopRank", TopCenter, new Vector2(0, 168), new Vector2(size.X - 24, 56));
        Label(top, "TOP RANK", Theme.TextSmall, Theme.Amber, bold: true).Shadow = true;

        var progress = Node(area, ProgressName, TopCenter, new Vector2(0, 146), new Vector2(size.X - 8, size.Y - 150));
        Card(progress, Theme.PanelLight, 18, raycast: false);

        var track = Node(progress, "Track", TopCenter, new Vector2(0, 6), new Vector2(size.X - 40, 22));
        Card(track, Theme.BarTrack, 11, raycast: false);
        var fill = Fill(track, "progressBar");
        fill.Transform.Pivot = MiddleLeft;
        Card(fill, Theme.Amber, 11, raycast: false);
        fill.Transform.LocalScale = new Vector2(0, 1);

        var textObj = Node(progress, "ProgressText", TopCenter, new Vector2(0, 32), new Vector2(172, 68));
        var text = Label(textObj, string.Empty, 28, Theme.TextMuted, bold: true);
        text.Wrap = true;
        text.LineSpacing = 1.05f;

        var bar = progress.AddComponent<RankProgressBar>();
        bar.valueImage = fill.GetComponent<Image>();
        bar.progressText = text;

        var ranks = ctx.Ranks;
        ranks.ranks = RankList.Shipped;
        ranks.rankImgContainer = badge;
        ranks.rankNameText = name;
        ranks.rankProgressBar = progress;
        ranks.rankUpPanel = RankUpPanelLayout.Template(ctx.Content);
    }
}
