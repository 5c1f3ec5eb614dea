/*
 * Builds the reward labels as templates: each public method passes its own name, icon, label node
 * name and accent to one shared builder, whose lambda creates the object tree when the template
 * runs it.
 */
using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Game.Content;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.UI;

/// <summary>The flying amount labels that carry a reward to its balance: a pill with an icon and the amount.</summary>
public static class FlyInTemplates
{
    public static Template Cash(GameContent content) => Pill("cashUI", content, "ui/cash", "CTText", Theme.Green);

    public static Template Skill(GameContent content) => Pill("skillUI", content, "ui/sp", "SPTText", Theme.Amber);

    private static Template Pill(string name, GameContent content, string icon, string labelName, Color accent) =>
        new(name, () =>
        {
            var root = new SceneObject(name);
            root.Transform.Place(Center, Vector2.Zero, new Vector2(300, 84));
            // Raycasts are off so the flying label does not take presses meant for what lies
            // beneath it.
            Card(root, new Color(16, 21, 35, 230), 42, raycast: false);
            var iconObj = Node(root, "Icon", MiddleLeft, new Vector2(46, 0), new Vector2(60, 60));
            // With a centred pivot, x = 46 is the icon's middle: 60 wide, it spans 16 to 76, short
            // of the text's 90.
            iconObj.Transform.Pivot = Center;
            Picture(iconObj, content.Get(icon));
            var textObj = Node(root, labelName, MiddleLeft, new Vector2(90, 0), new Vector2(200, 70));
            var label = Label(textObj, "0.000", Theme.TextBody, accent, Kadrel.Engine.UI.TextAlign.Left, bold: true);
            label.Shadow = true;
            root.AddComponent<DestroyScript>();
            return root;
        });
}
