using System.Numerics;
using Kadrel.Engine.Core;
using Kadrel.Engine.UI;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.MiniGames.QuickShoot;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.MiniGames;

/// <summary>The scene "quickShooter": the shared frame, the spawn area over the play area, the help hint and the target template.</summary>
public static class QuickShootScene
{
    public const string TargetName = "QuickShootTarget";
    public const float TargetSize = 210f;

    public static readonly MiniGameInfo Info = new(
        "Quick Shoot",
        "Targets pop up all over the range. Click each one before it vanishes; every one you let go costs a life.",
        "minigames/quickshoot_card",
        HasLives: true);

    public static void Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var parts = MiniGameFrame.Build(scene, content, Info);
        var controller = parts.MainUI.AddComponent<QuickShootGameController>();
        MiniGameFrame.Wire(parts, controller);
        controller.mainUI = parts.MainUI;

        // Centred in the play area like the targets, so its local position is in their space; a
        // target's centre anywhere inside keeps the whole target on the field.
        var area = Node(parts.MainUI, "SpawnArea", Center, new Vector2(0, 40), new Vector2(GameSettings.CanvasWidth - 60 - TargetSize, 1300));
        controller.spawnArea = area;

        var help = Node(parts.MainUI, "HelpText", TopCenter, new Vector2(0, 40), new Vector2(900, 90));
        Card(help, new Kadrel.Engine.Rendering.Color(16, 21, 35, 220), 45, raycast: false);
        LabelChild(help, "Text", "Shoot the targets before they vanish!", Theme.TextBody, Theme.Amber, bold: true);
        help.SetActive(false);
        controller.helpObj = help;

        controller.targetPrefab = Target(content);
    }

    private static Template Target(GameContent content) => new(TargetName, () =>
    {
        var root = new SceneObject(TargetName);
        root.Transform.Place(Center, Vector2.Zero, new Vector2(TargetSize, TargetSize));
        var image = Picture(root, content.Get("minigames/quickshoot_target"));
        image.RaycastTarget = true;
        var target = root.AddComponent<QuickShootTarget>();
        var button = root.AddComponent<Button>();
        button.OnClick.AddListener(target.OnClick);
        return root;
    });
}
