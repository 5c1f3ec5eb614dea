/*
 * Builds two separate hint trees for the main scene and gives each to the component that holds it.
 * Build reads the gun's position, hangs the rank-1 hint under the tap area with a
 * FirstLevelTutorial, then makes the welcome card as a scene root of its own for a new
 * TutorialManager. The card and the hand start inactive, while the ring step starts active, so the
 * components' fields are the way to switch steps later.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The first-play hints: the welcome card above the gun for a player with no skill points yet
/// (it goes with the first shot), and the rank-1 hint on the gun (a pulsing ring, then a tapping
/// hand after the first shot). Neither takes presses, so every tap still fires.
/// </summary>
public static class TutorialLayout
{
    public const string BeginningName = "BeginningTutorial";
    public const string FirstLevelName = "FirstLevelTutorial";
    public const int BeginningSortOrder = 40;
    private const float HandSeconds = 0.9f;

    /// <summary>
    /// The gun's anchored position serves as an offset from the tap area's centre, so the gun must
    /// be placed from that same point or the ring and hand miss it. It is read once: moving the gun
    /// afterwards leaves the hints behind.
    /// </summary>
    public static void Build(MainSceneContext ctx, SceneObject tapArea, SceneObject gun)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(tapArea);
        ArgumentNullException.ThrowIfNull(gun);
        var gunCentre = gun.Transform.AnchoredPosition;
        BuildFirstLevel(ctx, tapArea, gunCentre);
        // C# evaluates the left side first, so the manager is added before the card is built, and
        // its field is still unset while AddComponent runs.
        ctx.ManagerParent.AddComponent<TutorialManager>().beginningTutorial = BuildBeginning(ctx);
    }

    private static SceneObject BuildBeginning(MainSceneContext ctx)
    {
        var content = ctx.Content;

        // A card above the gun that takes no presses: the first shot is also what sends it away.
        var root = ctx.Scene.CreateRoot(BeginningName, sortOrder: BeginningSortOrder);
        root.Transform.Place(Center, new Vector2(0, -476), new Vector2(960, 292));
        Card(root, Theme.PanelBorder, Theme.RadiusCard + 4, raycast: false);
        var body = root.CreateChild("Body");
        body.Transform.Stretch(4, 4, 4, 4);
        Card(body, Theme.Panel, Theme.RadiusCard, raycast: false);

        // Shine and icon differ in size (240 and 130) but share a centred pivot and position, so
        // both centre 130 units from the body's left. The shine ends at 250, clear of the text
        // column at 270.
        var shine = Node(body, "Shine", MiddleLeft, new Vector2(130, 0), new Vector2(240, 240));
        shine.Transform.Pivot = Center;
        Picture(shine, content.Get("fx/shine"));
        shine.AddComponent<ShineRotator>();
        var icon = Node(body, "Icon", MiddleLeft, new Vector2(130, 0), new Vector2(130, 130));
        icon.Transform.Pivot = Center;
        Picture(icon, content.Get("ui/sp"));

        var title = Node(body, "Title", TopLeft, new Vector2(270, 26), new Vector2(650, 60));
        Label(title, "WELCOME TO THE RANGE", Theme.TextTitle - 4, Theme.Text, TextAlign.Left, bold: true).Shadow = true;
        var message = Node(body, "Message", TopLeft, new Vector2(270, 94), new Vector2(650, 100));
        Paragraph(message, "Every shot earns Skill Points, and Skill Points raise your rank.", Theme.TextBody - 2, Theme.TextMuted, TextAlign.Left);
        var start = Node(body, "Start", BottomLeft, new Vector2(270, -24), new Vector2(650, 52));
        Label(start, "Tap the gun to fire your first shot", Theme.TextBody - 2, Theme.Amber, TextAlign.Left, bold: true);

        root.SetActive(false);
        return root;
    }

    private static void BuildFirstLevel(MainSceneContext ctx, SceneObject tapArea, Vector2 gunCentre)
    {
        var content = ctx.Content;
        var root = Fill(tapArea, FirstLevelName);
        var tutorial = root.AddComponent<FirstLevelTutorial>();

        var first = Fill(root, "FirstStep");
        var ring = Node(first, "Ring", Center, gunCentre, new Vector2(260, 260));
        Picture(ring, content.Get("fx/tap_ring"), Theme.Amber);
        ring.AddComponent<HintMotion>();
        var label = Node(first, "Label", Center, gunCentre + new Vector2(0, -290), new Vector2(700, 60));
        Label(label, "Tap the gun to fire", Theme.TextBody + 4, Theme.Amber, bold: true).Shadow = true;
        tutorial.firstTutorial = first;

        var hand = Fill(root, "HandAnimation");
        var picture = Node(hand, "Hand", Center, gunCentre + new Vector2(60, -10), new Vector2(150, 150));
        // Puts the point 0.4 × 150 = 60 units across the picture, not its middle, at the offset
        // from the gun set above.
        picture.Transform.Pivot = new Vector2(0.4f, 0.08f);
        Picture(picture, content.Get("ui/hand"));
        var caption = Node(hand, "Label", Center, gunCentre + new Vector2(0, -290), new Vector2(760, 60));
        Label(caption, "Keep tapping to reach the next rank", Theme.TextBody, Theme.Amber, bold: true).Shadow = true;
        var motion = picture.AddComponent<HintMotion>();
        motion.period = HandSeconds;
        motion.smallScale = 0.88f;
        motion.press = new Vector2(-14, -22);
        // Hidden until the first step is done; both steps put their caption 290 above the gun, so
        // showing them together would overlap the texts.
        hand.SetActive(false);
        tutorial.handAnimation = hand;
    }
}
