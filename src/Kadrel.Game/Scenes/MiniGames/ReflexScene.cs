using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.Rendering;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.MiniGames.Reflex;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.MiniGames;

/// <summary>The scene "reflex": the shared frame, the verdict line and the big round target in the middle.</summary>
public static class ReflexScene
{
    public const string TargetName = "ReflexTarget";
    public const float TargetSize = 620f;

    /// <summary>A red and a blue that read on the dark field, for the target and the verdicts.</summary>
    public static readonly Color PassiveColor = new(196, 44, 58);
    public static readonly Color ActiveColor = new(46, 124, 255);

    public static readonly MiniGameInfo Info = new(
        "Reflex Training",
        "Wait for the target to turn blue, then click it as fast as you can. Too early or too late costs a life.",
        "minigames/reflex_card",
        HasLives: true);

    public static void Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var parts = MiniGameFrame.Build(scene, content, Info);
        var controller = parts.MainUI.AddComponent<ReflexGameController>();
        MiniGameFrame.Wire(parts, controller);
        controller.targetPassiveColor = PassiveColor;
        controller.targetActiveColor = ActiveColor;
        controller.instructionColor = Theme.Text;

        var messageObj = Node(parts.MainUI, "MessageText", TopCenter, new Vector2(0, 150), new Vector2(980, 120));
        var message = Label(messageObj, string.Empty, Theme.TextLarge, Theme.Text, bold: true);
        message.Shadow = true;
        controller.messageText = message;

        var targetObj = Node(parts.MainUI, TargetName, Center, new Vector2(0, 60), new Vector2(TargetSize, TargetSize));
        var ring = Node(targetObj, "Rim", Center, Vector2.Zero, new Vector2(TargetSize + 36, TargetSize + 36));
        Card(ring, Theme.PanelBorder, (TargetSize + 36) / 2, raycast: false);
        var face = Fill(targetObj, "Face");
        // The face takes the presses; the button on the target above it hears them.
        var image = Card(face, PassiveColor, TargetSize / 2);
        Picture(Fill(targetObj, "Rings"), content.Get("minigames/reflex_target"));

        var button = targetObj.AddComponent<Button>();
        button.OnClick.AddListener(controller.OnTargetTap);
        controller.targetObject = targetObj;
        controller.targetImage = image;
    }
}
