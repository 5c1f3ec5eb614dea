using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Progression;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The cases of the play area: the layer they appear on (above the gun and the marks of taps),
/// the area their centres are drawn from, the case object, and the double-reward offer.
/// </summary>
public static class CaseLayout
{
    public const string ContainerName = "CaseContainer";
    public const string AreaName = "CaseArea";
    public const string CaseName = "RandomCase";
    public const string OfferName = "CaseBonusPopup";

    /// <summary>The case on screen: the art's 220 × 180 at a little less.</summary>
    public static readonly Vector2 CaseSize = new(210, 172);

    /// <summary>
    /// Where case centres may fall, from the middle of the play area: the band over the gun,
    /// between the side menus and from under the top bar down to the gun, so a case never
    /// covers the gun, its name or the menus.
    /// </summary>
    public static readonly Vector2 AreaSize = new(500, 175);
    public static readonly Vector2 AreaPosition = new(0, -412);

    public static readonly Vector2 OfferSize = new(920, 1060);

    public static void Build(MainSceneContext ctx, SceneObject playArea)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(playArea);
        var cases = ctx.Cases;
        var container = Fill(playArea, ContainerName);
        var area = Node(container, AreaName, Center, AreaPosition, AreaSize);

        cases.containerUI = container;
        cases.area = area;
        cases.overlayUI = ctx.Overlay;
        cases.cashUI = ctx.Score.cashUI;
        cases.cases = CaseCatalog.Load(ctx.Content);
        cases.randomCasePrefab = CaseTemplate();
        cases.caseBonusPopup = OfferTemplate(ctx.Content);
    }

    /// <summary>The case object: a still button the size of the crate, and the crate picture that drops in and hops.</summary>
    public static Template CaseTemplate() => new(CaseName, () =>
    {
        var root = new SceneObject(CaseName);
        root.Transform.Place(Center, Vector2.Zero, CaseSize);
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = root.AddComponent<Button>();

        var shadow = Node(root, "Shadow", BottomCenter, new Vector2(0, 6), new Vector2(CaseSize.X * 0.8f, 30));
        Card(shadow, new Color(4, 6, 12, 120), 15, raycast: false);

        var picture = Fill(root, "CaseImage");
        var image = Picture(picture, null);

        var randomCase = root.AddComponent<RandomCase>();
        randomCase.caseImage = image;
        button.OnClick.AddListener(randomCase.OnClick);
        root.SetActive(false);
        return root;
    });

    /// <summary>The offer: the case and its reward, then the case twice and the doubled reward, and the two answers.</summary>
    public static Template OfferTemplate(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new Template(OfferName, () =>
        {
            var parts = PopupFrame.Build(null, OfferName, "DOUBLE IT?", OfferSize, new Vector2(0, -20), content);
            var root = parts.Root;
            var body = parts.Body;

            var descObj = Node(body, "Desc", TopCenter, new Vector2(0, 150), new Vector2(OfferSize.X - 120, 110));
            Paragraph(descObj, "Watch a short advert to count this case twice and double its cash.", Theme.TextBody, Theme.TextMuted);

            var caseBonus = Node(body, "CaseBonus", TopCenter, new Vector2(0, 300), new Vector2(OfferSize.X - 80, 300));
            var cashBonus = Node(body, "CashBonus", TopCenter, new Vector2(0, 620), new Vector2(OfferSize.X - 80, 100));
            var cashIcon = content.Get("ui/cash");
            Column(caseBonus, cashBonus, "InitReward", -210, "x1", Theme.PanelLight, Theme.TextMuted, cashIcon);
            Column(caseBonus, cashBonus, "FinalReward", 210, "x2", Theme.AmberSoft, Theme.Amber, cashIcon);

            var arrow = Node(caseBonus, "Arrow", Center, Vector2.Zero, new Vector2(84, 84));
            arrow.Transform.Rotation = 180f; // the back arrow, turned to point at the doubled reward
            Picture(arrow, content.Get("ui/back"), Theme.Amber);

            var noObj = Node(body, CaseBonusPopup.NoButtonName, BottomLeft, new Vector2(48, -56), new Vector2(360, 140));
            UiBuilder.Button(noObj, Theme.PanelLight, "No thanks", Theme.TextBody);

            var yesObj = Node(body, CaseBonusPopup.YesButtonName, BottomRight, new Vector2(-48, -56), new Vector2(420, 140));
            UiBuilder.Button(yesObj, Theme.Green);
            var play = Node(yesObj, "Icon", MiddleLeft, new Vector2(30, 0), new Vector2(84, 84));
            Picture(play, content.Get("ui/advert"));
            var yesText = Node(yesObj, "Text", MiddleLeft, new Vector2(130, 0), new Vector2(260, 90));
            Label(yesText, "WATCH", Theme.TextTitle, Theme.Text, TextAlign.Left, bold: true).Shadow = true;

            root.AddComponent<BasePopup>();
            var offer = root.AddComponent<CaseBonusPopup>();

            // Closing without an answer declines: the case is paid once, with its fly-in.
            parts.Close.OnClick.AddListener(offer.OnReject);
            return root;
        });
    }

    /// <summary>One side of the offer: the crate on its tile with the count badge, and the cash it pays below.</summary>
    private static void Column(SceneObject caseBonus, SceneObject cashBonus, string name, float x, string badge, Color tile, Color accent, Sprite? cashIcon)
    {
        var side = Node(caseBonus, name, Center, new Vector2(x, 0), new Vector2(300, 300));
        Card(side, tile, 40, raycast: false);
        Picture(Node(side, "CaseImg", Center, new Vector2(0, 6), new Vector2(240, 196)), null);
        var badgeObj = Node(side, "Badge", TopRight, new Vector2(-14, 14), new Vector2(96, 64));
        Card(badgeObj, Theme.Panel, 32, raycast: false);
        LabelChild(badgeObj, "Text", badge, Theme.TextBody, accent, bold: true);

        var cash = Node(cashBonus, name, Center, new Vector2(x, 0), new Vector2(300, 90));
        Card(cash, Theme.BarTrack, 45, raycast: false);
        var icon = Node(cash, "Icon", MiddleLeft, new Vector2(20, 0), new Vector2(60, 60));
        Picture(icon, cashIcon);
        var amount = Node(cash, "Text", MiddleLeft, new Vector2(92, 0), new Vector2(190, 70));
        Label(amount, "0.000", Theme.TextBody, Theme.Green, TextAlign.Left, bold: true);
    }
}
