using Kadrel.Engine.Core;
using Kadrel.Game.Content;
using Kadrel.Game.Core;
using Kadrel.Game.UI;
using static Kadrel.Game.UI.UiBuilder;

namespace Kadrel.Game.Scenes.Main;

/// <summary>
/// The main screen, top to bottom: the top bar, the play area with the gun, the side menus and
/// the task menu, and the overlay for fly-ins and popups. Each region lays itself out and wires
/// the managers it serves.
/// </summary>
public static class MainScene
{
    public static void Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // An import made on the screen before goes in before anything here reads the files.
        if (GameEngine.Current is { } engine)
        {
            SaveDropImport.PutWaitingImportInPlace(engine);
        }

        var managerParent = scene.CreateRoot(ManagerHelper.ManagerParentName);
        managerParent.Transform.Stretch();
        var ctx = new MainSceneContext(scene, content, managerParent);

        var background = scene.CreateRoot("Background", sortOrder: -10);
        background.Transform.Stretch();
        Card(background, Theme.Background, 0, raycast: false);
        Picture(Fill(background, "Pattern"), content.Get("backgrounds/main"));

        // The overlay is created first so that every region can parent its fly-ins to it; it
        // draws last because of its sort order.
        OverlayLayout.Build(ctx);
        PlayAreaLayout.Build(ctx);
        TopBarLayout.Build(ctx);
        MenuLayout.Build(ctx);
        PracticeLayout.Build(ctx, ctx.Scene.RootObjects.First(r => r.Name == "BottomUI"));
        BonusLayout.Build(ctx);

        // The side menus and the kept popups shrink on wide screens.
        var scaler = managerParent.AddComponent<ScreenScaler>();
        scaler.objectsToBeScaled = [ctx.UI.leftMenu!, ctx.UI.rightMenu!];
        foreach (var popup in new[] { ctx.UI.upgradePopup, ctx.UI.settingsPopup })
        {
            if (popup?.Kept is { } kept)
            {
                scaler.popupsToBeScaled.Add(kept);
            }
        }
    }
}
